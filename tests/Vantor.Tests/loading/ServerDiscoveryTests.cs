/*
 * Follows start-up from the server list to the version check: each listed address is asked in turn
 * for its configuration, and the first usable answer ends the search. The tests write a list that
 * points to loopback servers with a chosen behaviour, load the scene, and run frames until a
 * certain log line appears. The log is the main evidence for order and outcome, while game time
 * measures the pause between passes. Servers and list must be ready before LoadScene, since
 * discovery starts with the scene.
 */
using System.Text.RegularExpressions;
using Vantor.TestSupport;
using Vexal;

namespace Vantor.Tests.loading;

public sealed partial class ServerDiscoveryTests : LoadingTest
{
    private const string CheckBegins = DiscoveryLog.CheckBegins;
    /// <summary>
    /// Start of the line that ends a failed pass; the index at which the next pass begins follows
    /// it.
    /// </summary>
    private const string PassDone = "[DomainFallback] 已完成一轮域名轮询，下一轮起始索引: ";

    /// <summary>The discovery lines of the log, in order.</summary>
    private List<string> DiscoveryLines() => DiscoveryLog.Lines(Log);

    [Fact]
    public void Failing_addresses_are_passed_over_in_one_go_until_one_answers_and_the_version_check_starts()
    {
        // This channel number comes back as pid=205 in the request that RequestTarget matches.
        WriteResource("ChannelConfig", "205");
        using var error500 = LoopbackServer.Answering(500, "oops");
        using var garbage = LoopbackServer.Answering(200, "<html>not json</html>");
        using var good = LoopbackServer.Answering(200, RemoteConfigs.Valid);
        var refusing = LoopbackPorts.RefusingUrl();
        // The extra slashes at the end must be cut from the addresses, or the path would start
        // with "//" and the anchored pattern below would not match.
        WriteServerList(refusing, error500.BaseUrl + "/", garbage.BaseUrl, good.BaseUrl + "//");
        LoadScene();

        RunUntil(() => Log.Any(l => l.StartsWith(CheckBegins)), "the version check begins");

        // Indices follow the list: 0 refuses the connection, 1 answers 500, 2 sends HTML with
        // status 200 and 3 is valid. Index 2 therefore logs an answer before its parse error,
        // unlike the two before it.
        DiscoveryLog.AssertLinesStartWith(
        [
            DiscoveryLog.ListLoaded,
            .. DiscoveryLog.Fails(0, "游戏配置加载失败! Cannot connect to destination host"),
            .. DiscoveryLog.Fails(1, "游戏配置加载失败! HTTP 500"),
            // The third answers, but not with a configuration.
            .. DiscoveryLog.Answers(2),
            "接口数据返回错误 Json 异常: ",
            DiscoveryLog.GivesUp(2),
            .. DiscoveryLog.Answers(3),
            .. DiscoveryLog.ValidConfigApplied,
            CheckBegins,
        ], DiscoveryLines());
        Assert.Contains(LogOf(LogType.Error), l => l.StartsWith("游戏配置加载失败! HTTP 500 Internal Server Error"));
        Assert.True(LogOf(LogType.Exception).Count == 0, string.Join("\n", LogOf(LogType.Exception)));

        // One pass without a pause or a tip; the configured content server replaces the discovered one.
        Assert.False(Child(Loading.Scenode, "SystemTipsUI").ActiveSelf);
        Assert.Equal(RemoteConfigs.UpdateServer, AppConst.UpdateURL);
        Assert.Equal("http://127.0.0.1:1/api", AppConst.HTTP_URL);
        foreach (var server in new[] { error500, garbage, good })
        {
            // One request for each server shows that no address was asked twice within the pass.
            var request = Assert.Single(server.Requests);
            var match = RequestTarget().Match(request);
            Assert.True(match.Success, request);
            // The captured digits are the random part of the query; both ends of the range are
            // allowed.
            Assert.InRange(int.Parse(match.Groups[1].Value), 1, 9998);
        }

        // A success is final: no further request.
        RunFrames(300);
        Assert.Single(good.Requests);
    }

    [Fact]
    public void After_a_whole_failed_pass_the_tip_shows_and_discovery_pauses_two_seconds_then_starts_the_pass_again()
    {
        using var error500 = LoopbackServer.Answering(500, "");
        var refusing = LoopbackPorts.RefusingUrl();
        WriteServerList(refusing, error500.BaseUrl);
        LoadScene(withMain: false);

        RunUntil(() => Log.Any(l => l.StartsWith(PassDone)), "the first pass ends");
        // Taken when the pass ends, so the difference measured below is the pause alone.
        double pauseStart = Time.CurrentTime;
        var tips = Child(Loading.Scenode, "SystemTipsUI");
        Assert.True(tips.ActiveSelf);
        Assert.Equal(UIPersianUtils.ToALBPersian("فشل في تحميل ملف التكوين،  يرجي إعادة المحاولة"), Child(tips, "root/Label_Tips").GetComponent<Vexal.UI.UILabel>()!.Text);
        // Both addresses have failed, so the next pass starts again at index 0.
        Assert.Contains(PassDone + "0", Log);
        // Request lines of the first pass are already in the log, so the wait looks for a growing
        // count and not for the mere presence of a line.
        int requestsBefore = Log.Count(l => l.StartsWith("[DomainFallback] 请求域名索引"));

        RunUntil(() => Log.Count(l => l.StartsWith("[DomainFallback] 请求域名索引")) > requestsBefore, "the second pass starts");

        // Frames advance in steps, so the pause is compared with a small margin around two
        // seconds.
        Assert.InRange(Time.CurrentTime - pauseStart, 1.99, 2.1);
        // RunUntil stops as soon as the new request is logged, which leaves that line as the last
        // entry.
        Assert.EndsWith("[DomainFallback] 请求域名索引: 0", Log[^1]);
        RunUntil(() => Log.Count(l => l.StartsWith(PassDone)) == 2, "the second pass ends");
        var requests = DiscoveryLines().Where(l => l.StartsWith("[DomainFallback] 请求域名索引")).ToList();
        Assert.Equal(["[DomainFallback] 请求域名索引: 0", "[DomainFallback] 请求域名索引: 1", "[DomainFallback] 请求域名索引: 0", "[DomainFallback] 请求域名索引: 1"], requests);
        // One request in each of the two passes.
        Assert.Equal(2, error500.Requests.Count);
    }

    [Fact]
    public void After_a_whole_failed_pass_a_box_offers_Retry_which_starts_the_next_pass_at_once_and_an_answer_closes_it()
    {
        using var error500 = LoopbackServer.Answering(500, "");
        WriteServerList(LoopbackPorts.RefusingUrl(), error500.BaseUrl);
        LoadScene(withMain: false);

        RunUntil(() => Log.Any(l => l.StartsWith(PassDone)), "the first pass ends");
        // The box appears after the line that ends the pass, so it needs one more frame.
        RunFrames(1);
        var box = Loading.SystemBoxUI!;
        Assert.True(box.ActiveSelf, "the box says that no server answers");
        Assert.True(Loading.LoadingGroup!.ActiveSelf, "the loading screen is behind it, not a black window");
        var language = ZelmorLanguageManager.Instance!;
        // Looks up the three keys and shapes them as the box does, then compares them in order
        // with the message, the OK label and the Cancel label.
        Assert.Equal(
            new[] { "ServerUnreachable", "ButtonRetry", "ButtonQuit" }.Select(language.GetLanguageByKey).Select(UIPersianUtils.ToALBPersianWithMeta),
            new[] { "Label_System", "Grid/Button_OK/Label", "Grid/Button_Cancel/Label" }.Select(path => Child(box, path).GetComponent<Vexal.UI.UILabel>()!.Text));
        double pressed = Time.CurrentTime;
        // Must come before the click, because Retry starts the pass at once. Index 0 still
        // refuses, so the answer comes from the second address.
        error500.AnswerFromNowOn(200, RemoteConfigs.Valid);

        var retry = Child(box, "Grid/Button_OK");
        retry.GetComponent<Vexal.UI.UIEventListener>()!.onClick!(retry);
        RunUntil(() => Log.Any(l => l.StartsWith("AppConst.HallResVersionCode=")), "the next pass gets the answer");

        // The automatic pause lasts two seconds, so less than one second proves that the click and
        // not the pause started the pass.
        Assert.True(Time.CurrentTime - pressed < 1, "Retry does not wait for the pause");
        Assert.False(box.ActiveSelf);
    }

    [Fact]
    public void A_box_shown_for_a_failed_pass_closes_when_a_later_pass_gets_an_answer()
    {
        using var flaky = LoopbackServer.Answering(500, "");
        WriteServerList(flaky.BaseUrl);
        LoadScene(withMain: false);
        RunUntil(() => Loading.SystemBoxUI!.ActiveSelf, "the box shows after the failed attempt");

        // Nobody presses Retry here: the pause runs out, the next pass gets this answer, and the
        // success itself has to close the box.
        flaky.AnswerFromNowOn(200, RemoteConfigs.Valid);

        RunUntil(() => Log.Any(l => l.StartsWith("AppConst.HallResVersionCode=")), "the next attempt succeeds");
        Assert.False(Loading.SystemBoxUI!.ActiveSelf);
    }

    [Fact]
    public void A_single_address_that_fails_is_retried_after_the_tip_and_a_pause_without_switching()
    {
        using var garbage = LoopbackServer.Answering(200, "{}");
        WriteServerList(garbage.BaseUrl);
        LoadScene(withMain: false);

        // The server records a request before the client has read the answer, so the log line is
        // needed as well to know that the attempt has failed.
        RunUntil(() => garbage.Requests.Count == 1 && Log.Contains("接口数据返回错误 Json 异常"), "the first attempt fails");
        double failedAt = Time.CurrentTime;
        Assert.True(Child(Loading.Scenode, "SystemTipsUI").ActiveSelf);
        RunUntil(() => garbage.Requests.Count == 2, "the address is asked again");

        Assert.InRange(Time.CurrentTime - failedAt, 1.99, 2.1);
        // With one address there is nothing to switch to, so neither the switching line nor the
        // end of a pass is logged, though the pause stays the same.
        Assert.DoesNotContain(Log, l => l.Contains("准备切换") || l.StartsWith(PassDone));
        Assert.All(DiscoveryLines().Where(l => l.StartsWith("[DomainFallback] 请求域名索引")), l => Assert.EndsWith(": 0", l));
    }

    [Fact]
    public void A_server_that_accepts_and_never_answers_counts_as_a_failed_attempt_after_the_time_out()
    {
        // Cuts the request time-out to one second so that the silent server does not hold up the
        // test. It must be set before the scene loads, and WavCode is passed along because this
        // object replaces the settings as a whole.
        DeploymentSettings.Use(new DeploymentSettings { WavCode = WavCode, ConfigRequestTimeoutSeconds = 1 });
        using var silent = new SilentServer();
        using var good = LoopbackServer.Answering(200, RemoteConfigs.Valid);
        WriteServerList(silent.BaseUrl, good.BaseUrl);
        LoadScene();

        RunUntil(() => Log.Any(l => l.StartsWith(CheckBegins)), "discovery moves past the silent server");

        // A connection was accepted, so the failure is a missing answer and not a refusal.
        Assert.True(silent.Accepted >= 1);
        Assert.Contains(LogOf(LogType.Error), l => l.StartsWith("游戏配置加载失败! Request timeout"));
        Assert.Single(good.Requests);
    }

    /// <summary>
    /// Two messages tell the empty cases apart: no Url element at all, or Url elements without a
    /// usable address. Names are case-sensitive, so &lt;url&gt; does not count as an entry and
    /// URL='x' does not count as its address. A document type declaration is refused, so the entity
    /// in the last row is not expanded.
    /// </summary>
    [Theory]
    [InlineData(null, "url配置加载失败! ")]
    [InlineData("<Config/>", "url配置解析失败: 未找到Url节点")]
    [InlineData("<Config><!-- none --></Config>", "url配置解析失败: 未找到Url节点")]
    [InlineData("<Config><Server url='http://127.0.0.1:1'/><url url='http://127.0.0.1:1'/><Url URL='x'/></Config>", "url配置解析失败: Url节点为空")]
    [InlineData("<Config><Url url='   '/><Url url=''/><Url/></Config>", "url配置解析失败: Url节点为空")]
    [InlineData("<Config><Url url='http://127.0.0.1:1'>", "Unexpected end of file")]
    [InlineData("<!DOCTYPE c [<!ENTITY e 'http://127.0.0.1:1'>]><c><Url url='&e;'/></c>", "DTD")]
    public void A_server_list_that_cannot_be_read_or_lists_nothing_stops_start_up_on_the_loading_screen(string? xml, string logged)
    {
        // The null row writes no list, which gives the load failure.
        if (xml is not null)
            WriteServerListText(xml);
        LoadScene(withMain: false);

        RunUntil(() => Log.Any(l => l.Contains(logged)), "the failure is logged");
        // Leaves time for a request or a retry to show up, since the check below is that none is
        // logged.
        RunFrames(200);

        Assert.DoesNotContain(Log, l => l.StartsWith("[DomainFallback]"));
        // A list that cannot be loaded is logged as a warning; one that is loaded but cannot be
        // used is an error and must also name the path of the configuration.
        var level = xml is null || logged.StartsWith("url配置加载失败", StringComparison.Ordinal) ? LogType.Warning : LogType.Error;
        Assert.Contains(LogOf(level), l => l.Contains(logged));
        if (level == LogType.Error)
            Assert.Contains(LogOf(level), l => l.Contains(logged) && l.Contains(Path.Combine(Application.StreamingAssetsPath, "Config/config.xml")));
        Assert.Empty(LogOf(LogType.Exception));
    }

    /// <summary>
    /// Supplied by a method because attribute arguments must be constants, and these texts are
    /// computed.
    /// </summary>
    public static TheoryData<string, string> HostileServerLists() => new()
    {
        // A deep nesting is refused at the limit instead of being read whole.
        { "<Config>" + string.Concat(Enumerable.Repeat("<a>", 100_000)) + string.Concat(Enumerable.Repeat("</a>", 100_000)) + "<Url url='http://127.0.0.1:1'/></Config>", "levels deep" },
        // A list past the size limit is not read at all.
        { "<Config><Url url='http://127.0.0.1:1'/><!--" + new string('x', ServerList.MaxBytes) + "--></Config>", "url配置加载失败! The response announces a body of" },
    };

    /// <summary>
    /// Reuses the checks above. The second text starts with the load failure prefix and so expects
    /// a warning; "levels deep" expects an error that names the path.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileServerLists))]
    public void A_hostile_server_list_stops_start_up_at_once(string xml, string logged) =>
        A_server_list_that_cannot_be_read_or_lists_nothing_stops_start_up_on_the_loading_screen(xml, logged);

    [Fact]
    public void A_configuration_past_the_size_limit_is_a_failed_attempt()
    {
        // A chunked answer announces no length, so the limit has to take effect while the body is
        // being read. The configuration after the spaces is valid, which leaves the size as the
        // reason for the failure.
        using var huge = LoopbackServer.Serving(System.Text.Encoding.UTF8.GetBytes(new string(' ', RemoteConfiguration.MaxBytes) + RemoteConfigs.Valid), chunked: true);
        WriteServerList(huge.BaseUrl);
        LoadScene();

        RunUntil(() => LogOf(LogType.Error).Any(l => l.StartsWith("游戏配置加载失败! ")), "the attempt fails");

        Assert.Contains(LogOf(LogType.Error), l => l.Contains($"more than the {RemoteConfiguration.MaxBytes} bytes this request accepts"));
        Assert.DoesNotContain(Log, l => l.StartsWith(CheckBegins));
    }

    /// <summary>
    /// Anchored at both ends, so a doubled slash or an additional parameter fails the match; group
    /// 1 holds the digits of xRand.
    /// </summary>
    [GeneratedRegex(@"^/config/domain\?pid=205&xRand=(\d+)$")]
    private static partial Regex RequestTarget();
}
