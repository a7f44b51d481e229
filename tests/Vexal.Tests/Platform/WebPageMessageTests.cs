/*
 * Checks how WebPageMessage.Parse splits a URL-like message, with the arguments joined in order
 * into one string for comparison.
 */
namespace Vexal.Tests.Platform;

public sealed class WebPageMessageTests
{
    /// <summary>
    /// A trailing slash and the fragment are dropped, a key without "=" gets an empty value, and a
    /// repeated key keeps its first position but takes its last value.
    /// </summary>
    [Theory]
    [InlineData("vantor://ExitGame?score=12&level=3", "vantor", "ExitGame", "score=12;level=3")]
    [InlineData("vantor://OpenGame", "vantor", "OpenGame", "")]
    [InlineData("vantor://OpenGame/?game=lucky%20tap#top", "vantor", "OpenGame", "game=lucky tap")]
    [InlineData("vantor://buttonClicked?name=a+b&flag&name=c", "vantor", "buttonClicked", "name=c;flag=")]
    [InlineData("vantor:Exit%20Game?x=%E4%B8%AD", "vantor", "Exit Game", "x=中")]
    public void A_message_is_split_into_scheme_path_and_unescaped_arguments(string raw, string scheme, string path, string args)
    {
        var message = WebPageMessage.Parse(raw);

        Assert.Equal(raw, message.RawMessage);
        Assert.Equal(scheme, message.Scheme);
        Assert.Equal(path, message.Path);
        Assert.Equal(args, string.Join(';', message.Args.Select(a => a.Key + "=" + a.Value)));
    }
}
