/*
 * Turns the argument list into a settings path, a set of overrides and a help flag. Parse walks
 * the list in name and value pairs, with the help options as the one exception, and stops at the
 * first error by throwing. It only interprets text: ports are checked for range here, while paths
 * pass through unexamined.
 */
using System.Globalization;

namespace Vantor.DevServer.Command;

/// <summary>The options of vantor-devserver.</summary>
internal sealed record CommandLine(string? SettingsPath, DevServerOverrides Overrides, bool Help)
{
    public const string Usage = """
        Usage: vantor-devserver [--settings FILE] [--http-port N] [--game-port N] [--content DIR]
                                [--database FILE] [--log-uploads DIR]
          --settings     the settings file (default: devserver-settings.json beside the program)
          --http-port    the HTTP server's port, 0 for any free port
          --game-port    the game server's port, 0 for any free port
          --content      the content folder vantor-pack wrote (the root that holds Android/)
          --database     the SQLite file of accounts, coins and purchases
          --log-uploads  the folder uploaded log files go to
        """;

    /// <exception cref="ArgumentException">An unknown option, a missing value or a port outside 0 to 65535.</exception>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        string? settings = null;
        // Each option replaces this record with a changed copy, so when an option is repeated its
        // last value wins.
        var overrides = new DevServerOverrides();
        for (int i = 0; i < args.Count; i++)
        {
            var option = args[i];
            // Tested before the value check because help takes no value. It returns at once, so
            // later arguments are not checked and a settings path already read is dropped.
            if (option is "-h" or "--help")
                return new CommandLine(null, overrides, Help: true);
            if (i + 1 >= args.Count)
                throw new ArgumentException($"The option \"{option}\" needs a value.");
            // Steps past the value so the loop lands on the next option. The value is taken as it
            // stands: in "--settings --help", "--help" becomes the file name.
            var value = args[++i];
            switch (option)
            {
                case "--settings":
                    settings = value;
                    break;
                case "--http-port":
                    overrides = overrides with { HttpPort = Port(option, value) };
                    break;
                case "--game-port":
                    overrides = overrides with { GamePort = Port(option, value) };
                    break;
                case "--content":
                    overrides = overrides with { ContentFolder = value };
                    break;
                case "--database":
                    overrides = overrides with { Database = value };
                    break;
                case "--log-uploads":
                    overrides = overrides with { LogUploadFolder = value };
                    break;
                default:
                    throw new ArgumentException($"Unknown option \"{option}\".");
            }
        }
        return new CommandLine(settings, overrides, Help: false);
    }

    /// <summary>
    /// NumberStyles.None accepts digits only, so "-1", "+80" and " 80" fail to parse and no lower
    /// bound is needed. "70000" parses but fails the range test, and a number too big for an int
    /// fails in TryParse.
    /// </summary>
    private static int Port(string option, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port <= 65535
            ? port
            : throw new ArgumentException($"The option \"{option}\" takes a port from 0 to 65535, not \"{value}\".");
}
