/*
 * Sends push notifications to the desktop's notification service over D-Bus. Show starts ShowAsync
 * and does not wait; ShowAsync takes the lock, gets the shared connection from Connect, which
 * opens it on first use, and calls the service through a proxy. A failed connect is remembered and
 * ends further attempts for this instance, while an error from the service itself only loses that
 * one message.
 */
using Tmds.DBus;
using Vexal;

namespace Vantor.Desktop.Platform.Push;

/// <summary>The freedesktop notification service on the session bus.</summary>
[DBusInterface("org.freedesktop.Notifications")]
public interface INotifications : IDBusObject
{
    Task<uint> NotifyAsync(string appName, uint replacesId, string appIcon, string summary, string body, string[] actions, IDictionary<string, object> hints, int expireTimeout);
}

/// <summary>Shows notifications through the session bus's notification service; does nothing when no bus or no service runs.</summary>
internal sealed class DesktopNotifications(string appName) : IDisposable
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public static readonly ObjectPath ServicePath = new("/org/freedesktop/Notifications");
    private const int DefaultExpiry = -1;

    /// <summary>
    /// Held for the whole of ShowAsync, so two notifications arriving together cannot both open a
    /// connection; it also guards the two fields below.
    /// </summary>
    private readonly SemaphoreSlim _lock = new(1, 1);
    private Connection? _connection;
    /// <summary>
    /// Set when there is no session bus address or connecting fails, and not cleared again, so
    /// later calls return false at once.
    /// </summary>
    private bool _unavailable;

    public void Show(PushNotification notification) => _ = ShowAsync(notification);

    /// <summary>True when the notification reached the service.</summary>
    public async Task<bool> ShowAsync(PushNotification notification)
    {
        await _lock.WaitAsync().ConfigureAwait(false);
        try
        {
            if (_unavailable || await Connect().ConfigureAwait(false) is not { } connection)
                return false;
            var service = connection.CreateProxy<INotifications>(ServiceName, ServicePath);
            // A replacesId of 0 asks for a new notification instead of updating an earlier one.
            await service.NotifyAsync(appName, 0, "", notification.Title, notification.Body, [], new Dictionary<string, object>(), DefaultExpiry).ConfigureAwait(false);
            return true;
        }
        catch (DBusException e)
        {
            Debug.Log($"Desktop notifications: the notification service did not take the message ({e.ErrorName}); push messages are only logged.");
            return false;
        }
        finally
        {
            _lock.Release();
        }
    }

    private async Task<Connection?> Connect()
    {
        if (_connection is not null)
            return _connection;
        if (Address.Session is not { Length: > 0 } address)
        {
            _unavailable = true;
            return null;
        }
        var connection = new Connection(address);
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is ConnectException or DBusException or IOException or System.Net.Sockets.SocketException)
        {
            // The connection is stored in the field only after it has opened, so Dispose would not
            // reach this one.
            connection.Dispose();
            _unavailable = true;
            Debug.Log($"Desktop notifications: no session bus answers at {address} ({e.Message}); push messages are only logged.");
            return null;
        }
        return _connection = connection;
    }

    public void Dispose() => _connection?.Dispose();
}
