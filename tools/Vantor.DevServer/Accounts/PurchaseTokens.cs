using System.Text.RegularExpressions;

namespace Vantor.DevServer.Accounts;

/// <summary>The purchase tokens the app's test store hands out: "test." and 32 lower-case hexadecimal digits.</summary>
public static partial class PurchaseTokens
{
    public const string Form = "\"test.\" followed by 32 lower-case hexadecimal digits";

    public static bool IsValid(string token) => Pattern().IsMatch(token);

    [GeneratedRegex("^test\\.[0-9a-f]{32}\\z", RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();
}
