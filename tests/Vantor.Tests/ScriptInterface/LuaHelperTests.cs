/*
 * Checks that the getters on LuaHelper give scripts the same manager objects that C# code sees. A
 * static map pairs getter names with C# lookups and also supplies the theory's cases, while the
 * constructor registers the managers that must exist beforehand. Further tests compare the
 * Instance accessors with the getters, look at the cases that give nil, and check that repeated
 * calls make one component.
 */
using Vantor.Tests.luahost;
using Vexal;

namespace Vantor.Tests.ScriptInterface;

/// <summary>Scripts reach the managers through LuaHelper and get the very instances the shell holds.</summary>
public sealed class LuaHelperTests : LuaBehaviourTest
{
    /// <summary>
    /// The values are functions because the map is static and built once, while every test has its
    /// own engine and managers. A stored instance would belong to the wrong test.
    /// </summary>
    private static readonly Dictionary<string, Func<object?>> HeldBy = new()
    {
        ["GetZelmorGameManager"] = () => AppFacade.Instance.GetManager<ZelmorGameManager>(ManagerName.Game),
        ["GetZelmorPanelManager"] = () => AppFacade.Instance.GetManager<ZelmorPanelManager>(ManagerName.Panel),
        ["GetZelmorResManager"] = () => AppFacade.Instance.GetManager<ZelmorResourceManager>(ManagerName.Resource),
        ["GetZelmorLuaManager"] = () => AppFacade.Instance.GetManager<ZelmorLuaManager>(ManagerName.Lua),
        ["GetZelmorGameResManager"] = () => ZelmorGameResManager.Instance,
        ["GetZelmorUserInfoManager"] = () => ZelmorMyUserInfo.Instance,
        ["GetZelmorSDKLoginManager"] = () => ZelmorSDKLoginManager.Instance,
        ["GetZelmorIAPManager"] = () => ZelmorIAPManager.Instance,
        ["GetZelmorLoadingManager"] = () => ZelmorLoadingManager.Instance,
        ["GetZelmorLanguageManager"] = () => ZelmorLanguageManager.Instance,
        ["GetZelmorJavaManager"] = () => ZelmorJavaManager.Instance,
        ["GetZelmorIOSManager"] = () => ZelmorIOSManager.Instance,
        ["GetHttpClientManager"] = () => HttpClient.Instance,
        ["GetNetworkPing"] = () => NetworkPing.Instance,
        ["GetNotifacitionCenter"] = () => NotifacitionCenter.getInstance(),
        ["GetTweensManager"] = () => TweensManager.Instance,
        ["GetZelmorQRCodeManager"] = () => ZelmorQRCodeManager.Instance,
        ["GetNativeShareManager"] = () => NativeShareManager.Instance,
        ["GetAppsFlyerManager"] = () => AppsFlyerManager.Instance,
        ["GetAdjustManager"] = () => AdjustManager.Instance,
        ["GetFirebaseManager"] = () => FirebaseManager.Instance,
        ["GetWebViewManager"] = () => WebViewManager.Instance,
    };

    /// <summary>
    /// One theory case per key, so a getter added to the map is tested without further changes.
    /// </summary>
    public static TheoryData<string> Getters => [.. HeldBy.Keys];

    public LuaHelperTests()
    {
        // These managers are looked up by name or placed on a node by hand here. The Lua manager
        // is not added because the base class already provides it.
        var facade = AppFacade.Instance;
        facade.AddManager<ZelmorGameManager>(ManagerName.Game);
        facade.AddManager<ZelmorPanelManager>(ManagerName.Panel);
        facade.AddManager<ZelmorResourceManager>(ManagerName.Resource);
        new Scenode("GameResManager").AddComponent<ZelmorGameResManager>();
    }

    [Theory]
    [MemberData(nameof(Getters))]
    public void A_getter_called_from_Lua_returns_the_instance_the_shell_holds(string getter)
    {
        // DoString is used directly because two results are needed: the object, and whether a
        // second call gives the same Lua value. rawequal ignores __eq, so two separate wrappers of
        // one object would fail.
        var results = Lua.DoString($"local a = Vantor.LuaHelper.{getter}() return a, rawequal(a, Vantor.LuaHelper.{getter}())", "=test");

        // The C# lookup comes after the Lua call, so a manager made on first use is made by the
        // script's getter. The null check matters because two nulls would count as the same.
        var held = HeldBy[getter]();
        Assert.NotNull(held);
        Assert.Same(held, results[0]);
        Assert.Equal(true, results[1]);
    }

    [Theory]
    [InlineData("ZelmorMyUserInfo", "GetZelmorUserInfoManager")]
    [InlineData("ZelmorSDKLoginManager", "GetZelmorSDKLoginManager")]
    [InlineData("ZelmorIAPManager", "GetZelmorIAPManager")]
    [InlineData("ZelmorLoadingManager", "GetZelmorLoadingManager")]
    [InlineData("ZelmorLanguageManager", "GetZelmorLanguageManager")]
    [InlineData("HttpClient", "GetHttpClientManager")]
    [InlineData("NetworkPing", "GetNetworkPing")]
    [InlineData("TweensManager", "GetTweensManager")]
    [InlineData("ZelmorQRCodeManager", "GetZelmorQRCodeManager")]
    [InlineData("NativeShareManager", "GetNativeShareManager")]
    [InlineData("AppsFlyerManager", "GetAppsFlyerManager")]
    [InlineData("AdjustManager", "GetAdjustManager")]
    [InlineData("FirebaseManager", "GetFirebaseManager")]
    [InlineData("WebViewManager", "GetWebViewManager")]
    public void A_class_single_instance_accessor_seen_from_Lua_is_the_getter_instance(string className, string getter)
    {
        // The nil test is needed because rawequal(nil, nil) is true, so two missing instances
        // would otherwise pass.
        Assert.Equal(true, Run($"local a = Vantor.{className}.Instance return a ~= nil and rawequal(a, Vantor.LuaHelper.{getter}())"));
    }

    [Fact]
    public void The_socket_client_getter_and_the_getter_of_a_destroyed_manager_give_nil()
    {
        // The constructor registered this manager, so the nil below comes from its destruction and
        // not from a missing registration.
        EngineObject.Destroy(AppFacade.Instance.GetManager<ZelmorPanelManager>(ManagerName.Panel));
        RunFrames(1);

        Assert.Equal(true, Run("return Vantor.LuaHelper.GetSocketClientManager() == nil and Vantor.LuaHelper.GetZelmorPanelManager() == nil"));
    }

    [Fact]
    public void A_single_instance_getter_makes_its_manager_on_GameManager_once()
    {
        // Establishes that no ping component exists yet, so the one counted at the end was made by
        // the two getter calls.
        Assert.Null(Engine.Scenes.FindComponent<NetworkPing>());

        Run("Vantor.LuaHelper.GetNetworkPing() Vantor.LuaHelper.GetNetworkPing()");

        Assert.Single(Scenode.Find("GameManager")!.GetComponents<NetworkPing>());
    }
}
