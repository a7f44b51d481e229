using Vantor.DevServer;

namespace Vantor.Desktop.Tests.Platform;

/// <summary>
/// An <see cref="ActivityTest"/> whose service clients talk to the development server, started on demand over
/// the test's data folder. Clients put in use are disposed, and their service unset, at the end.
/// </summary>
public abstract class DevServerActivityTest : ActivityTest
{
    private readonly List<IDisposable> _clients = [];
    private readonly List<Action> _unsets = [];

    /// <summary>The running development server, or null before <see cref="StartServers"/> and after a test ends it.</summary>
    protected DevServers? Servers { get; set; }

    /// <summary>Makes <paramref name="client"/> the service through <paramref name="install"/>, and keeps it to dispose at the end.</summary>
    protected T Use<T>(T client, Action<T?> install)
        where T : class, IDisposable
    {
        _clients.Add(client);
        _unsets.Add(() => install(null));
        install(client);
        return client;
    }

    protected DevServers StartServers(int port = 0)
    {
        var settings = DevServerSettings.Load(Path.Combine(AppContext.BaseDirectory, DevServerSettings.FileName));
        Servers = DevServers.Start(settings, new DevServerOverrides
        {
            HttpPort = port,
            GamePort = 0,
            ContentFolder = Path.Combine(Root, "content"),
            Database = Path.Combine(Root, "devserver.db"),
            LogUploadFolder = Path.Combine(Root, "uploads"),
        });
        return Servers;
    }

    public override void Dispose()
    {
        foreach (var unset in _unsets)
            unset();
        foreach (var client in _clients)
            client.Dispose();
        Servers?.Dispose();
        base.Dispose();
    }
}
