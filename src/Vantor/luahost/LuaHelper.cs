using Vexal;

namespace Vantor;

/// <summary>
/// The scripts' way to the managers: each getter returns the current instance, from the facade's
/// registry or from the class's single-instance accessor (which adds the component when there is
/// none). A destroyed manager comes back as null. Holds no state.
/// </summary>
public static class LuaHelper
{
    public static ZelmorGameManager? GetZelmorGameManager() => Registered<ZelmorGameManager>(ManagerName.Game);

    public static ZelmorPanelManager? GetZelmorPanelManager() => Registered<ZelmorPanelManager>(ManagerName.Panel);

    public static ZelmorResourceManager? GetZelmorResManager() => Registered<ZelmorResourceManager>(ManagerName.Resource);

    public static ZelmorLuaManager? GetZelmorLuaManager() => Registered<ZelmorLuaManager>(ManagerName.Lua);

    /// <summary>The game-resource manager of the start scene; null when the scene has none.</summary>
    public static ZelmorGameResManager? GetZelmorGameResManager() => ZelmorGameResManager.Instance;

    public static ZelmorMyUserInfo? GetZelmorUserInfoManager() => ZelmorMyUserInfo.Instance;

    public static ZelmorSDKLoginManager? GetZelmorSDKLoginManager() => ZelmorSDKLoginManager.Instance;

    public static ZelmorIAPManager? GetZelmorIAPManager() => ZelmorIAPManager.Instance;

    public static ZelmorLoadingManager? GetZelmorLoadingManager() => ZelmorLoadingManager.Instance;

    public static ZelmorLanguageManager? GetZelmorLanguageManager() => ZelmorLanguageManager.Instance;

    public static ZelmorJavaManager? GetZelmorJavaManager() => ZelmorJavaManager.Instance;

    public static ZelmorIOSManager? GetZelmorIOSManager() => ZelmorIOSManager.Instance;

    public static ZelmorLogManager? GetZelmorLogManager() => ZelmorLogManager.Instance;

    public static ZelmorQRCodeManager? GetZelmorQRCodeManager() => ZelmorQRCodeManager.Instance;

    public static NativeShareManager? GetNativeShareManager() => NativeShareManager.Instance;

    public static AppsFlyerManager? GetAppsFlyerManager() => AppsFlyerManager.Instance;

    public static AdjustManager? GetAdjustManager() => AdjustManager.Instance;

    public static FirebaseManager? GetFirebaseManager() => FirebaseManager.Instance;

    public static WebViewManager? GetWebViewManager() => WebViewManager.Instance;

    public static HttpClient? GetHttpClientManager() => HttpClient.Instance;

    public static NetworkPing? GetNetworkPing() => NetworkPing.Instance;

    public static NotifacitionCenter GetNotifacitionCenter() => NotifacitionCenter.getInstance();

    public static TweensManager GetTweensManager() => TweensManager.Instance;

    /// <summary>Always null: scripts reach their socket clients through the game manager.</summary>
    public static SocketClient? GetSocketClientManager() => null;

    private static T? Registered<T>(string name) where T : Component
    {
        var manager = AppFacade.Instance.GetManager<T>(name);
        return manager == null ? null : manager;
    }
}
