using System.Collections;
using System.Globalization;
using Vexal;

namespace Vantor;

public sealed partial class ZelmorGameManager
{
    internal const string VersionFileName = "ResVersion.txt";
    private const string ClearedAtAppVersionKey = "HallResVersion";

    private Dictionary<string, int> vexalGamelist = [];

    /// <summary>
    /// The app-version check, started by the loading screen once the remote configuration is applied:
    /// wipes downloaded data after an app upgrade when the server asks for it, then offers a newer app
    /// (both buttons quit) or goes on to the hall update.
    /// </summary>
    public IEnumerator CheckAppUpdate()
    {
        int local = InstalledAppVersion();
        if (AppConst.IsNewVersionClearRes)
            ClearDataAfterAppUpgrade(local);
        Debug.Log("版本 localVersionCode " + local + " ServerVersionCode " + AppConst.ServerVersionCode);
        if (AppConst.ApkDownloadUrl.Length > 0 && AppConst.NeedUpdate && local < AppConst.ServerVersionCode)
            OfferAppUpdate();
        else
            OnUpdateHallAction();
        yield return WaitForEndOfFrame.Instance;
    }

    private static int InstalledAppVersion()
    {
        try
        {
            return ZelmorSDKLoginManager.Instance?.GetAppVersion() ?? 0;
        }
        catch (Exception e) when (e is JavaException or FormatException)
        {
            Debug.LogError("The installed app's version code cannot be read (" + e.Message + "); the version check takes 0.");
            return 0;
        }
    }

    private static void ClearDataAfterAppUpgrade(int local)
    {
        int saved = PlayerPrefs.GetInt(ClearedAtAppVersionKey, 0);
        Debug.Log("新版本清空资源 resVerCode " + saved + " localVersionCode " + local);
        if (saved == local)
            return;
        PlayerPrefs.SetInt(ClearedAtAppVersionKey, local);
        if (Directory.Exists(Util.DataPath))
        {
            Debug.Log("新版本清空所有资源");
            Directory.Delete(Util.DataPath, recursive: true);
        }
    }

    private static void OfferAppUpdate()
    {
        var text = ZelmorLanguageManager.Instance?.GetLanguageByKey("UpdateAPPVersion") ?? "";
        var url = AppConst.ApkDownloadUrl;
        ZelmorLoadingManager.Instance?.ShowSystemBox(text, () =>
        {
            Application.OpenURL(url);
            Application.Quit();
        }, Application.Quit);
    }

    public string GetLoaclResVersionPath(int resID) => GetResLocalUrl(resID) + VersionFileName;

    /// <summary>The installed version of a package, or -1 when its version file is missing or not an integer.</summary>
    public int GetLoaclResVersionCode(int resID)
    {
        var path = GetLoaclResVersionPath(resID);
        if (!File.Exists(path))
            return -1;
        try
        {
            return int.Parse(File.ReadAllText(path).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException)
        {
            Debug.Log("获取游戏资源版本异常 " + e.Message);
            return -1;
        }
    }

    public int GetServerResVersionCode(int resID) =>
        resID == HallResourceId ? AppConst.HallResVersionCode : GetVexalGameVersionCode(resID.ToString(CultureInfo.InvariantCulture));

    public int GetVexalGameVersionCode(string kindid) => vexalGamelist.GetValueOrDefault(kindid);

    public void ResetVexalGameList() => vexalGamelist = [];

    public void AddVexalGameList(string kindid, int resVersion) => vexalGamelist[kindid] = resVersion;

    /// <summary>Writes the version file of a package, replacing it; the package folder must exist.</summary>
    public void SaveLocalResVersion(int resID, int code) =>
        AtomicFile.WriteAllText(GetLoaclResVersionPath(resID), code.ToString(CultureInfo.InvariantCulture));

    /// <summary>True when the installed version differs from the server's (a missing version file counts as different).</summary>
    public bool CheckGameResNeedUpdate(int gameID) => GetLoaclResVersionCode(gameID) != GetServerResVersionCode(gameID);
}
