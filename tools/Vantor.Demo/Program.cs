/*
 * Parses inside the callback, so a UsageException rises into Launcher.Run, then shows help or runs
 * the app with DemoRun.
 */
using Vantor.Demo;
using Vantor.Desktop;

return Launcher.Run("vantor-demo", DemoCommandLine.Usage, () =>
{
    var options = DemoCommandLine.Parse(args, Environment.GetEnvironmentVariable);
    return options.App.ShowHelp ? Launcher.Help(DemoCommandLine.Usage) : DesktopApp.Run(options.App, new DemoRun(options.ContentSource));
});
