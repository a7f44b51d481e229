namespace Vantor.Tools;

/// <summary>The command line of a content generator: one output folder, a usage text for anything else, and a line saying what was written.</summary>
internal static class GeneratorCommand
{
    /// <summary>Runs <paramref name="write"/> on the folder <paramref name="args"/> names; 0 when written or asked for help, 1 when the folder cannot be written, 2 on wrong arguments.</summary>
    public static int Run(string[] args, string command, string usage, Func<string, IReadOnlyCollection<string>> write)
    {
        if (args.Length != 1 || args[0] is "-h" or "--help")
        {
            Console.Error.WriteLine(usage);
            return args.Length == 1 ? 0 : 2;
        }
        try
        {
            var written = write(args[0]);
            Console.WriteLine($"wrote {written.Count} files below {Path.GetFullPath(args[0])}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{command}: cannot write below \"{args[0]}\": {e.Message}");
            return 1;
        }
    }
}
