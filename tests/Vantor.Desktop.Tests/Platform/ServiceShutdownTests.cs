using Vantor.Desktop.Platform.Attribution;
using Vantor.Desktop.Platform.Push;
using Vexal;

namespace Vantor.Desktop.Tests.Platform;

/// <summary>
/// The desktop services' own threads retry while their server is away; disposing a service at any moment of
/// that loop must end the thread, and quietly: a request started on the disposed HTTP client would end the
/// whole app with an unhandled exception on the service's thread.
/// </summary>
[Collection(ActivityTest.EngineCollection)]
public sealed class ServiceShutdownTests : IDisposable
{
    private const int Rounds = 300;

    private readonly TempFolder _root = new("vantor-shutdown-");

    public static TheoryData<string> Services => ["attribution", "push"];

    [Theory]
    [MemberData(nameof(Services))]
    public void A_service_disposed_while_its_thread_retries_ends_quietly(string service)
    {
        var url = LoopbackPorts.RefusingUrl();
        using var log = new LogCapture();
        for (int round = 0; round < Rounds; round++)
        {
            using var client = Started(service, url);
            Thread.SpinWait(round * 50);
        }
        log.Clear();
        Thread.Sleep(300);
        Assert.Empty(log.Messages); // every thread ended with its service
    }

    private IDisposable Started(string service, string url)
    {
        if (service == "attribution")
        {
            var attribution = new CollectorAttribution(url, _root.Combine("queue"), "device", NoWait());
            attribution.Start(new AttributionConfig("app-token", AttributionEnvironment.Sandbox, false, 1, null));
            return attribution;
        }
        var push = new DevServerPush(url, "token", _ => { }, NoWait());
        push.Start();
        return push;
    }

    private static ReconnectDelay NoWait() => new(TimeSpan.Zero, TimeSpan.Zero);

    public void Dispose() => _root.Dispose();
}
