/*
 * Turns the helper's arguments into an immutable record. Parse reads them in name and value pairs
 * and reports a problem through Error instead of throwing, so callers check Error before using the
 * rest.
 */
using System.Globalization;

namespace Vantor.WebView;

internal sealed record HelperOptions(string Scheme, int OwnerPid, int X, int Y, int Width, int Height, string? Error = null)
{
    public static HelperOptions Parse(string[] args)
    {
        // These zeros remain for the owner and the frame when their options are not given; only
        // the scheme is required.
        var options = new HelperOptions("", 0, 0, 0, 0, 0);
        for (int i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--scheme" when value is { Length: > 0 }:
                    options = options with { Scheme = value };
                    break;
                case "--owner-pid" when int.TryParse(value, CultureInfo.InvariantCulture, out var pid):
                    options = options with { OwnerPid = pid };
                    break;
                case "--frame" when Frame(value) is { } frame:
                    options = options with { X = frame[0], Y = frame[1], Width = frame[2], Height = frame[3] };
                    break;
                default:
                    return options with { Error = $"unknown or incomplete option \"{args[i]}\"; use --scheme WORD[,WORD...] [--owner-pid PID] [--frame X,Y,W,H]" };
            }
            // Skips the value just used; the loop's own increment then moves to the next name.
            i++;
        }
        return options.Scheme.Length == 0 ? options with { Error = "--scheme WORD[,WORD...] is needed (the scheme of the pages' messages)" } : options;
    }

    /// <summary>
    /// Needs exactly four integers: "0,10,800,600" gives X 0, Y 10, width 800 and height 600, while
    /// "0,10,800" gives null and so an error in Parse.
    /// </summary>
    private static int[]? Frame(string? text)
    {
        var parts = text?.Split(',');
        if (parts is not { Length: 4 })
            return null;
        var numbers = new int[4];
        for (int i = 0; i < 4; i++)
            if (!int.TryParse(parts[i], CultureInfo.InvariantCulture, out numbers[i]))
                return null;
        return numbers;
    }
}
