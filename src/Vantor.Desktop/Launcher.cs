namespace Vantor.Desktop;

/// <summary>The start of a desktop command: a problem with its command line or start-up ends it with one line and exit code 2.</summary>
internal static class Launcher
{
    /// <param name="command">The command's name, which starts each problem line.</param>
    /// <param name="usage">The option list shown after a wrong command line.</param>
    /// <param name="run">Parses the command line and runs; its result is the exit code.</param>
    public static int Run(string command, string usage, Func<int> run)
    {
        StartupProfile.Use();
        try
        {
            return run();
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"{command}: {e.Message}");
            if (e.ShowUsage)
                Console.Error.WriteLine(usage);
            return 2;
        }
        catch (StartupException e)
        {
            Console.Error.WriteLine($"{command}: {e.Message}");
            return 2;
        }
    }

    /// <summary>Shows <paramref name="usage"/> as the answer to --help.</summary>
    public static int Help(string usage)
    {
        Console.WriteLine(usage);
        return 0;
    }
}
