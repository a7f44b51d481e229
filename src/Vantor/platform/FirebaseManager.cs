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

    public string FireBaseToken = "";

    private IPushMessagingService? _service;

    protected override void Awake() => Scenode.KeepAcrossLoads(Scenode);

    protected override void Start()
    {
        var operatorId = AppConst.GetOperatorId();
        var service = PushMessaging.Service;
        var check = service is null ? Task.FromResult(PushDependencyStatus.UnavailableNoService) : service.CheckAndFixDependenciesAsync();
        check.ContinueWith(task =>
        {
            var status = task.IsCompletedSuccessfully ? task.Result : PushDependencyStatus.UnavailableNoService;
            if (status != PushDependencyStatus.Available || service is null)
            {
                Debug.LogError("无法解析Firebase依赖: " + status);
                return;
            }
            _service = service;
            service.TokenReceived += OnTokenReceived;
            service.MessageReceived += OnMessageReceived;
            service.Start();
            SubscribeTopic(OperatorTopicPrefix + operatorId.ToString(CultureInfo.InvariantCulture));
        }, TaskScheduler.Default);
    }

    protected override void OnDestroy()
    {
        if (_service is null)
            return;
        _service.TokenReceived -= OnTokenReceived;
        _service.MessageReceived -= OnMessageReceived;
        _service = null;
    }

    public string GetFirebaseToken() => FireBaseToken;

    public void SubscribeTopic(string topicName) => _ = Subscribe(topicName);

    public void UnsubscribeTopic(string topicName)
    {
        if (_service is not { } service)
        {
            Debug.LogError("取消订阅主题失败: push messaging is off for this run");
            return;
        }
        service.UnsubscribeAsync(topicName).ContinueWith(task =>
        {
            if (task.IsCompletedSuccessfully)
                Debug.Log("成功取消订阅主题: " + topicName);
            else
                Debug.LogError("取消订阅主题失败: " + FailureMessage(task));
        }, TaskScheduler.Default);
    }

    /// <summary>Subscribes to each topic in order, one after the other; the first failure ends the sequence.</summary>
    public void SubscribeToTopics(IList<string> topicNames) => _ = SubscribeInOrder([.. topicNames]);

    private async Task SubscribeInOrder(string[] topics)
    {
        foreach (var topic in topics)
            if (!await Subscribe(topic).ConfigureAwait(false))
                return;
    }

    private async Task<bool> Subscribe(string topic)
    {
        if (_service is not { } service)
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

    private void OnMessageReceived(PushMessage message)
    {
        if (message.Notification is { } notification)
            Debug.Log("收到消息: " + notification.Body);
    }

    private static string FailureMessage(Task task) => task.Exception?.InnerException?.Message ?? "cancelled";
}
