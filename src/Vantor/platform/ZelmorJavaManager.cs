/*
 * Forwards each operation to the Java activity by method name and hands back what it returns.
 * Awake fetches the activity once and keeps it in JO; the operations reach it through the Activity
 * property, so none of them works before Awake has run. GetIntVersion builds on two other calls,
 * and GetChannel_ios reads a packaged resource and needs no activity.
 */
using System.Globalization;
using Vexal;

namespace Vantor;

/// <summary>The bridge to the running activity: every operation is one call of a named activity method.</summary>
public sealed class ZelmorJavaManager : Singleton<ZelmorJavaManager>
{
    public JavaClass? JC;
    public JavaObject? JO;

    protected override void Awake()
    {
        // The object must outlive scene changes, because the activity reference below is fetched
        // only here.
        Scenode.KeepAcrossLoads(Scenode);
        JC = new JavaClass(JavaPlayer.ClassName);
        JO = JC.GetStatic<JavaObject>(JavaPlayer.CurrentActivityField);
    }

    /// <summary>
    /// Turns a missing activity into an explanatory exception at the first call that needs it,
    /// instead of a null reference.
    /// </summary>
    private JavaObject Activity => JO ?? throw new JavaException(
        "The bridge holds no activity: none was registered when it was created; register the activity before the first scene loads.");

    public string InitChannel()
    {
        var channel = Activity.Call<string>("GetChannelInfo");
        Debug.Log("当前写入的渠道信息: " + channel);
        return channel;
    }

    public string GetPackagerName() => Activity.Call<string>("GetPackagerName");

    public string GetVersionInfo(string packageName) => Activity.Call<string>("GetVersionInfo", packageName);

    /// <summary>The installed version code: the part of the version text before the first "|".</summary>
    /// <exception cref="FormatException">That part is not a decimal 32-bit integer.</exception>
    public int GetIntVersion()
    {
        // The package name comes from the activity itself, so this makes two bridge calls, and a
        // failure in either reaches the caller.
        var versionText = GetVersionInfo(GetPackagerName());
        // Split yields at least one element, so index 0 exists even for an empty text or one
        // without a separator. "12|1.0.3" gives "12".
        var code = versionText.Split('|')[0];
        // Only a leading sign is accepted besides digits: "12" becomes 12, while "", " 12" and
        // "1.2" throw.
        return int.TryParse(code, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var version)
            ? version
            : throw new FormatException($"The version text \"{versionText}\" does not start with a decimal version code.");
    }

    public void ClipDataToClipboard(string texts) => Activity.Call("ClipDataToClipboard", texts);

    public string GetTextFromClipboard() => Activity.Call<string>("GetTextFromClipboard");

    /// <summary>
    /// The string must match the Java method exactly, including its lower-case first letter;
    /// renaming the C# method does not change which Java method is called.
    /// </summary>
    public string GetLaunchData() => Activity.Call<string>("getLaunchData");

    public bool CheckIsInstall(string PackageName)
    {
        var installed = Activity.Call<int>("CheckIsInstall", PackageName);
        Debug.LogError("CheckIsInstall PackageName:" + PackageName + ", i:" + installed.ToString(CultureInfo.InvariantCulture));
        // Any non-zero answer counts as installed, negative ones included.
        return installed != 0;
    }

    public void OpenWhatsAppAndSendMsg(string PhoneNum, string MsgText) => Activity.Call("OpenWhatsAppAndSendMsg", PhoneNum, MsgText);

    public void SetAppBadge(int Count) => Activity.Call("SetAppBadge", Count);

    public void ClearAppBadge() => Activity.Call("RemoveAppBadge");

    public void InitGooglePay() => Activity.Call("InitGooglePay");

    public bool IsConnectGoogleServer() => Activity.Call<bool>("IsConnectGoogleServer");

    public void SearchAndPurchaseById(string skuID) => Activity.Call("SearchAndPurchaseById", skuID);

    public void CheckReplenishment() => Activity.Call("Replenishment");

    public void HandlePurchaseClose() => Activity.Call("HandlePurchase");

    public void TestGoogleSDK() => Activity.Call("TestGoogleSDK");

    /// <summary>The channel of builds whose activity does not report one: the packaged "ChannelConfig", else "100".</summary>
    public string GetChannel_ios()
    {
        // A missing asset and an exception both end in "100", so callers need no error handling;
        // text that is found is returned without trimming or validation.
        try
        {
            var text = Resources.Load<TextAsset>("ChannelConfig");
            if (text == null)
            {
                Debug.LogWarning("无法读取渠道配置，使用默认值 100");
                return "100";
            }
            return text.Text;
        }
        catch (Exception e)
        {
            Debug.LogError("读取渠道配置出错: " + e.Message);
            return "100";
        }
    }

    public void OnPause()
    {
    }

    public void OnResume()
    {
    }
}
