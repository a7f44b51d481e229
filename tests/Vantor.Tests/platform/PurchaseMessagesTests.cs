/*
 * Follows the path between the activity and the Lua scripts in both directions. Native messages
 * addressed to "GameManager" end in the script table PayManager, while calls on the SDK login
 * manager go down to a RecordingActivity. Scripts also reach the managers through their Vantor
 * bindings. Messages are sent first and a frame is run before results are read from Lua globals or
 * the log.
 */
using Vantor.Tests.luahost;
using Vexal;

namespace Vantor.Tests.platform;

/// <summary>Purchase messages sent by the activity reach the scripts' "PayManager".</summary>
public sealed class PurchaseMessagesTests : LuaManagerTest
{
    public PurchaseMessagesTests()
    {
        // Both handlers append to one string, so got records the order of the messages as well as
        // their tokens; brackets make an empty token visible as "success[]".
        Manager.Lua!.DoString("""
            PayManager = { got = "" }
            function PayManager.OnGooglePaySuccess(token) PayManager.got = PayManager.got .. "success[" .. token .. "]" end
            function PayManager.OnGooglePayReplenishment(token) PayManager.got = PayManager.got .. "replenish[" .. token .. "]" end
            """);
        Assert.NotNull(ZelmorSDKLoginManager.Instance);
    }

    [Fact]
    public void Messages_to_GameManager_call_the_pay_module_in_order_even_with_an_empty_token()
    {
        NativeMessages.Send("GameManager", "GooglePaySuccess", "");
        NativeMessages.Send("GameManager", "GooglePayReplenishment", "t-2");
        RunFrames(1);
        Assert.Equal("success[]replenish[t-2]", Global("PayManager.got"));
    }

    [Fact]
    public void The_bridge_forwards_from_the_facade_and_its_pause_messages_are_accepted()
    {
        var activity = new RecordingActivity { VersionText = "41|2.0" };
        // The activity is registered before the facade's first call; its version text "41|2.0"
        // yields 41, the number before the bar.
        JavaPlayer.RegisterActivity(activity);
        var sdk = ZelmorSDKLoginManager.Instance!;
        Assert.Equal(41, sdk.GetAppVersion());
        sdk.ClipDataToClipboard("code");
        Assert.Equal("code", sdk.GetClipboardData());
        NativeMessages.Send("GameManager", "OnPause");
        NativeMessages.Send("GameManager", "OnResume");
        RunFrames(1);
        // Neither pause message has a visible result here, so acceptance is judged by the lack of
        // a warning containing "dropped".
        Assert.DoesNotContain(LogOf(LogType.Warning), w => w.Contains("dropped"));
    }

    [Fact]
    public void Scripts_reach_the_managers_and_the_bridge_through_the_bindings()
    {
        var activity = new RecordingActivity();
        JavaPlayer.RegisterActivity(activity);
        // DataClear runs after SetSDKInfo and empties the union id but leaves the gender, so
        // account becomes "/m" and not "u9/m".
        Manager.Lua!.DoString("""
            local sdk = Vantor.ZelmorSDKLoginManager.Instance
            sdk:InitGooglePay()
            connected = sdk:IsConnectGoogleServer()
            local info = Vantor.FBuserInfo()
            info.id = "u9"
            info.gender = "m"
            local user = Vantor.ZelmorMyUserInfo.Instance
            user:SetSDKInfo(info)
            user:DataClear()
            account = user.sdkInfo_unionid .. "/" .. user.sdkInfo_gender
            """);
        Assert.Equal(true, Global("connected"));
        Assert.Equal("/m", Global("account"));
        Assert.Equal(["InitGooglePay", "IsConnectGoogleServer"], activity.Calls);
    }
}
