/*
 * Turns the argument list into one immutable options record, or throws a UsageException whose
 * message names the problem. Parse starts from the environment's data folder and walks the
 * arguments once, replacing the record with a changed copy for each option. Options with a value
 * fetch it through Value, which moves the shared index, and numbers and sizes then pass a
 * converter that checks their range. Everything after the Lua file belongs to the script and is
 * not parsed.
 */
using System.Globalization;

namespace Vantor.Desktop;

/// <summary>What the command line asks for.</summary>
internal sealed record DesktopOptions
{
    /// <summary>
    /// Null when neither --data-dir nor a non-blank environment variable names a folder;
    /// DesktopApp.Run then replaces it with the folder its start-up check returns.
    /// </summary>
    public string? DataDir { get; init; }
    public string? ContentDir { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Null when not given; a parsed value is above zero.
    /// </summary>
    public long? Frames { get; init; }
    public double? QuitAfterSeconds { get; init; }
    public string? LogFile { get; init; }
    /// <summary>
    /// Held in bytes, though the option is given in MiB.
    /// </summary>
    public long LogFileMaxBytes { get; init; } = Vexal.Debug.DefaultLogFileMaxBytes;
    public bool LogDebug { get; init; }
    public string? Scene { get; init; }
    public string? ScreenshotPath { get; init; }
    public (int Width, int Height) WindowSize { get; init; } = (1280, 720);
    public string? LaunchData { get; init; }
    public string? LuaFile { get; init; }
    public IReadOnlyList<string> LuaArgs { get; init; } = [];
    /// <summary>
    /// Parsing goes on after --help, so a bad option later on the line still throws.
    /// </summary>
    public bool ShowHelp { get; init; }
    public bool RedrawAlways { get; init; }
}

/// <summary>The command line cannot be run; <see cref="ShowUsage"/> tells whether the option list helps the user.</summary>
internal sealed class UsageException(string message, bool showUsage = true) : Exception(message)
{
    /// <summary>
    /// Launcher.Run prints the option list below the message only when this is true. The moved demo
    /// options pass false, since the list would not help there.
    /// </summary>
    public bool ShowUsage { get; } = showUsage;
}

internal static class CommandLine
{
    public const string DataDirVariable = "VANTOR_DATA_DIR";

    public const string DemoMoved = "the demo is the separate command vantor-demo (scripts/run.sh starts it)";

    public const string Usage = "Usage: vantor [options]\n\n" + Options;

    /// <summary>The options, one a line (the demo's command takes them too).</summary>
    public const string Options = """
          --data-dir DIR      keep the app's data in DIR (default: $VANTOR_DATA_DIR, else $XDG_DATA_HOME/Vantor)
          --content DIR       read the shipped content from DIR (default: StreamingAssets beside the executable)
          --headless          run without a window
          --frames N          quit in order after N frames
          --quit-after SEC    quit in order after SEC seconds
          --log-file PATH     also write the log to PATH
          --log-max-mb N      start PATH afresh when it reaches N MiB, keeping the previous one as PATH.1
                              (default 10)
          --log-debug         also write the debug lines (one per socket message or partial read)
          --scene NAME        start with the packaged scene NAME instead of the start scene
          --redraw-always     draw every frame, also those that show what the window shows already
          --screenshot PATH   save the last frame as a PNG picture when the app quits (needs the window)
          --window-size WxH   open the window W by H pixels (default 1280x720)
          --launch-data TEXT  start as if launched with TEXT (what the activity reports as its launch data)
          --lua FILE [ARGS]   run the Lua file FILE with ARGS in the shell's Lua state (no update), then exit
                              with the number it returns
          --help              show this text
        """;

    /// <exception cref="UsageException">An option is unknown, lacks its value or has a bad value.</exception>
    public static DesktopOptions Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        // The environment comes first so that a --data-dir on the command line overrides it. A
        // blank variable counts as unset.
        var options = new DesktopOptions { DataDir = NonEmpty(environment(DataDirVariable)) };
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // An option with a value moves i onto that value, and the loop's own step then passes
            // it: for "--frames 10 --headless", i goes 0, 1, then 2. An option given twice keeps
            // its last value. The --lua arm depends on its order: LuaFile moves i to the file
            // first, so Skip(i + 1) starts at the script's first argument.
            options = arg switch
            {
                "--data-dir" => options with { DataDir = Value(args, ref i) },
                "--content" => options with { ContentDir = Value(args, ref i) },
                "--headless" => options with { Headless = true },
                "--frames" => options with { Frames = PositiveInteger(arg, Value(args, ref i)) },
                "--quit-after" => options with { QuitAfterSeconds = PositiveSeconds(arg, Value(args, ref i)) },
                "--log-file" => options with { LogFile = Value(args, ref i) },
                "--log-max-mb" => options with { LogFileMaxBytes = Mebibytes(arg, Value(args, ref i)) },
                "--log-debug" => options with { LogDebug = true },
                "--scene" => options with { Scene = Value(args, ref i) },
                "--screenshot" => options with { ScreenshotPath = Value(args, ref i) },
                "--redraw-always" => options with { RedrawAlways = true },
                "--window-size" => options with { WindowSize = Size(arg, Value(args, ref i)) },
                "--launch-data" => options with { LaunchData = Value(args, ref i) },
                "--lua" => options with { LuaFile = Value(args, ref i), LuaArgs = [.. args.Skip(i + 1)] },
                "--demo" or "--demo-content" => throw new UsageException(DemoMoved, showUsage: false),
                "--help" or "-h" => options with { ShowHelp = true },
                _ => throw new UsageException($"Unknown option \"{arg}\"."),
            };
            // Without this stop, the script's own arguments would be parsed as options: "--lua
            // a.lua x --help" must give LuaArgs "x", "--help" and leave ShowHelp false.
            if (options.LuaFile is not null)
                break;                                       // the rest belongs to the script
        }
        // Checked after the loop, so the two options clash in either order.
        if (options.Headless && options.ScreenshotPath is not null)
            throw new UsageException("--screenshot needs the window; it cannot be used with --headless.");
        return options;
    }

    /// <summary>The value after the option at <paramref name="i"/>, which then indexes the value.</summary>
    public static string Value(IReadOnlyList<string> args, ref int i)
    {
        // A following word that starts with two dashes counts as the next option, so "--scene
        // --headless" reports a missing value instead of a scene called "--headless". A single
        // dash passes: "-5" reaches the converter, which judges it.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new UsageException($"The option {args[i]} needs a value.");
        return args[++i];
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so "+5", " 5" and "1,000" are refused. A number too
    /// large for a long fails TryParse and gives the same message.
    /// </summary>
    private static long PositiveInteger(string option, string text) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new UsageException($"{option} takes a whole number above zero, not \"{text}\".");

    /// <summary>
    /// The upper bound is tested before multiplying, so the result is at most 2^40 bytes and cannot
    /// overflow a long. For example, "10" gives 10485760.
    /// </summary>
    private static long Mebibytes(string option, string text) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is > 0 and <= 1024 * 1024
            ? n * 1024 * 1024
            : throw new UsageException($"{option} takes a whole number of MiB from 1 to 1048576, not \"{text}\".");

    /// <summary>
    /// Splits at a lower-case x and needs exactly two parts: "1280x720" passes, while "1280X720"
    /// and "1x2x3" do not. Width must be 320 to 16384 and height 240 to 16384, both written as
    /// plain digits.
    /// </summary>
    private static (int, int) Size(string option, string text)
    {
        var parts = text.Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) && w is >= 320 and <= 16384
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && h is >= 240 and <= 16384
            ? (w, h)
            : throw new UsageException($"{option} takes a size WIDTHxHEIGHT in pixels (at least 320x240), not \"{text}\".");
    }

    /// <summary>
    /// Takes fractions and exponents, with a point as the decimal sign whatever the system's
    /// language: "1.5", or "2e1" for 20. NaN fails the test s &gt; 0; infinity passes that one and
    /// is stopped by IsFinite.
    /// </summary>
    private static double PositiveSeconds(string option, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && double.IsFinite(s)
            ? s
            : throw new UsageException($"{option} takes a number of seconds above zero, not \"{text}\".");

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;
}
