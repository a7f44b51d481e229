/*
 * Tests FirebaseManager with a real DevServerPush client, against a running development server, an
 * address that refuses connections, or no address at all. Use installs the client before the
 * manager is first touched. The client works in the background while the manager reports through
 * the log, so the tests run frames until an expected line appears. SendUntilDelivered posts
 * messages to the server as an outside sender would.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;
using Vantor.Desktop.Platform.Push;
using Vantor.DevServer;
using Vexal;

namespace Vantor.Desktop.Tests.Platform;

/// <summary>FirebaseManager over the desktop push client and the development server's push service.</summary>
[Collection(ActivityTest.EngineCollection)]
public sealed class PushMessagesTests : DevServerActivityTest
{
    private const string Token = "0123456789abcdef0123456789abcdef0123456789abcdef";

    /// <summary>
    /// The base constructor has already created the resources folder and started the engine. The
    /// number written here ends up in the topic operator_7, without its line break.
    /// </summary>
    public PushMessagesTests() => File.WriteAllText(Path.Combine(Root, "resources", "OperatorId.txt"), "7\n");


    [Fact]
    public void A_message_sent_to_the_operator_topic_is_logged_and_shown_as_a_desktop_notification()
    {
        // The bus has to come first, because it sets the address in the environment that
        // DesktopNotifications is to connect to. Disposal runs in reverse, so the notifications
        // close before the bus ends.
        using var bus = SessionBus.WhyUnavailable() is null ? SessionBus.Start() : null;
        var servers = StartServers();
        using var notifications = new DesktopNotifications("Vantor");
        Use(new DevServerPush(servers.Http.BaseUrl, Token, notifications.Show));

        var manager = FirebaseManager.Instance!;
        // Registration takes time, so the first request finds no token yet; the same call returns
        // it after the wait.
        Assert.Equal("", manager.GetFirebaseToken());
        RunUntil(() => LogOf(LogType.Log).Contains("成功订阅主题: operator_7") && LogOf(LogType.Log).Contains("收到注册令牌: "), "the subscription and the token");
        Assert.Equal(Token, manager.GetFirebaseToken());
        // The log may say that a token came, but never show it.
        Assert.DoesNotContain(LogOf(LogType.Log), l => l.Contains(Token, StringComparison.Ordinal));

        SendUntilDelivered(servers, "operator_7", "Vantor", "Your table is ready");
        RunUntil(() => LogOf(LogType.Log).Contains("收到消息: Your table is ready"), "the message's log line");
        if (bus is null)
            return; // dbus-daemon is absent: SessionBus.WhyUnavailable says why the notification is not checked.
        RunUntil(() => bus.Notifications.Shown.Count > 0, "the desktop notification");
        // Exactly one is expected, as sending stops with the first delivered message.
        Assert.Equal([("Vantor", "Your table is ready")], bus.Notifications.Shown);
    }

    [Fact]
    public void After_the_server_restarts_the_client_reconnects_and_its_topics_still_reach_it()
    {
        var servers = StartServers();
        // Delays of 50 to 200 milliseconds let the client reconnect well within the waiting times.
        var client = Use(new DevServerPush(servers.Http.BaseUrl, Token, _ => { }, new ReconnectDelay(TimeSpan.FromMilliseconds(50), TimeSpan.FromMilliseconds(200))));
        FirebaseManager.Instance!.SubscribeToTopics(["news", "vip"]);
        RunUntil(() => LogOf(LogType.Log).Contains("成功订阅主题: vip") && client.Connected, "the subscriptions");

        // The port is read before the server stops. The client keeps its address, so the new
        // server must listen on the same one.
        var port = servers.Http.Port;
        servers.Dispose();
        // Cleared so that the teardown does not dispose the stopped server again if the next start
        // fails.
        Servers = null;
        // Once the loss has been seen, the later message can only have come over a new connection.
        RunUntil(() => !client.Connected, "the lost connection");
        servers = StartServers(port);
        SendUntilDelivered(servers, "vip", "", "Back again");
        RunUntil(() => LogOf(LogType.Log).Contains("收到消息: Back again"), "the message after the restart");
        Assert.Contains(LogOf(LogType.Warning), l => l.StartsWith("Push messages: the connection to ", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_push_service_the_dependency_error_is_logged_and_push_stays_off()
    {
        // An empty address means that there is no push service, which differs from one that cannot
        // be reached.
        Use(new DevServerPush("", Token, _ => { }));
        FirebaseManager.Instance!.GetFirebaseToken();
        RunUntil(() => LogOf(LogType.Error).Count > 0, "the dependency error");
        Assert.Equal(["无法解析Firebase依赖: UnavailableNoService"], LogOf(LogType.Error));
    }

    [Fact]
    public void A_subscription_the_service_cannot_take_is_logged_and_ends_the_sequence()
    {
        // The 30-second delay keeps reconnect attempts out of the test.
        Use(new DevServerPush(LoopbackPorts.RefusingUrl(), Token, _ => { }, new ReconnectDelay(TimeSpan.FromSeconds(30), TimeSpan.FromSeconds(30))));
        var manager = FirebaseManager.Instance!;
        RunUntil(() => LogOf(LogType.Error).Any(l => l.StartsWith("订阅主题失败: ", StringComparison.Ordinal)), "the operator topic's failure");

        manager.SubscribeToTopics(["first", "second"]);
        // One failure is the operator topic's and one is that of \"first\". A third would mean
        // that the sequence had gone on to \"second\".
        RunUntil(() => LogOf(LogType.Error).Count(l => l.StartsWith("订阅主题失败: ", StringComparison.Ordinal)) == 2, "the sequence's failure");
        Thread.Sleep(300);
        Assert.Equal(2, LogOf(LogType.Error).Count(l => l.StartsWith("订阅主题失败: the push service at ", StringComparison.Ordinal)));
        Assert.DoesNotContain(LogOf(LogType.Log), l => l.StartsWith("成功订阅主题: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Binds the shared Use helper to PushMessaging.Service, which the teardown sets back to null.
    /// </summary>
    private DevServerPush Use(DevServerPush client) => Use(client, c => PushMessaging.Service = c);

    /// <summary>Sends until a device got the message: the stream may open a moment after the subscription.</summary>
    private void SendUntilDelivered(DevServers servers, string topic, string title, string body)
    {
        using var web = new System.Net.Http.HttpClient { BaseAddress = new Uri(servers.Http.BaseUrl) };
        var clock = Stopwatch.StartNew();
        while (true)
        {
            // Frames go on between attempts, so the engine does not stand still while the client
            // connects.
            RunFrames();
            using var response = web.PostAsJsonAsync("/push/send", new { topic, title, body }).GetAwaiter().GetResult();
            // The server answers with the number of devices reached. At 0 the message is sent
            // again after a short pause, for up to 20 seconds.
            if (response.Content.ReadFromJsonAsync<JsonElement>().GetAwaiter().GetResult().GetProperty("delivered").GetInt32() == 1)
                return;
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "no device took the message");
            Thread.Sleep(50);
        }
    }
}
