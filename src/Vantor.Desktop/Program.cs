using Vantor.Desktop;

StartupProfile.Use();
try
{
    var options = CommandLine.Parse(args, Environment.GetEnvironmentVariable);
    if (options.ShowHelp)
    {
        Console.WriteLine(CommandLine.Usage);
        return 0;
    }
    return DesktopApp.Run(options);
}
catch (UsageException e)
{
    Console.Error.WriteLine($"vantor: {e.Message}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
catch (StartupException e)
{
    Console.Error.WriteLine($"vantor: {e.Message}");
    return 2;
}
