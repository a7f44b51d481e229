using System.Collections;
using System.Globalization;
using Vexal;

namespace Vantor;

/// <summary>
/// Server discovery: the shipped list's addresses are asked in turn for the remote configuration, in
/// passes that each try every address once; after a failed pass the tip says so and discovery pauses
/// 2 seconds. It goes on until one address answers with a valid configuration.
/// </summary>
public sealed partial class ZelmorLoadingManager
{
    private const float RetryPauseSeconds = 2f;
    private const int DefaultConfigTimeoutSeconds = 10;

    private readonly List<string> mUpdateUrlList = [];
    private int mUpdateUrlIndex;
    private int mUpdateUrlFailureCount;

    /// <summary>Reads the shipped server list and starts discovery; an unreadable list stops start-up here (logged).</summary>
    public IEnumerator LoadLocalHttpConfig()
    {
        using var request = new WebRequest(ShippedContent.Url(ShippedContent.ServerList)) { DownloadHandler = new DownloadHandlerBuffer(ServerList.MaxBytes) };
        var operation = request.Send();
        yield return operation;
        if (operation.Result != WebRequestResult.Success)
        {
            Debug.LogWarning("url配置加载失败! " + operation.Error);
            yield break;
        }
        Debug.Log("本地域名配置加载完成");
        LoadConfig(operation.Text);
    }

    /// <summary>Takes the addresses from the server list's text and asks the first one.</summary>
    public void LoadConfig(string text)
    {
        var (addresses, error) = ServerList.Parse(text);
        mUpdateUrlList.Clear();
        mUpdateUrlIndex = 0;
        mUpdateUrlFailureCount = 0;
        if (error is not null)
        {
            Debug.LogError(error + " (" + Path.Combine(Application.StreamingAssetsPath, ShippedContent.ServerList) + ")");
            return;
        }
        mUpdateUrlList.AddRange(addresses);
        SetCurrentUpdateUrl(0);
        StartTask(LoadGameConfig());
    }

    public void SetCurrentUpdateUrl(int index)
    {
        mUpdateUrlIndex = index;
        AppConst.UpdateURL = mUpdateUrlList[index];
        Debug.Log("[DomainFallback] 当前域名索引: " + index);
    }

    /// <summary>Moves to the next address, wrapping at the end; false (and no change) with a single address.</summary>
    public bool TryMoveToNextUpdateUrl()
    {
        if (mUpdateUrlList.Count <= 1)
            return false;
        SetCurrentUpdateUrl((mUpdateUrlIndex + 1) % mUpdateUrlList.Count);
        return true;
    }

    /// <summary>One attempt: asks the current address for the remote configuration and applies it; on success starts the app-version check.</summary>
    public IEnumerator LoadGameConfig()
    {
        var url = AppConst.UpdateURL + string.Format(CultureInfo.InvariantCulture, "/config/domain?pid={0}&xRand={1}", AppConst.PackageID, Random.Shared.Next(1, 9999));
        Debug.Log("[DomainFallback] 请求域名索引: " + mUpdateUrlIndex);
        using var request = new WebRequest(url) { TimeoutSeconds = ConfigRequestTimeoutSeconds(), DownloadHandler = new DownloadHandlerBuffer(RemoteConfiguration.MaxBytes) };
        var operation = request.Send();
        yield return operation;
        if (operation.Result != WebRequestResult.Success)
        {
            yield return RetryLoadGameConfig("游戏配置加载失败! " + operation.Error);
            yield break;
        }
        Debug.Log("[DomainFallback] 域名索引 " + mUpdateUrlIndex + " 请求成功");
        if (RemoteConfiguration.Apply(operation.Text) is { } failure)
        {
            yield return RetryLoadGameConfig(failure);
            yield break;
        }
        Debug.Log("AppConst.ApkDownloadUrl=" + AppConst.ApkDownloadUrl);
        Debug.Log("AppConst.ServerVersionCode=" + AppConst.ServerVersionCode);
        Debug.Log("AppConst.NeedUpdate=" + AppConst.NeedUpdate);
        Debug.Log("AppConst.HallResVersionCode=" + AppConst.HallResVersionCode);
        mUpdateUrlFailureCount = 0;
        CloseServerUnreachableBox();
        StartTask(CheckAppUpdate());
    }

    /// <summary>Handles one failed attempt: the next address at once, or the tip and a pause after a whole failed pass.</summary>
    public IEnumerator RetryLoadGameConfig(string errorLog)
    {
        Debug.LogError(errorLog);
        var tip = Language?.GetLanguageByKey("LoadConfigFail") ?? "";
        if (mUpdateUrlList.Count >= 2)
        {
            Debug.LogWarning("[DomainFallback] 域名索引 " + mUpdateUrlIndex + " 请求失败，准备切换");
            mUpdateUrlFailureCount++;
            TryMoveToNextUpdateUrl();
            if (mUpdateUrlFailureCount < mUpdateUrlList.Count)
            {
                StartTask(LoadGameConfig());
                yield break;
            }
            Debug.LogWarning("[DomainFallback] 已完成一轮域名轮询，下一轮起始索引: " + mUpdateUrlIndex);
            ShowMsgTips(tip, RetryPauseSeconds);
            mUpdateUrlFailureCount = 0;
        }
        else
        {
            ShowMsgTips(tip, RetryPauseSeconds);
        }
        ShowServerUnreachableBox();
        // The next pass starts after the pause, or at once when the player presses Retry.
        mRetryDiscoveryNow = false;
        var pauseEnds = Time.CurrentTime + RetryPauseSeconds;
        while (Time.CurrentTime < pauseEnds && !mRetryDiscoveryNow)
            yield return null;
        StartTask(LoadGameConfig());
    }

    private bool mRetryDiscoveryNow;
    private bool mServerUnreachableBoxShown;

    /// <summary>
    /// No server answered a whole pass: the loading screen and a box say so (Retry starts the next pass
    /// at once, Quit ends the app) while discovery goes on; the first answer closes the box.
    /// </summary>
    private void ShowServerUnreachableBox()
    {
        if (mServerUnreachableBoxShown || Language is not { } language)
            return;
        mServerUnreachableBoxShown = true;
        if (LoadingGroup != null)
            LoadingGroup.SetActive(true);
        ShowSystemBox(language.GetLanguageByKey("ServerUnreachable"), () =>
        {
            mServerUnreachableBoxShown = false;
            mRetryDiscoveryNow = true;
        }, Application.Quit, "ButtonRetry", "ButtonQuit");
    }

    private void CloseServerUnreachableBox()
    {
        if (!mServerUnreachableBoxShown)
            return;
        mServerUnreachableBoxShown = false;
        if (SystemBoxUI != null)
            SystemBoxUI.SetActive(false);
    }

    /// <summary>The game manager's app-version check, once start-up has registered the game manager.</summary>
    private IEnumerator CheckAppUpdate()
    {
        ZelmorGameManager? game;
        while ((game = AppFacade.Instance.GetManager<ZelmorGameManager>(ManagerName.Game)) == null)
            yield return null;
        yield return game.CheckAppUpdate();
    }

    private static int ConfigRequestTimeoutSeconds()
    {
        try
        {
            return DeploymentSettings.Current.ConfigRequestTimeoutSeconds;
        }
        catch (Exception e) when (e is InvalidOperationException or InvalidDataException)
        {
            Debug.LogWarning($"The configuration request time-out comes from the deployment settings, which cannot be read ({e.Message}); using {DefaultConfigTimeoutSeconds} s.");
            return DefaultConfigTimeoutSeconds;
        }
    }
}
