/*
 * Relays calls in two directions. Requests go out through Bridge to ZelmorJavaManager, which calls
 * the activity; purchase tokens come back in and are passed to the script module named by
 * PayModule. No state is kept here, so results and exceptions of the bridge reach the caller
 * unchanged.
 */
namespace Vantor;

/// <summary>The scripts' entry to the activity bridge, and the receiver of the activity's purchase messages.</summary>
public sealed class ZelmorSDKLoginManager : Singleton<ZelmorSDKLoginManager>
{
    public const string PayModule = "PayManager";

    /// <summary>
    /// Looked up on each use rather than cached; a null instance becomes an exception that names
    /// the missing bridge.
    /// </summary>
    private static ZelmorJavaManager Bridge => ZelmorJavaManager.Instance
        ?? throw new InvalidOperationException("The activity bridge ZelmorJavaManager could not be created.");

    public void ClipDataToClipboard(string text) => Bridge.ClipDataToClipboard(text);

    public string GetClipboardData() => Bridge.GetTextFromClipboard();

    /// <summary>
    /// Throws FormatException when the version text does not start with a whole number.
    /// </summary>
    public int GetAppVersion() => Bridge.GetIntVersion();

    public bool CheckIsInstall(string PackageName) => Bridge.CheckIsInstall(PackageName);

    public void OpenWhatsAppAndSendMsg(string PhoneNum, string MsgText) => Bridge.OpenWhatsAppAndSendMsg(PhoneNum, MsgText);

    public void InitGooglePay() => Bridge.InitGooglePay();

    public bool IsConnectGoogleServer() => Bridge.IsConnectGoogleServer();

    public void SearchAndPurchaseById(string skuID) => Bridge.SearchAndPurchaseById(skuID);

    public void CheckReplenishment() => Bridge.CheckReplenishment();

    public void HandlePurchaseClose() => Bridge.HandlePurchaseClose();

    public void TestGoogleSDK() => Bridge.TestGoogleSDK();

    public void GooglePaySuccess(string purchaseToken) => Util.CallMethod(PayModule, "OnGooglePaySuccess", purchaseToken);

    public void GooglePayReplenishment(string purchaseToken) => Util.CallMethod(PayModule, "OnGooglePayReplenishment", purchaseToken);
}
