using Vexal;
using Vexal.Lua;

namespace Vantor;

/// <summary>
/// The process-wide publish/subscribe hub of the shell and the scripts. Observers of a name are called
/// in registration order; a post calls the observers present when it began (the lists are immutable
/// delegates, replaced on every change). Main thread only.
/// </summary>
public sealed class NotifacitionCenter
{
    private static NotifacitionCenter? instance;

    private readonly Dictionary<string, EventListenerDelegate?> notifications = new(StringComparer.Ordinal);

    private NotifacitionCenter()
    {
    }

    public static NotifacitionCenter getInstance() => instance ??= new NotifacitionCenter();

    /// <summary>Observes <paramref name="type"/> with a Lua function, called with (<paramref name="lt"/>, args), or (args) without a table.</summary>
    public EventListenerDelegate registerObserver(string type, LuaTable? lt, LuaFunction? lf)
    {
        var listener = new EventListenerDelegate(new NotifyEvent(type, lt, lf).Event);
        Debug.Log("NotifacitionCenter: 添加监视" + type);
        Append(type, listener);
        return listener;
    }

    /// <summary>Observes <paramref name="type"/> with a native callback, which receives the posted values as a new list.</summary>
    public EventListenerDelegate registerObserver(string type, Action<List<object?>?> action)
    {
        var listener = new EventListenerDelegate(new NotifyEvent(type, action).Event);
        Append(type, listener);
        return listener;
    }

    /// <summary>Removes the name with all its observers.</summary>
    public void removeObserver(string key) => notifications.Remove(key);

    /// <summary>Removes one registration; the name's entry stays, possibly empty.</summary>
    public void removeObserver(string key, EventListenerDelegate? listener)
    {
        if (notifications.TryGetValue(key, out var listeners))
            notifications[key] = (EventListenerDelegate?)Delegate.Remove(listeners, listener);
    }

    public void removeAllObservers() => notifications.Clear();

    /// <summary>Removes every Lua observer whose function (or table) belongs to a closed Lua state, so that posts no longer reach dead scripts.</summary>
    public void removeReleasedObservers()
    {
        foreach (var (key, listeners) in notifications.ToArray())
        {
            if (listeners is null)
                continue;
            var alive = listeners.GetInvocationList().Where(d => d.Target is not NotifyEvent e || !e.IsReleased).Cast<EventListenerDelegate>();
            notifications[key] = (EventListenerDelegate?)Delegate.Combine([.. alive]);
        }
    }

    /// <summary>
    /// Calls the observers of <paramref name="key"/> with <paramref name="args"/>. An observer that fails
    /// ends this post: its error is logged with its stack, later observers are not called and the poster
    /// sees nothing.
    /// </summary>
    public void postNotification(string key, params object?[]? args)
    {
        if (!notifications.TryGetValue(key, out var listeners) || listeners is null)
            return;
        try
        {
            listeners(args);
        }
        catch (Exception e)
        {
            // Posters are never disturbed by their observers, but the failure must not go unseen.
            LogObserverFailure(key, e);
        }
    }

    /// <summary>Calls the observers of <paramref name="evt"/>'s name with no values; an observer's failure is raised to the caller.</summary>
    /// <exception cref="NotificationDispatchException">An observer failed.</exception>
    public void postNotification(NotifyEvent evt)
    {
        if (!notifications.TryGetValue(evt.Type, out var listeners) || listeners is null)
            return;
        try
        {
            listeners([]);
        }
        catch (Exception e)
        {
            LogObserverFailure(evt.Type, e);
            throw new NotificationDispatchException("Error dispatching event" + evt.Type + ": " + e.Message + " " + e.StackTrace, e);
        }
    }

    private static void LogObserverFailure(string key, Exception e) =>
        Debug.Write(LogType.Error, "NotifacitionCenter: an observer of " + key + " failed, so the rest of this post was skipped: " + e.Message, e.ToString());

    private void Append(string type, EventListenerDelegate listener)
    {
        notifications.TryGetValue(type, out var listeners);
        notifications[type] = listeners + listener;
    }
}

/// <summary>An observer failed while a notification was being delivered.</summary>
public sealed class NotificationDispatchException(string message, Exception cause) : Exception(message, cause);
