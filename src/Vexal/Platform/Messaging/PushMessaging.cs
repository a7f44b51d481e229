namespace Vexal;

public enum PushDependencyStatus
{
    Available,

    /// <summary>The deployment names no push service.</summary>
    UnavailableNoService,
}

/// <summary>The visible part of a push message.</summary>
public sealed record PushNotification(string Title, string Body);

/// <summary>A push message: the topic it was sent to, its notification (null for data-only messages) and its data.</summary>
public sealed record PushMessage(string From, PushNotification? Notification, IReadOnlyDictionary<string, string> Data);

/// <summary>
/// A push-messaging service: registration with a token, topics, and messages over a connection the service
/// keeps. Events may arrive on the service's own threads.
/// </summary>
public interface IPushMessagingService
{
    /// <summary>Whether the service can run here.</summary>
    Task<PushDependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>Registers the device and starts receiving; <see cref="TokenReceived"/> follows once registered.</summary>
    void Start();

    event Action<string>? TokenReceived;

    event Action<PushMessage>? MessageReceived;

    /// <exception cref="PushServiceException">The service refused or could not be reached.</exception>
    Task SubscribeAsync(string topic);

    /// <exception cref="PushServiceException">The service refused or could not be reached.</exception>
    Task UnsubscribeAsync(string topic);
}

/// <summary>The push service the host provides; null when there is none.</summary>
public static class PushMessaging
{
    public static IPushMessagingService? Service { get; set; }
}

public sealed class PushServiceException(string message, Exception? inner = null) : Exception(message, inner);
