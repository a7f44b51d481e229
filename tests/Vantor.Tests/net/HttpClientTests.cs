/*
 * Drives the HTTP tasks of HttpClient and Util frame by frame and checks three places: the
 * callbacks gathered in _answers, the requests the server recorded, and the log. RunTask starts a
 * task directly and Send starts a bare HttpRequest; both return only once the work has ended, so
 * the assertions after them see the final state. The queue test instead enqueues tasks and lets
 * frames start them. Several tests also check that tokens and signatures stay out of the log.
 */
using System.Text;
using Vantor.Tests.luahost;
using Vexal;
using Vexal.UI;

namespace Vantor.Tests.net;

/// <summary>The token requests, picture downloads and JSON posts against real HTTP servers on loopback.</summary>
public sealed class HttpClientTests : LuaManagerTest
{
    private readonly HttpClient _http;
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so this list starts empty each time.
    /// </summary>
    private readonly List<string> _answers = [];

    public HttpClientTests()
    {
        // The base constructor has already run here, so the instance is read after its setup.
        _http = HttpClient.Instance!;
    }

    /// <summary>
    /// The rows pair a body with GET, leave out the token with PUT, and send an empty body with
    /// POST.
    /// </summary>
    [Theory]
    [InlineData(HttpMethods.Get, "GET", "tok-123", "{\"a\":1}")]
    [InlineData(HttpMethods.Put, "PUT", "", "{\"b\":2}")]
    [InlineData(HttpMethods.Post, "POST", "tok-9", "")]
    public void Token_requests_carry_json_headers_the_token_only_when_given_and_the_body_whatever_the_method(HttpMethods method, string verb, string token, string json)
    {
        using var server = new RecordingHttpServer(200, Encoding.UTF8.GetBytes("{\"ok\":true}"));
        // The query also carries a value starting with "tok-", so the log check below covers the
        // URL as well as the header, even in the row without a token.
        RunTask(_http.SendWebRequestWithToken(server.BaseUrl + "api?uid=3&sign=tok-in-url", token, json, _answers.Add, method));
        Assert.Equal(["{\"ok\":true}"], _answers);
        var request = Assert.Single(server.Requests);
        Assert.Equal(verb, request.Method);
        Assert.Equal("application/json", request.Headers["Content-Type"]);
        Assert.Equal("utf-8", request.Headers["Charset"]);
        // An empty token must leave the header out altogether, not send it empty.
        if (token.Length > 0)
            Assert.Equal(token, request.Headers["Token"]);
        else
            Assert.False(request.Headers.ContainsKey("Token"));
        Assert.Equal(json, Encoding.UTF8.GetString(request.Body));
        Assert.True(_http.CanRequestMsg);
        Assert.DoesNotContain(Log, l => l.Contains("tok-", StringComparison.Ordinal));
        // The logged URL keeps its path and uid; only the value of sign is replaced by the mask.
        Assert.Contains(Log, l => l.StartsWith("Request Finished Successfully!\n" + server.BaseUrl + "api?uid=3&sign=" + LogText.Mask + "\n", StringComparison.Ordinal));
    }

    [Fact]
    public void An_error_status_with_a_body_still_calls_back()
    {
        // The callback gets the body whatever the status, unlike the JSON post tested further
        // down, which stays silent on a 404.
        using var server = new RecordingHttpServer(500, Encoding.UTF8.GetBytes("broken"));
        RunTask(_http.SendWebRequestWithToken(server.BaseUrl, "", "", _answers.Add, HttpMethods.Get));
        Assert.Equal(["broken"], _answers);
    }

    [Fact]
    public void An_unreachable_host_calls_nothing_and_logs_the_error()
    {
        // Set to false first, so that finding it true afterwards proves the failed request
        // released it.
        _http.CanRequestMsg = false;
        RunTask(_http.SendWebRequestWithToken($"http://127.0.0.1:{LoopbackPorts.Free()}/", "t", "", _answers.Add, HttpMethods.Post));
        Assert.Empty(_answers);
        Assert.True(_http.CanRequestMsg);
        Assert.Contains(LogOf(LogType.Error), l => l.StartsWith("Request Finished with Error! ", StringComparison.Ordinal));
    }

    [Fact]
    public void Requests_end_in_the_time_out_and_abort_states()
    {
        // The server reads the request and then waits 5 seconds, so the connection succeeds and
        // the 300 ms limit expires while waiting for the answer.
        using var slow = new RecordingHttpServer(200, [1], delay: TimeSpan.FromSeconds(5));
        var timedOut = Send(new HttpRequest(new Uri(slow.BaseUrl), HttpMethods.Get, _http.OnRequestFinished) { Timeout = TimeSpan.FromMilliseconds(300) });
        Assert.Equal(HttpRequestStates.TimedOut, timedOut.State);
        Assert.Contains("Processing the request Timed Out!", LogOf(LogType.Error));

        using var hanging = new HangingListener();
        // Here the connect limit is the short one, which ends in a state and a log line of its
        // own.
        var noConnect = Send(new HttpRequest(new Uri($"http://127.0.0.1:{hanging.Port}/"), HttpMethods.Get, _http.OnRequestFinished) { ConnectTimeout = TimeSpan.FromMilliseconds(300) });
        Assert.Equal(HttpRequestStates.ConnectionTimedOut, noConnect.State);
        Assert.Contains("Connection Timed Out!", LogOf(LogType.Error));

        var aborted = new HttpRequest(new Uri(slow.BaseUrl), HttpMethods.Get, _http.OnRequestFinished);
        // The slow server cannot answer before the abort. Frames run until IsDone, so the test
        // does not rely on Abort finishing at once, and the line is logged as a warning, not an
        // error.
        aborted.Send();
        aborted.Abort();
        RunUntil(() => aborted.IsDone);
        Assert.Equal(HttpRequestStates.Aborted, aborted.State);
        Assert.Contains("Request Aborted!", LogOf(LogType.Warning));
    }

    [Fact]
    public void The_queue_starts_one_task_at_a_time()
    {
        // The 100 ms delay keeps the first request open during the single frame below, so the
        // second task must still be queued then.
        using var server = new RecordingHttpServer(200, Encoding.UTF8.GetBytes("x"), delay: TimeSpan.FromMilliseconds(100));
        _http.HttpRequstQueue.Enqueue(_http.SendWebRequestWithToken(server.BaseUrl + "1", "", "", _answers.Add, HttpMethods.Get));
        _http.HttpRequstQueue.Enqueue(_http.SendWebRequestWithToken(server.BaseUrl + "2", "", "", _answers.Add, HttpMethods.Get));
        RunFrames(1);
        Assert.False(_http.CanRequestMsg);
        Assert.Single(_http.HttpRequstQueue);
        RunUntil(() => _answers.Count == 2);
        Assert.Empty(_http.HttpRequstQueue);
        // No frame runs between enqueueing and clearing, so the task is removed before it can
        // start.
        _http.HttpRequstQueue.Enqueue(_http.SendWebRequestWithToken(server.BaseUrl, "", "", _answers.Add, HttpMethods.Get));
        _http.ClearReqQueue();
        Assert.Empty(_http.HttpRequstQueue);
    }

    [Fact]
    public void A_web_texture_fills_the_widget_at_the_picture_size_and_a_failure_shows_nothing()
    {
        // The sides differ so that a swapped width and height would fail.
        var picture = new Texture2D(3, 2);
        using var server = new RecordingHttpServer(200, picture.EncodeToPNG());
        var widget = new Scenode("Avatar").AddComponent<UITexture>();
        Util.SetWebTexture(widget, server.BaseUrl + "a.png");
        // SetWebTexture returns before the picture has arrived, so frames must run until the
        // widget has it.
        RunUntil(() => widget.MainTexture != null);
        Assert.Equal((3, 2), (widget.Width, widget.Height));

        Util.SetWebTexture(widget, "");
        Assert.Contains("SetWebTexture failed: url is empty.", LogOf(LogType.Warning));
        // Still the one request from the first call: an empty URL never reaches the server.
        Assert.Single(server.Requests);

        using var missing = new RecordingHttpServer(404, Encoding.UTF8.GetBytes("no"));
        // Starting with a real texture shows that the callback itself delivered null, and the flag
        // tells a call with null from no call at all.
        Texture2D? got = picture;
        bool called = false;
        RunTask(_http.GetWebTexture(missing.BaseUrl, t => (got, called) = (t, true)));
        Assert.True(called);
        Assert.Null(got);
    }

    [Fact]
    public void A_json_post_sends_the_exact_body_and_calls_back_only_on_success()
    {
        using var ok = new RecordingHttpServer(200, Encoding.UTF8.GetBytes("done"));
        RunTask(Util.PostFileByVexalWebRequest(ok.BaseUrl, "{\"purchaseToken\":\"p-1\"}", _answers.Add));
        Assert.Equal(["done"], _answers);
        var request = Assert.Single(ok.Requests);
        Assert.Equal("{\"purchaseToken\":\"p-1\"}", Encoding.UTF8.GetString(request.Body));
        // The prefix match allows a charset after the media type.
        Assert.StartsWith("application/json", request.Headers["Content-Type"]);

        using var missing = new RecordingHttpServer(404, Encoding.UTF8.GetBytes("nope"));
        RunTask(Util.PostFileByVexalWebRequest(missing.BaseUrl, "{}", _answers.Add));
        // The count stays at one from the first post, so the 404 did not call back.
        Assert.Single(_answers);
        Assert.Contains(LogOf(LogType.Error), l => l.StartsWith("发起网络请求失败： 确认过闸接口:", StringComparison.Ordinal));
        // "p-1" is the purchase token posted above; neither post may write it to the log.
        Assert.DoesNotContain(Log, l => l.Contains("p-1", StringComparison.Ordinal));
    }

    [Fact]
    public void The_signed_query_signs_the_local_time_with_the_deployment_key()
    {
        // The key has 25 lower-case letters, the form that the deployment settings demand for
        // keyURLEncrypt.
        Util.Key_URLEncrypt = "abcdefghijklmnopqrstuvwxy";
        var text = Util.urlUnLoginSignParam(new DateTime(2024, 3, 5, 14, 7, 9, DateTimeKind.Local));
        // 5 March 2024, 14:07:09 becomes 20240305140709, and the signed text is the key followed
        // directly by that time.
        Assert.Equal("time=20240305140709&sign=" + Util.MD5EncryptPassword("abcdefghijklmnopqrstuvwxy20240305140709"), text);
        Assert.Matches("^time=20240305140709&sign=[0-9A-F]{32}$", text);
        // Clearing the key first proves that Use sets it again. The field is static, so this also
        // leaves the development value in place for later tests.
        Util.Key_URLEncrypt = null!;
        DeploymentSettings.Use(DevDeployment.Settings);
        Assert.Equal(DevDeployment.Settings.KeyURLEncrypt, Util.Key_URLEncrypt);
    }

    /// <summary>
    /// Starts the task at once, without passing through HttpRequstQueue, and runs frames until it
    /// ends.
    /// </summary>
    private void RunTask(System.Collections.IEnumerator task)
    {
        var running = _http.StartTask(task);
        RunUntil(() => running.IsFinished);
    }

    /// <summary>
    /// Returns the same request object once it is done, so callers can read its final State.
    /// </summary>
    private HttpRequest Send(HttpRequest request)
    {
        request.Send();
        RunUntil(() => request.IsDone, "the web request completes");
        return request;
    }
}
