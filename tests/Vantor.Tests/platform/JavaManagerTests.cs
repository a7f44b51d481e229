/*
 * Drives the Java bridge against a RecordingActivity registered as the current activity, so each
 * bridge call can be checked both by its answer and by the exact calls that reached the activity.
 * Version, install and clipboard answers are set on the fake before the bridge is asked. The last
 * tests cover how long the activity handle is kept, how a missing method surfaces, and the iOS
 * channel number, which comes from a packaged resource instead of the activity.
 */
using Vexal;

namespace Vantor.Tests.platform;

public sealed class JavaManagerTests : ShellTest
{
    private readonly RecordingActivity _activity = new();

    /// <summary>
    /// Registration happens before any test touches Bridge, because the bridge keeps the first
    /// activity handle it reads.
    /// </summary>
    public JavaManagerTests() => JavaPlayer.RegisterActivity(_activity);

    private static ZelmorJavaManager Bridge => ZelmorJavaManager.Instance!;

    [Theory]
    [InlineData("57|1.4.2", 57)]
    [InlineData("57", 57)]
    [InlineData("-3|x|y", -3)]
    public void GetIntVersion_parses_the_code_before_the_first_bar_of_the_packages_version(string text, int expected)
    {
        _activity.VersionText = text;
        Assert.Equal(expected, Bridge.GetIntVersion());
        // The exact list proves that the package name is asked for first and then passed on to the
        // version query.
        Assert.Equal(["GetPackagerName", "GetVersionInfo com.example.hall"], _activity.Calls);
    }

    /// <summary>
    /// Only the piece before the first bar is parsed: "1.4.2" is no integer and "" leaves nothing
    /// to parse, so both surface as FormatException instead of a default version.
    /// </summary>
    [Theory]
    [InlineData("1.4.2|57")]
    [InlineData("")]
    public void A_version_text_without_a_leading_code_fails(string text)
    {
        _activity.VersionText = text;
        Assert.Throws<FormatException>(() => Bridge.GetIntVersion());
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    public void CheckIsInstall_is_true_for_any_nonzero_answer_and_logs_it(int answer, bool expected)
    {
        _activity.Installed = answer;
        Assert.Equal(expected, Bridge.CheckIsInstall("com.whatsapp"));
        // The raw answer is logged, not the boolean, so 2 and -1 stay distinguishable in the log;
        // the entry is expected at error level.
        Assert.Contains($"CheckIsInstall PackageName:com.whatsapp, i:{answer}", LogOf(LogType.Error));
    }

    [Fact]
    public void Each_operation_calls_its_activity_method()
    {
        Assert.Equal("205", Bridge.InitChannel());
        Assert.Contains("当前写入的渠道信息: 205", Log);
        Bridge.ClipDataToClipboard("copied");
        Assert.Equal("copied", Bridge.GetTextFromClipboard());
        Assert.Equal("room=7", Bridge.GetLaunchData());
        Bridge.OpenWhatsAppAndSendMsg("+4912", "hi");
        Bridge.SetAppBadge(3);
        Bridge.ClearAppBadge();
        Bridge.InitGooglePay();
        Assert.True(Bridge.IsConnectGoogleServer());
        Bridge.SearchAndPurchaseById("gold_1");
        Bridge.CheckReplenishment();
        Bridge.HandlePurchaseClose();
        Bridge.TestGoogleSDK();

        // Calls compares names, arguments and order at once. Some names differ across the bridge:
        // ClearAppBadge arrives as RemoveAppBadge, CheckReplenishment as Replenishment and
        // HandlePurchaseClose as HandlePurchase.
        Assert.Equal(
            ["GetChannelInfo", "ClipDataToClipboard", "GetTextFromClipboard", "getLaunchData", "OpenWhatsAppAndSendMsg +4912 hi",
             "SetAppBadge 3", "RemoveAppBadge", "InitGooglePay", "IsConnectGoogleServer", "SearchAndPurchaseById gold_1",
             "Replenishment", "HandlePurchase", "TestGoogleSDK"],
            _activity.Calls);
        Assert.Equal("GameManager", Bridge.Scenode.Name);
    }

    [Fact]
    public void The_activity_handle_is_read_once_and_a_failing_call_reaches_the_caller()
    {
        var handle = Bridge.JO;
        // A plain object has none of the activity's methods, so InitChannel can still answer "205"
        // below only through the handle read earlier.
        JavaPlayer.RegisterActivity(new object());
        Assert.Same(handle, Bridge.JO);
        Assert.Equal("205", Bridge.InitChannel());

        // A fresh component holds no handle yet, so it picks up the plain object and the missing
        // method must reach the caller as JavaException.
        var bare = new Scenode("Other").AddComponent<ZelmorJavaManager>();
        Assert.Throws<JavaException>(() => bare.InitChannel());
    }

    [Fact]
    public void GetChannel_ios_reads_the_packaged_channel_or_falls_back_to_100()
    {
        Assert.Equal("100", Bridge.GetChannel_ios());
        Assert.Contains("无法读取渠道配置，使用默认值 100", LogOf(LogType.Warning));
        WriteResource("ChannelConfig", "317");
        Assert.Equal("317", Bridge.GetChannel_ios());
    }
}
