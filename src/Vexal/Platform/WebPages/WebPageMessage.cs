namespace Vexal;

/// <summary>A message a page sent by navigating to scheme://path?key=value&amp;...: its raw text and its parts.</summary>
public sealed class WebPageMessage
{
    private WebPageMessage(string rawMessage, string scheme, string path, IReadOnlyDictionary<string, string> args)
    {
        RawMessage = rawMessage;
        Scheme = scheme;
        Path = path;
        Args = args;
    }

    public string RawMessage { get; }

    public string Scheme { get; }

    /// <summary>The text between "scheme://" and "?" (or the end), unescaped.</summary>
    public string Path { get; }

    /// <summary>The query's arguments in their order, unescaped; a later repeat of a key wins.</summary>
    public IReadOnlyDictionary<string, string> Args { get; }

    public static WebPageMessage Parse(string rawMessage)
    {
        int colon = rawMessage.IndexOf(':');
        var scheme = colon < 0 ? "" : rawMessage[..colon];
        var rest = colon < 0 ? rawMessage : rawMessage[(colon + 1)..];
        if (rest.StartsWith("//", StringComparison.Ordinal))
            rest = rest[2..];
        int hash = rest.IndexOf('#');
        if (hash >= 0)
            rest = rest[..hash];
        int question = rest.IndexOf('?');
        var path = Unescape(question < 0 ? rest : rest[..question]).TrimEnd('/');
        var args = new Dictionary<string, string>(StringComparer.Ordinal);
        if (question >= 0)
        {
            foreach (var pair in rest[(question + 1)..].Split('&', StringSplitOptions.RemoveEmptyEntries))
            {
                int equals = pair.IndexOf('=');
                var key = Unescape(equals < 0 ? pair : pair[..equals]);
                args[key] = equals < 0 ? "" : Unescape(pair[(equals + 1)..]);
            }
        }
        return new WebPageMessage(rawMessage, scheme, path, args);
    }

    private static string Unescape(string text) => Uri.UnescapeDataString(text.Replace('+', ' '));
}
