namespace Vantor.Tests.ui;

/// <summary>Writes texts as their UTF-16 code units in hex, so that failures show exactly what differs.</summary>
internal static class CodeUnits
{
    /// <summary>"FEE1 FEFC FEB3"; the platform's line break is written "NL".</summary>
    public static string Hex(string text) =>
        string.Join(" ", text.Replace(Environment.NewLine, "\u2028").Select(c => c == '\u2028' ? "NL" : ((int)c).ToString("X4")));
}
