using System.Text.RegularExpressions;

namespace Vantor;

/// <summary>
/// The forms in which texts that may carry credentials go to the log: URLs with the values of secret
/// query parameters and any user information masked, response bodies cut short with secret fields masked.
/// </summary>
internal static partial class LogText
{
    /// <summary>Characters of a body that reach the log.</summary>
    public const int BodyChars = 200;

    public const string Mask = "***";

    /// <summary>Names of parameters and fields whose values are credentials.</summary>
    private const string SecretName = @"[^=&#""\s]*(?:token|sign|key|pass|pwd|secret|auth|session|ticket|sid|code)[^=&#""\s]*";

    /// <summary><paramref name="url"/> with the values of secret query and fragment parameters, and the user information, masked.</summary>
    public static string Url(string? url)
    {
        if (string.IsNullOrEmpty(url))
            return url ?? "";
        var masked = UserInfo().Replace(url, "${scheme}" + Mask + "@");
        return SecretParameter().Replace(masked, m => m.Groups["name"].Value + "=" + Mask);
    }

    /// <summary>The start of <paramref name="body"/> with secret fields masked, and how long the whole is when it was cut.</summary>
    public static string Body(string? body)
    {
        if (string.IsNullOrEmpty(body))
            return body ?? "";
        var head = body.Length > BodyChars ? body[..BodyChars] : body;
        head = SecretJsonField().Replace(head, m => m.Groups["field"].Value + "\"" + Mask + "\"");
        head = SecretParameter().Replace(head, m => m.Groups["name"].Value + "=" + Mask);
        return body.Length > BodyChars ? head + $"… ({body.Length} characters)" : head;
    }

    [GeneratedRegex(@"^(?<scheme>[a-zA-Z][a-zA-Z0-9+.-]*://)[^/?#@]*@")]
    private static partial Regex UserInfo();

    [GeneratedRegex(@"(?<=^|[?&#;\s])(?<name>" + SecretName + @")=[^&#\s""]*", RegexOptions.IgnoreCase)]
    private static partial Regex SecretParameter();

    [GeneratedRegex(@"(?<field>""" + SecretName + @"""\s*:\s*)(?:""(?:[^""\\]|\\.)*""?|[^,}\]\s]+)", RegexOptions.IgnoreCase)]
    private static partial Regex SecretJsonField();
}
