/*
 * Parses the arguments inside Launcher.Run, then shows help or runs the app.
 */
using Vantor.Desktop;

return Launcher.Run("vantor", CommandLine.Usage, () =>
{
    var options = CommandLine.Parse(args, Environment.GetEnvironmentVariable);
    return options.ShowHelp ? Launcher.Help(CommandLine.Usage) : DesktopApp.Run(options);
});
