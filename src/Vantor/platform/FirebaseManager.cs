/*
 * Start checks the push service's dependencies and, if they are available, hooks the events,
 * starts the service and completes _ready with it. Topic calls await _ready, so they may come
 * before the check has finished. A failed check or an early OnDestroy completes it with null, and
 * waiting calls then log an error and give up. Only the first completion counts. Work after the
 * check and after the awaits runs off the engine's thread.
 */
using System.Globalization;
using Vexal;

namespace Vantor;

/// <summary>
/// Registers the device for push messages, subscribes it to its operator's topic, keeps the registration
/// token for the scripts and lets them subscribe to further topics.
/// </summary>
public sealed class FirebaseManager : Singleton<FirebaseManager>
{
    public const string OperatorTopicPrefix = "operator_";

    /// <summary>
    /// Empty until the service delivers a token; each later token replaces it.
    /// </summary>
    public string FireBaseToken = "";

    private IPushMessagingService? _service;

    /// <summary>The service once the start-up check let push messaging on; null when it stays off. Topic calls made earlier wait for it.</summary>
    private readonly TaskCompletionSource<IPushMessagingService?> _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);

    protected override void Awake() => Scenode.KeepAcrossLoads(Scenode);

    protected override void Start()
    {
        // Read before the check begins, so the topic carries the operator id as it was at
        // start-up.
        var operatorId = AppConst.GetOperatorId();
        var service = PushMessaging.Service;
        // A missing service gets an already finished task, so both cases pass through the one
        // continuation that completes _ready.
        var check = service is null ? Task.FromResult(PushDependencyStatus.UnavailableNoService) : service.CheckAndFixDependenciesAsync();
        check.ContinueWith(task =>
        {
            // Reading Result of a failed or cancelled task would throw and leave _ready open, so
            // those cases count as no service.
            var status = task.IsCompletedSuccessfully ? task.Result : PushDependencyStatus.UnavailableNoService;
            if (status != PushDependencyStatus.Available || service is null)
            {
                Debug.LogError("无法解析Firebase依赖: " + status);
                // Releases waiting topic calls with null; without this they would wait until
                // OnDestroy.
                _ready.TrySetResult(null);
                return;
            }
            _service = service;
            // The handlers are attached before Start, so a token or message delivered while the
            // service starts is not missed.
            service.TokenReceived += OnTokenReceived;
            service.MessageReceived += OnMessageReceived;
            service.Start();
            // Waiting topic calls resume on other threads, not inside this call, because _ready
            // was made with RunContinuationsAsynchronously.
            _ready.TrySetResult(service);
            SubscribeTopic(OperatorTopicPrefix + operatorId.ToString(CultureInfo.InvariantCulture));
        }, TaskScheduler.Default);
    }

    protected override void OnDestroy()
    {
        // Has an effect only while the check is still pending. After a successful start _ready
        // keeps the service, so later topic calls still reach it.
        _ready.TrySetResult(null);
        if (_service is null)
            return;
        _service.TokenReceived -= OnTokenReceived;
        _service.MessageReceived -= OnMessageReceived;
        _service = null;
    }

    public string GetFirebaseToken() => FireBaseToken;

    /// <summary>
    /// Returns at once; the outcome shows only in the log, as Subscribe catches the service's
    /// exceptions itself.
    /// </summary>
    public void SubscribeTopic(string topicName) => _ = Subscribe(topicName);

    public void UnsubscribeTopic(string topicName) => _ = Unsubscribe(topicName);

    private async Task Unsubscribe(string topic)
    {
        if (await _ready.Task.ConfigureAwait(false) is not { } service)
        {
            Debug.LogError("取消订阅主题失败: push messaging is off for this run");
            return;
        }
        try
        {
            await service.UnsubscribeAsync(topic).ConfigureAwait(false);
            Debug.Log("成功取消订阅主题: " + topic);
        }
        catch (Exception e)
        {
            Debug.LogError("取消订阅主题失败: " + e.Message);
        }
    }

    /// <summary>Subscribes to each topic in order, one after the other; the first failure ends the sequence.</summary>
    public void SubscribeToTopics(IList<string> topicNames) => _ = SubscribeInOrder([.. topicNames]);

    /// <summary>
    /// Gets its own array copy, so the caller may change its list meanwhile. With topics A, B, C
    /// and a failure at B, A stays subscribed and C is not tried.
    /// </summary>
    private async Task SubscribeInOrder(string[] topics)
    {
        foreach (var topic in topics)
            if (!await Subscribe(topic).ConfigureAwait(false))
                return;
    }

    /// <summary>
    /// Returns false both when messaging is off and when the service throws, which is what ends
    /// SubscribeInOrder.
    /// </summary>
    private async Task<bool> Subscribe(string topic)
    {
        if (await _ready.Task.ConfigureAwait(false) is not { } service)
        {
            Debug.LogError("订阅主题失败: push messaging is off for this run");
            return false;
        }
        try
        {
            await service.SubscribeAsync(topic).ConfigureAwait(false);
            Debug.Log("成功订阅主题: " + topic);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError("订阅主题失败: " + e.Message);
            return false;
        }
    }

    public void LogMessage(string message) { }

    public void SetCustomKey(string key, string value) { }

    public void SetUserId(string userId) { }

    public void LogException(Exception exception) { }

    private void OnTokenReceived(string token)
    {
        FireBaseToken = token;
        Debug.Log("收到注册令牌: ");
    }

    /// <summary>
    /// Logs only messages that carry a notification; others pass without a trace.
    /// </summary>
    private void OnMessageReceived(PushMessage message)
    {
        if (message.Notification is { } notification)
            Debug.Log("收到消息: " + notification.Body);
    }
}
