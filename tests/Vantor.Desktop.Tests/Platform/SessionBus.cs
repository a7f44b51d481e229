using System.Diagnostics;
using Tmds.DBus;
using Vantor.Desktop.Platform.Push;

namespace Vantor.Desktop.Tests.Platform;

/// <summary>
/// A private D-Bus session bus (dbus-daemon) with a small notification service of our own on it that
/// records what it is asked to show. DBUS_SESSION_BUS_ADDRESS points at it until disposed.
/// </summary>
public sealed class SessionBus : IDisposable
{
    private readonly int _pid;
    private readonly string? _previousAddress;
    private readonly Connection _connection;

    private SessionBus(int pid, string address, Connection connection, NotificationRecorder recorder)
    {
        _pid = pid;
        Address = address;
        _connection = connection;
        Notifications = recorder;
        _previousAddress = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", address);
    }

    public string Address { get; }

    public NotificationRecorder Notifications { get; }

    /// <summary>Why no bus can be started here, or null.</summary>
    public static string? WhyUnavailable() =>
        File.Exists("/usr/bin/dbus-daemon") ? null : "dbus-daemon is not installed (Debian package dbus); the desktop notification is not checked";

    /// <summary>Starts the bus and the service, blocking: engine tests stay on their main thread.</summary>
    public static SessionBus Start() => Task.Run(StartAsync).GetAwaiter().GetResult();

    private static async Task<SessionBus> StartAsync()
    {
        var start = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in new[] { "--session", "--fork", "--print-address=1", "--print-pid=1", "--nosyslog" })
            start.ArgumentList.Add(argument);
        using var daemon = Process.Start(start)!;
        var address = (await daemon.StandardOutput.ReadLineAsync())!.Trim();
        var pid = int.Parse((await daemon.StandardOutput.ReadLineAsync())!.Trim(), System.Globalization.CultureInfo.InvariantCulture);
        await daemon.WaitForExitAsync();
        var connection = new Connection(address);
        await connection.ConnectAsync();
        var recorder = new NotificationRecorder();
        await connection.RegisterObjectAsync(recorder);
        await connection.RegisterServiceAsync(DesktopNotifications.ServiceName);
        return new SessionBus(pid, address, connection, recorder);
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", _previousAddress);
        _connection.Dispose();
        try
        {
            Process.GetProcessById(_pid).Kill();
        }
        catch (ArgumentException)
        {
        }
    }
}

/// <summary>A notification service that records the summary and body of each notification.</summary>
public sealed class NotificationRecorder : INotifications
{
    private readonly List<(string Summary, string Body)> _shown = [];
    private uint _last;

    public ObjectPath ObjectPath => DesktopNotifications.ServicePath;

    public IReadOnlyList<(string Summary, string Body)> Shown
    {
        get
        {
            lock (_shown)
                return [.. _shown];
        }
    }

    public Task<uint> NotifyAsync(string appName, uint replacesId, string appIcon, string summary, string body, string[] actions, IDictionary<string, object> hints, int expireTimeout)
    {
        lock (_shown)
            _shown.Add((summary, body));
        return Task.FromResult(Interlocked.Increment(ref _last));
    }
}
