using System.Text.RegularExpressions;

namespace Vexal.Tests.CodeRules;

/// <summary>The one style of test names: an underscore-separated sentence, ordinary words in lower case, names from the code and acronyms as written.</summary>
internal static partial class TestNameStyle
{
    /// <summary>Whether <paramref name="name"/> is such a sentence; a word that is no plain word must be one of <paramref name="codeNames"/>.</summary>
    public static bool IsSentence(string name, IReadOnlySet<string> codeNames)
    {
        var words = name.Split('_');
        return words.Length > 1 && words.All(word => PlainWord().IsMatch(word) || codeNames.Contains(word));
    }

    /// <summary>A lower-case word or number, one capitalised word (the first of the sentence, a proper name), or an acronym such as UI, 3D, MD5 or UVs.</summary>
    [GeneratedRegex("^(?:[a-z0-9]+|[A-Z][a-z0-9]*|[0-9]*[A-Z][A-Z0-9]*s?)$")]
    private static partial Regex PlainWord();
}
