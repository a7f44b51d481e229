/*
 * Checks the naming rule for tests twice: first on fixed examples, then on the test methods that
 * TestSources reads from the repository's source text, with the identifiers found in code as
 * allowed words.
 */
namespace Vexal.Tests.CodeRules;

public class TestNameStyleTests
{
    [Theory]
    [InlineData("A_UI_texture_takes_the_shader_found_by_name", true)]
    [InlineData("Before_InitGooglePay_nothing_is_bought_and_afterwards_the_store_is_connected", true)]
    [InlineData("MD5_of_3D_UVs_and_IDs_in_GB2312", true)]
    [InlineData("ACameraDrawsIntoItsTargetTexture", false)]
    [InlineData("A_CameraDraws_into_its_target", false)]
    [InlineData("Works", false)]
    [InlineData("Trailing_underscore_", false)]
    [InlineData("Double__underscore", false)]
    public void A_name_is_a_sentence_when_each_word_is_plain_an_acronym_or_a_code_name(string name, bool sentence)
    {
        // Only InitGooglePay counts as a code name here, so CameraDraws fails. A trailing or
        // double underscore fails because splitting leaves an empty word.
        Assert.Equal(sentence, TestNameStyle.IsSentence(name, new HashSet<string> { "InitGooglePay" }));
    }

    [Fact]
    public void Every_test_method_is_named_as_an_underscore_separated_sentence()
    {
        var methods = TestSources.TestMethods();
        var testNames = methods.Select(method => method.Name).ToHashSet(StringComparer.Ordinal);
        // Guards against an empty scan, which would yield no offenders and pass; the scan must at
        // least find this method.
        Assert.Contains(nameof(Every_test_method_is_named_as_an_underscore_separated_sentence), testNames);

        var codeNames = TestSources.CodeNames(testNames);
        var offenders = methods.Where(method => !TestNameStyle.IsSentence(method.Name, codeNames)).ToList();

        Assert.True(offenders.Count == 0,
            $"{offenders.Count} test methods are not named as an underscore-separated sentence (ordinary words in lower case, code names and acronyms as written, e.g. A_UI_label_wraps_at_its_width):\n"
            + string.Join("\n", offenders));
    }
}
