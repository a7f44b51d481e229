/*
 * Drives AdjustManager through a real CollectorAttribution client that keeps its events as JSON
 * files in a queue folder under the test's data. Use installs the client as the service and has to
 * come before Adjust.Init, which the send calls follow. Most tests point the client at an address
 * that refuses connections and look at the queue or the pending count. The restart test later
 * opens the development server on that same port and reads the stored events back over HTTP. The
 * last test covers AppsFlyerManager, which needs no client.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Vantor.Desktop.Platform.Attribution;
using Vantor.Desktop.Platform.Push;
using Vexal;

namespace Vantor.Desktop.Tests.Platform;

/// <summary>AdjustManager over the desktop collector client and the development server's collector.</summary>
[Collection(ActivityTest.EngineCollection)]
public sealed class AttributionTests : DevServerActivityTest
{
    private const string DeviceId = "0123456789abcdef0123456789abcdef";


    private string QueueFolder => Path.Combine(Root, "data", "attribution-queue");

    private static AdjustManager Adjust => AdjustManager.Instance!;

    [Fact]
    public void Events_recorded_while_the_collector_was_down_reach_it_after_a_restart()
    {
        // The address is kept because its port is used again below: the server has to appear
        // exactly where the first client failed to reach it.
        var collectorUrl = LoopbackPorts.RefusingUrl();
        var offline = Use(new CollectorAttribution(collectorUrl, QueueFolder, DeviceId));
        Adjust.Init("app-token", 0, false, 1);
        Adjust.SendAdjustNormalEvent("login", "{\"level\":\"3\",\"from\":\"hall\"}");
        Adjust.SendAdjustRevenueEvent("buy", 4.99f, "USD");
        Assert.Contains("revenue event productPrice:4.99,productType:USD", LogOf(LogType.Log));
        Assert.Contains("未能获取 Google Ad ID", LogOf(LogType.Log));
        RunUntil(() => LogOf(LogType.Warning).Any(l => l.StartsWith("Attribution: the collector at ", StringComparison.Ordinal)), "the offline warning");
        // Both events are still held after the failed attempt, and no attribution is known without
        // an answer from the collector.
        Assert.Equal(2, offline.Pending);
        Assert.Null(Adjust.GetAttribution());

        // The first client ends before a second one opens the same queue folder. Start then
        // replaces the engine but keeps the data folder, so the queued files survive. The teardown
        // disposes this client once more, so its Dispose has to bear a second call.
        offline.Dispose();
        Start();
        StartServers(new Uri(collectorUrl).Port);
        Use(new CollectorAttribution(collectorUrl, QueueFolder, DeviceId));
        Adjust.Init("app-token", 0, false, 1);
        // The stored events and the attribution log line come about separately, so the wait needs
        // both. Each poll that gets this far asks the server over HTTP.
        RunUntil(() => StoredEvents().Count == 2 && LogOf(LogType.Log).Contains("Attribution changed(归因变更)"), "the events at the collector");

        var stored = StoredEvents();
        Assert.Equal(["login", "buy"], stored.Select(e => e.GetProperty("token").GetString()));
        Assert.Equal("hall", stored[0].GetProperty("partnerParameters").GetProperty("from").GetString());
        // The price starts as the float 4.99f, which widens to about 4.98999977 as a double, hence
        // the rounding to two places.
        Assert.Equal(("USD", 4.99), (stored[1].GetProperty("currency").GetString(), Math.Round(stored[1].GetProperty("revenue").GetDouble(), 2)));
        // A queue file goes once its event is delivered; one left behind would be sent again after
        // the next start.
        Assert.Empty(Directory.GetFiles(QueueFolder, "*.json"));
        Assert.NotNull(Adjust.GetAttribution());
        var lines = LogOf(LogType.Log).Where(l => l.StartsWith("Adjust ", StringComparison.Ordinal)).ToList();
        Assert.Equal(12, lines.Count);
        Assert.Contains("Adjust network:Organic", lines);
        Assert.Contains("Adjust adid:" + DeviceId, lines);
        // This compares whole lines, so it also proves that nothing follows the colon when there
        // is no cost.
        Assert.Contains("Adjust costAmount:", lines);
        Assert.Equal(DeviceId, Adjust.GetAdid());
        Assert.Equal("", Adjust.GetIDFA());
        Assert.False(Adjust.IsGoogleAdIdInitialized());
    }

    [Fact]
    public void An_event_with_empty_parameters_is_tracked_without_any()
    {
        // The refusing address keeps the event from leaving the queue, and the five-minute delay
        // keeps retries out of the test while the file is read.
        var client = Use(new CollectorAttribution(LoopbackPorts.RefusingUrl(), QueueFolder, DeviceId, new ReconnectDelay(TimeSpan.FromMinutes(5), TimeSpan.FromMinutes(5))));
        Adjust.Init("app-token", 1, true, 2);
        Adjust.SendAdjustNormalEvent("open", "");
        // Single also checks that exactly one event was queued.
        var queued = JsonDocument.Parse(File.ReadAllText(Directory.GetFiles(QueueFolder, "*.json").Single())).RootElement;
        // The 1 given to Init as its second argument comes out as the production environment.
        Assert.Equal(("open", "production"), (queued.GetProperty("token").GetString(), queued.GetProperty("environment").GetString()));
        Assert.Empty(queued.GetProperty("partnerParameters").EnumerateObject());
        Assert.Equal(1, client.Pending);
    }

    /// <summary>
    /// The cases are an array, an object whose value is a number instead of a text, and JSON that
    /// is cut short.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("{\"level\":3}")]
    [InlineData("{\"level\":")]
    public void Parameters_that_are_not_an_object_of_texts_fail_before_anything_is_tracked(string paramJson)
    {
        var client = Use(new CollectorAttribution(LoopbackPorts.RefusingUrl(), QueueFolder, DeviceId, new ReconnectDelay(TimeSpan.FromMinutes(5), TimeSpan.FromMinutes(5))));
        Adjust.Init("app-token", 0, false, 1);
        // Assert.Throws takes the exact type only, so broken JSON must surface as an
        // ArgumentException too, not as the parser's own exception.
        Assert.Throws<ArgumentException>(() => Adjust.SendAdjustNormalEvent("bad", paramJson));
        Assert.Equal(0, client.Pending);
    }

    [Fact]
    public void Without_a_collector_events_are_not_recorded_and_the_log_says_so_once()
    {
        var client = Use(new CollectorAttribution("", QueueFolder, DeviceId));
        Adjust.Init("app-token", 0, false, 1);
        Adjust.SendAdjustNormalEvent("a", "");
        Adjust.SendAdjustNormalEvent("b", "");
        // Two events were sent, yet only one warning may match.
        Assert.Single(LogOf(LogType.Warning), l => l.Contains("names no collector", StringComparison.Ordinal));
        Assert.Equal(0, client.Pending);
    }

    [Fact]
    public void The_second_attribution_service_stays_inert()
    {
        var flyer = AppsFlyerManager.Instance!;
        flyer.InitAppsFlyerSDK("abcdefghijklmnopqrstuv");
        flyer.SendAFNormalEvent("login", "{}");
        // Even conversion data handed straight to the callback must not be kept: the getter still
        // returns an empty text.
        flyer.onConversionDataSuccess("{\"af_status\":\"Organic\"}");
        Assert.Equal("", flyer.GetnConversionDataJson());
    }

    /// <summary>
    /// Ties the shared Use helper to the attribution service, so the teardown sets that static back
    /// to null before it disposes the client.
    /// </summary>
    private CollectorAttribution Use(CollectorAttribution client) => Use(client, c => AttributionServices.Service = c);

    private List<JsonElement> StoredEvents()
    {
        // Needs StartServers to have run. The call blocks instead of awaiting, which keeps the
        // engine test on its own thread.
        using var web = new System.Net.Http.HttpClient { BaseAddress = new Uri(Servers!.Http.BaseUrl) };
        var answer = web.GetFromJsonAsync<JsonElement>("/collector/events?adid=" + DeviceId).GetAwaiter().GetResult();
        return [.. answer.GetProperty("events").EnumerateArray()];
    }
}
