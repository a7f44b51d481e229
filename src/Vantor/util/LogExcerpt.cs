namespace Vantor;

/// <summary>Bounded copies of outside text for log lines: a long input is cut, with its length told.</summary>
internal static class LogExcerpt
{
    public const int DefaultLength = 120;

    public static string Of(string text, int length = DefaultLength)
    {
        if (text.Length <= length)
            return text;
        if (char.IsHighSurrogate(text[length - 1]))
            length--;
        return text[..length] + "… (" + text.Length + " characters)";
    }
}
