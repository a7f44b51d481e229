using Vantor.Desktop;

namespace Vantor.Demo;

/// <summary>What the demo's command line asks for: the app's options and where the demo's package sources are.</summary>
internal sealed record DemoOptions(DesktopOptions App, string? ContentSource);

internal static class DemoCommandLine
{
    /// <summary>The app's options but --content and --lua, which the demo refuses.</summary>
    public static readonly string Usage = """
        Usage: vantor-demo [options]

        Runs the app against the development servers, started in-process on free loopback ports over the
        demo content (built from its sources when they changed; its state in DIR/demo of the data folder).
        --content and --lua belong to vantor alone: the demo brings its own shipped content.

          --demo-content DIR  the package sources (hall/, games/<id>/; default: the content folder the
                              demo was built from)

        """ + string.Join('\n', CommandLine.Options.Split('\n').Where(line => !line.StartsWith("  --content ", StringComparison.Ordinal) && !line.StartsWith("  --lua ", StringComparison.Ordinal)));

    /// <exception cref="UsageException">An option is unknown, lacks its value, has a bad value or is not the demo's.</exception>
    public static DemoOptions Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        string? source = null;
        var appArgs = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--demo-content":
                    source = CommandLine.Value(args, ref i);
                    break;
                case "--demo":
                    break;                                   // what vantor asked for before the demo had its own command
                case "--content":
                    throw new UsageException("the demo brings its own shipped content; leave out --content (vantor --content DIR runs the app over DIR).");
                case "--lua":
                    throw new UsageException("--lua runs a script with vantor, not the demo: vantor --lua FILE.");
                default:
                    appArgs.Add(args[i]);
                    break;
            }
        }
        return new DemoOptions(CommandLine.Parse(appArgs, environment), source);
    }
}
