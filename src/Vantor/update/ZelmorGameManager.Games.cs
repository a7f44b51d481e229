using System.Collections;
using Vexal;

namespace Vantor;

public sealed partial class ZelmorGameManager
{
    private const string GameDigestFileName = "GameRes.txt";

    /// <summary>Installs a game (its zip) or brings an installed one up to date (fetching installed files that are missing).</summary>
    public void OnUpdateGameAction(int resID)
    {
        if (!CheckResIsInstall(resID))
        {
            StartTask(OnDownloadGameZips(resID));
            return;
        }
        ResyncWhenFilesAreDamaged(resID);
        StartTask(OnUpdateGameZips(resID));
    }

    /// <summary>First installation: the package digest, then the zip, which saves the digest once it is on disk.</summary>
    public IEnumerator OnDownloadGameZips(int resID)
    {
        var url = GameDigestUrl(resID) + "?v=" + DateTime.Now.ToString("yyyymmddhhmmss", System.Globalization.CultureInfo.InvariantCulture);
        string? serverMD5 = null;
        yield return FetchText(url, text => serverMD5 = text);
        if (serverMD5 is null)
        {
            OnDownloadZIPFailed(resID);
            yield break;
        }
        Debug.Log("serverMD5 " + serverMD5);
        yield return OnDownloadZIPRes(resID, () => SaveGameMD5(resID, serverMD5));
    }

    /// <summary>Update of an installed game: the same package digest means a file-level sync, another one a new zip.</summary>
    public IEnumerator OnUpdateGameZips(int resID)
    {
        int local = GetLoaclResVersionCode(resID);
        int server = GetServerResVersionCode(resID);
        Debug.Log("OnUpdateGameZips resID " + resID + " localResCode " + local + " serverResCode " + server);
        if (local == server)
        {
            OnUpdateCompleted(resID);
            yield break;
        }
        string? serverMD5 = null;
        yield return FetchText(GameDigestUrl(resID), text => serverMD5 = text);
        if (serverMD5 is null)
        {
            OnUpdateFailed(resID);
            yield break;
        }
        var localMD5 = GetGameMD5(resID);
        Debug.Log("serverMD5 " + serverMD5 + " localMD5 " + localMD5);
        if (serverMD5 == localMD5)
            yield return OnUpdateRes(resID);
        else
            yield return OnDownloadZIPRes(resID, () => SaveGameMD5(resID, serverMD5));
    }

    /// <summary>The digest text of the zip last downloaded for the game; empty when there is none or it cannot be read.</summary>
    public string GetGameMD5(int resID) => ReadPackageText(GetGameMD5Path(resID));

    public void SaveGameMD5(int resID, string filesText)
    {
        if (filesText.Length == 0)
            return;
        Directory.CreateDirectory(GetResLocalUrl(resID));
        AtomicFile.WriteAllText(GetGameMD5Path(resID), filesText);
    }

    internal string GetGameMD5Path(int resID) => GetResLocalUrl(resID) + GameDigestFileName;

    private static string GameDigestUrl(int resID) => AppConst.WebUrl + ShippedZipFolder + "/" + GameFolder(resID) + ".txt";

    /// <summary>GETs a text; on failure logs "下载资源失败" with the URL and leaves the receiver uncalled.</summary>
    private static IEnumerator FetchText(string url, Action<string> received)
    {
        using var request = new WebRequest(url) { DownloadHandler = new DownloadHandlerBuffer() };
        var operation = request.Send();
        yield return operation;
        if (operation.Result != WebRequestResult.Success)
        {
            Debug.LogError("下载资源失败 " + operation.Error + " url " + url);
            yield break;
        }
        received(operation.Text);
    }
}
