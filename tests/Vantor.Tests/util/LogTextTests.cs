/*
 * Fixes what LogText hides before a URL or a body is logged: the values of credential parameters
 * and fields become "***", while their names and the other text stay.
 */
namespace Vantor.Tests.util;

public sealed class LogTextTests
{
    /// <summary>
    /// Parameter names match in any letter case and also behind "#", and a user and password before
    /// "@" are hidden together.
    /// </summary>
    [Theory]
    [InlineData("http://h/a?v=3", "http://h/a?v=3")]
    [InlineData("http://h/api/user?uid=5&token=abc.def&x=1", "http://h/api/user?uid=5&token=***&x=1")]
    [InlineData("https://h/p?time=20240305140709&sign=ABCDEF0123", "https://h/p?time=20240305140709&sign=***")]
    [InlineData("https://h/cb#access_token=zz&state=1", "https://h/cb#access_token=***&state=1")]
    [InlineData("http://HOST/q?API_KEY=k1&Password=p", "http://HOST/q?API_KEY=***&Password=***")]
    [InlineData("ftp://user:pw@h/file", "ftp://***@h/file")]
    [InlineData("", "")]
    public void Urls_keep_everything_but_credentials(string url, string logged) => Assert.Equal(logged, LogText.Url(url));

    /// <summary>
    /// A masked number turns into a quoted text, and an escaped quote does not end the value.
    /// </summary>
    [Theory]
    [InlineData("""{"code":0,"token":"t-123","name":"ali"}""", """{"code":"***","token":"***","name":"ali"}""")]
    [InlineData("""{"userSession" : "s\"x", "n": 1}""", """{"userSession" : "***", "n": 1}""")]
    [InlineData("ok=1&token=abc", "ok=1&token=***")]
    [InlineData("plain text", "plain text")]
    public void Short_bodies_stay_whole_with_their_secrets_masked(string body, string logged) => Assert.Equal(logged, LogText.Body(body));

    [Fact]
    public void Long_bodies_are_cut_and_say_how_long_they_were()
    {
        // This makes 8 + 300 + 2 = 310 characters, and 310 is the length reported. The expected
        // text lacks the closing brace, so the value is masked although its end was cut off.
        var body = "{\"sid\":\"" + new string('s', 300) + "\"}";
        var logged = LogText.Body(body);
        Assert.Equal("{\"sid\":\"***\"… (" + body.Length + " characters)", logged);
    }
}
