using Vexal;

namespace Vantor;

/// <summary>
/// The iOS bridge's operations and message entry points. Nothing native stands behind them in this build:
/// each operation returns its fixed default, apart from saving voice clips and the two messages that are kept.
/// </summary>
public sealed class ZelmorIOSManager : Singleton<ZelmorIOSManager>
{
    public string? audioPath;
    public double longitude;
    public double latitude;
    public string lbsAddress = "";
    public string msgFromWeb = "";

    protected override void Awake() => Scenode.KeepAcrossLoads(Scenode);

    public void AudioRecordInit(string path) { }
    public void AudioRecordStart() { }
    public void AudioRecordCancel() { }
    public void AudioRecordStop() { }
    public void AudioRecordPlay(string audioName) { }
    public bool AudioRecordPerssionCheck() => false;
    public bool AudioIsPlaying() => false;

    /// <summary>Writes the clip as "audio" + number + ".amr" in <see cref="audioPath"/>, replacing an older one.</summary>
    /// <exception cref="InvalidOperationException">No audio folder has been set.</exception>
    public void AudioRecordSave(byte[] audioData, int audioID)
    {
        if (string.IsNullOrEmpty(audioPath))
            throw new InvalidOperationException("Voice clip " + audioID + " cannot be saved: the audio folder is not set.");
        var path = audioPath + "/audio" + audioID + ".amr";
        if (File.Exists(path))
            File.Delete(path);
        using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
        file.Write(audioData);
    }

    public void Purchase(string userId, string strProductId, string url_Notify) { }
    public void IOSClipDataToClipboard(string texts) { }
    public void CallPhone(string phoneNumber) { }
    public void RegisterWeiXin(string appID) { }
    public void StartWeiXin() { }
    public void unregisterWXApp() { }
    public bool isWXAppInstalled() => false;
    public bool isAppInstalled(string scheme) => false;
    public void OpenAppClient(string scheme) { }
    public void WXShareText(string text, int scene) { }
    public void WXShareImage(string path, int scene) { }
    public void WXShareWebPage(string title, string desc, string url, string imgurl, int scene) { }
    public float GetbatteryLevel() => -1.0f;
    public string GetClipData() => "";
    public string GetLbsAddress() => "";
    public string GetLaunchData() => "";
    public void ActiveInitializeUI() { }
    public void initLocation() { }
    public void StartLocation() { }
    public double GetLongitude() => 0.0;
    public double GetLatitude() => 0.0;
    public int GetAppVersion() => 1;

    public void IOSAudioRecordResult(string path)
    {
        Debug.LogWarning("Ios录音完成,文件路径为=>" + path);
        var bytes = File.ReadAllBytes(path);
        Debug.Log("音频文件=>" + bytes.Length + " 个字节!");
    }

    /// <summary>Keeps an app message unless it mentions "wx".</summary>
    public void IOSAppMsg(string msg)
    {
        if (msg.Contains("wx", StringComparison.Ordinal))
            return;
        msgFromWeb = msg;
        Debug.Log("msgFromWeb=" + msg);
    }

    public void GPSLocationError(string error) => Debug.Log("[MsgFrom ios error]" + error);
    public void GPSLocation(string position) { }
    public void GPSAddress(string address) { }
    public void ReceiveWechatLoginCode(string code) { }
    public void IosOnResume() { }
}
