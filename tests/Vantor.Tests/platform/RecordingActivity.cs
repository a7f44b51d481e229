/*
 * Stands in for the activity behind the Java bridge. Methods are public and named exactly as the
 * bridge calls them, and each passes through Record, which appends a text to Calls and hands back
 * the prepared answer. Tests set the answer fields before calling and compare Calls afterwards, so
 * the wording and order of the entries are part of what they check.
 */
namespace Vantor.Tests.platform;

/// <summary>An activity object with the bridge's methods that answers from its fields and records every call.</summary>
public sealed class RecordingActivity
{
    public readonly List<string> Calls = [];
    public string VersionText = "57|1.4.2";
    public int Installed;
    public string Clipboard = "";

    public string GetChannelInfo() => Record("GetChannelInfo", "205");
    public string GetPackagerName() => Record("GetPackagerName", "com.example.hall");
    public string GetVersionInfo(string packageName) => Record("GetVersionInfo " + packageName, VersionText);
    public int CheckIsInstall(string packageName) => Record("CheckIsInstall " + packageName, Installed);
    /// <summary>
    /// Record returns the text it was given, which becomes the new Clipboard; the entry in Calls
    /// holds only the method name.
    /// </summary>
    public void ClipDataToClipboard(string text) => Clipboard = Record("ClipDataToClipboard", text);
    public string GetTextFromClipboard() => Record("GetTextFromClipboard", Clipboard);
    public string getLaunchData() => Record("getLaunchData", "room=7");
    /// <summary>
    /// The 0 only gives the generic Record a result to return; it is discarded here, as in the
    /// other void methods that pass it.
    /// </summary>
    public void OpenWhatsAppAndSendMsg(string phone, string text) => Record($"OpenWhatsAppAndSendMsg {phone} {text}", 0);
    public void SetAppBadge(int count) => Record("SetAppBadge " + count, 0);
    public void RemoveAppBadge() => Record("RemoveAppBadge", 0);
    public void InitGooglePay() => Record("InitGooglePay", 0);
    public bool IsConnectGoogleServer() => Record("IsConnectGoogleServer", true);
    public void SearchAndPurchaseById(string sku) => Record("SearchAndPurchaseById " + sku, 0);
    public void Replenishment() => Record("Replenishment", 0);
    public void HandlePurchase() => Record("HandlePurchase", 0);
    public void TestGoogleSDK() => Record("TestGoogleSDK", 0);

    private T Record<T>(string call, T result)
    {
        Calls.Add(call);
        return result;
    }
}
