/*
 * Checks how RemoteConfiguration.Apply turns the body of a configuration answer into AppConst
 * values, and how ServerList.Parse reads the address list. Apply returns null on success and an
 * error text otherwise, so the tests compare that text and then look at which static fields
 * changed. AppConst is shared by the whole process, so each case starts and ends by putting marker
 * values there. Fields are assigned one after another without rollback, and several tests use this
 * to show how far Apply got before it stopped.
 */
namespace Vantor.Tests.loading;

/// <summary>The remote configuration document's failure rows and value conversions (applied to <see cref="AppConst"/>).</summary>
public sealed class RemoteConfigurationTests : IDisposable
{
    /// <summary>
    /// Members without enclosing braces or a trailing comma; whoever inserts them into "data"
    /// supplies both. The four short values differ, so a swapped assignment shows up in the
    /// comparison.
    /// </summary>
    private const string Servers = """
        "APIServer": "api", "WebServer": "web", "UpdateServer": "content", "ServiceSystem": "service"
        """;

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every theory row and
    /// Dispose after it. Without the pair, values assigned by one row would pass for results of the
    /// next.
    /// </summary>
    public RemoteConfigurationTests() => Reset();

    public void Dispose() => Reset();

    /// <summary>
    /// Sets values that differ from what a missing key gives: an absent number becomes 0 and an
    /// absent text "", so -7 and "before" prove that a field was not assigned at all.
    /// </summary>
    private static void Reset()
    {
        AppConst.HTTP_URL = AppConst.HTTPWebServerURL = AppConst.UpdateURL = AppConst.ServiceURL = AppConst.ApkDownloadUrl = "before";
        AppConst.ServerVersionCode = -7;
        AppConst.NeedUpdate = false;
        AppConst.HallResVersionCode = -7;
    }

    /// <summary>
    /// With $$, single braces are literal JSON and double braces insert a value. An empty version
    /// text still gives a "Version" object, which Apply accepts, while a document without "Version"
    /// fails.
    /// </summary>
    private static string Document(string version) => $$"""{ "code": 200, "data": { {{Servers}}, "Version": { {{version}} } } }""";

    /// <summary>
    /// The first five bodies are no object with a "code" and get the Json error. The others have a
    /// code, which is compared by its text: 200.0 is refused although it equals 200 as a number. A
    /// missing msg leaves the end of the error empty.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "接口数据返回错误 Json 异常: ", false)]
    [InlineData("", "接口数据返回错误 Json 异常", true)]
    [InlineData("null", "接口数据返回错误 Json 异常", true)]
    [InlineData("[1, 2]", "接口数据返回错误 Json 异常", true)]
    [InlineData("{}", "接口数据返回错误 Json 异常", true)]
    [InlineData("""{ "code": 0, "msg": "维护中" }""", "游戏配置加载失败 获取信息异常 code:0 msg:维护中", true)]
    [InlineData("""{ "code": "500" }""", "游戏配置加载失败 获取信息异常 code:500 msg:", true)]
    [InlineData("""{ "code": 200.0, "data": {} }""", "游戏配置加载失败 获取信息异常 code:200.0 msg:", true)]
    [InlineData("""{ "code": 200 }""", "游戏配置加载失败 获取信息异常: \"data\" is missing", true)]
    [InlineData("""{ "code": 200, "data": [] }""", "游戏配置加载失败 获取信息异常: \"data\" is [], not an object", true)]
    public void Invalid_documents_give_the_error_to_retry_with_and_assign_nothing(string body, string error, bool exact)
    {
        var failure = RemoteConfiguration.Apply(body);

        Assert.NotNull(failure);
        // For malformed JSON the parser's own message follows the prefix, so that row pins just
        // the start.
        if (exact)
            Assert.Equal(error, failure);
        else
            Assert.StartsWith(error, failure);
        // One server field and one version field are sampled; the server addresses are assigned
        // first, so "before" here means that Apply stopped ahead of its first assignment.
        Assert.Equal("before", AppConst.HTTP_URL);
        Assert.Equal(-7, AppConst.ServerVersionCode);
    }

    [Fact]
    public void A_failure_part_way_leaves_the_earlier_fields_assigned()
    {
        // The code is the text "200" here and passes like the number.
        var noVersion = RemoteConfiguration.Apply($$"""{ "code": "200", "data": { {{Servers}} } }""");
        Assert.Equal("游戏配置加载失败 获取信息异常: \"data\".\"Version\" is missing", noVersion);
        Assert.Equal(("api", "web", "content", "service"), (AppConst.HTTP_URL, AppConst.HTTPWebServerURL, AppConst.UpdateURL, AppConst.ServiceURL));
        // Still "before" and not "", because a missing "Version" stops Apply before it gets to the
        // download address.
        Assert.Equal("before", AppConst.ApkDownloadUrl);

        // The third member is the bad one. The address and 13 are already stored when "appUpdate"
        // fails, and the valid resourceVersion 5 after it is not reached, so HallResVersionCode
        // keeps -7.
        var badVersion = RemoteConfiguration.Apply(Document("""
            "apkDownloadUrl": "http://127.0.0.1:1/a.apk", "apkVersion": 13, "appUpdate": "yes", "resourceVersion": 5
            """));
        Assert.Equal("游戏配置加载失败 获取信息异常: \"appUpdate\" is \"yes\", not a boolean", badVersion);
        Assert.Equal(("http://127.0.0.1:1/a.apk", 13), (AppConst.ApkDownloadUrl, AppConst.ServerVersionCode));
        Assert.Equal(-7, AppConst.HallResVersionCode);
    }

    /// <summary>
    /// Whole numbers pass as 13, 13.0, "13" or " 42 " with spaces; the boolean takes true and false
    /// as text in any of the cases shown, and a number counts as true when it is not zero, as 2
    /// does.
    /// </summary>
    [Theory]
    [InlineData("\"apkVersion\": 13, \"appUpdate\": true, \"resourceVersion\": 42", 13, true, 42)]
    [InlineData("\"apkVersion\": \"13\", \"appUpdate\": \"TRUE\", \"resourceVersion\": \" 42 \"", 13, true, 42)]
    [InlineData("\"apkVersion\": 13.0, \"appUpdate\": \"false\", \"resourceVersion\": -1", 13, false, -1)]
    [InlineData("\"appUpdate\": 2", 0, true, 0)]
    [InlineData("\"appUpdate\": 0", 0, false, 0)]
    [InlineData("", 0, false, 0)]
    public void Integers_and_the_boolean_accept_numbers_and_texts_and_missing_keys_give_the_defaults(string version, int apk, bool update, int resource)
    {
        Assert.Null(RemoteConfiguration.Apply(Document(version)));
        Assert.Equal((apk, update, resource), (AppConst.ServerVersionCode, AppConst.NeedUpdate, AppConst.HallResVersionCode));
        Assert.Equal("", AppConst.ApkDownloadUrl);
    }

    /// <summary>
    /// 13.5 has a fraction and 3000000000 exceeds the 32-bit maximum of 2147483647. Conversion is
    /// one-way: a number can serve as the boolean, but true does not serve as an integer.
    /// </summary>
    [Theory]
    [InlineData("\"apkVersion\": 13.5", "\"apkVersion\" is 13.5, not a 32-bit integer")]
    [InlineData("\"apkVersion\": \"13a\"", "\"apkVersion\" is \"13a\", not a 32-bit integer")]
    [InlineData("\"apkVersion\": 3000000000", "\"apkVersion\" is 3000000000, not a 32-bit integer")]
    [InlineData("\"resourceVersion\": true", "\"resourceVersion\" is true, not a 32-bit integer")]
    [InlineData("\"appUpdate\": [true]", "\"appUpdate\" is [true], not a boolean")]
    public void Values_that_do_not_convert_fail_the_document(string version, string reason) =>
        Assert.Equal("游戏配置加载失败 获取信息异常: " + reason, RemoteConfiguration.Apply(Document(version)));

    [Fact]
    public void Text_fields_take_the_text_form_of_any_value()
    {
        Assert.Null(RemoteConfiguration.Apply("""{ "code": 200, "data": { "APIServer": 5, "WebServer": true, "ServiceSystem": null, "Version": { "apkDownloadUrl": {"a":1} } } }"""));
        // A JSON true takes the .NET form "True", null gives "", and so does UpdateServer, which
        // the document lacks. An object is kept as its compact JSON text.
        Assert.Equal(("5", "True", "", ""), (AppConst.HTTP_URL, AppConst.HTTPWebServerURL, AppConst.ServiceURL, AppConst.UpdateURL));
        Assert.Equal("{\"a\":1}", AppConst.ApkDownloadUrl);
    }

    /// <summary>
    /// Spaces and trailing slashes are cut before the emptiness check, so '//' shrinks to nothing
    /// and is dropped like a blank. A Url inside &lt;g&gt; is not a direct child of the root and is
    /// skipped.
    /// </summary>
    [Theory]
    [InlineData("<c><Url url=' http://127.0.0.1:1/a/// '/><Other url='x'/><Url url='http://127.0.0.1:2'/></c>", new[] { "http://127.0.0.1:1/a", "http://127.0.0.1:2" })]
    [InlineData("<c><Url url='   '/><Url url='//'/><Url url='http://127.0.0.1:3/'/></c>", new[] { "http://127.0.0.1:3" })]
    [InlineData("<c><g><Url url='http://127.0.0.1:4'/></g><Url url='http://127.0.0.1:5'/></c>", new[] { "http://127.0.0.1:5" })]
    public void The_server_list_gives_the_direct_Url_children_trimmed_in_document_order(string xml, string[] addresses)
    {
        var (parsed, error) = ServerList.Parse(xml);
        Assert.Null(error);
        Assert.Equal(addresses, parsed);
    }

    [Fact]
    public void A_document_past_the_size_limit_is_refused_unread_and_long_values_are_cut_in_the_error()
    {
        // The spaces alone take up MaxBytes, so the valid document behind them exceeds the limit.
        // JSON allows leading spaces, so nothing but the size can refuse it, and the -7 below
        // proves that its 3 was not applied.
        var padded = RemoteConfiguration.Apply(new string(' ', RemoteConfiguration.MaxBytes) + Document("\"resourceVersion\": 3"));
        var longMessage = RemoteConfiguration.Apply($$"""{ "code": "{{new string('c', 100_000)}}", "msg": "{{new string('m', 100_000)}}" }""");

        Assert.StartsWith("接口数据返回错误 Json 异常: the document has ", padded);
        Assert.Equal(-7, AppConst.HallResVersionCode);
        Assert.StartsWith("游戏配置加载失败 获取信息异常 code:ccc", longMessage);
        // Both values are 100,000 characters long, so 400 holds for the whole message only if each
        // is cut; the error gives the full length instead.
        Assert.InRange(longMessage!.Length, 1, 400);
        Assert.Contains("(100000 characters)", longMessage);
    }
}
