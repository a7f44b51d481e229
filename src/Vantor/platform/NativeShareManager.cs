/*
 * Two paths lead to the system share sheet. Share sends a picture that is already held or first
 * downloads one, then goes through ShareNow; GetScreenImgAndShare captures the screen in a frame
 * task and shares it as a file. Both store the caller's callbacks in the same two fields, which
 * OnShareResult reads when the sheet reports back, so they belong to the latest share.
 */
using System.Collections;
using Vexal;

namespace Vantor;

/// <summary>Opens the share sheet with a title, a text, a link and a picture, and tells the scripts whether the player shared.</summary>
public sealed class NativeShareManager : Singleton<NativeShareManager>
{
    public const string PictureFileName = "Image.png";
    public const string ScreenshotFileName = "shared img.png";
    private const string WaitTip = "Harap tunggu...";
    private const float WaitTipSeconds = 2f;

    /// <summary>
    /// Kept after a download: while it is set, Share uses it and downloads nothing, whatever
    /// address it is given.
    /// </summary>
    public Texture2D? shareImg;
    public Action? successCallBack;
    public Action? failCallBack;

    protected override void Awake() => Scenode.KeepAcrossLoads(Scenode);

    public void Share(string title, string content, string shareUrl, string shareImgUrl, Action? shareSuccessCallBack = null, Action? shareFailCallBack = null)
    {
        // With no address or a picture already held there is nothing to fetch, so the sheet opens
        // within this call.
        if (string.IsNullOrEmpty(shareImgUrl) || shareImg != null)
        {
            ShareNow(title, content, shareUrl, shareImgUrl, shareSuccessCallBack, shareFailCallBack, downloaded: false);
            return;
        }
        ZelmorLoadingManager.Instance?.ShowMsgTips(WaitTip, WaitTipSeconds);
        // Checked before the task starts, so a missing client throws to the caller instead of
        // failing inside the download.
        var http = HttpClient.Instance ?? throw new InvalidOperationException("The HTTP client is needed to download the share picture, and there is none.");
        StartTask(http.GetWebTexture(shareImgUrl, picture =>
        {
            // Stored first, because ShareNow takes the picture from this field and not from a
            // parameter.
            shareImg = picture;
            ShareNow(title, content, shareUrl, shareImgUrl, shareSuccessCallBack, shareFailCallBack, downloaded: true);
        }));
    }

    public void GetScreenImgAndShare(string title, string content, string shareUrl, Action? shareSuccessCallBack = null, Action? shareFailCallBack = null)
    {
        // Set here because ShareScreenshot builds its share itself and does not pass through
        // ShareNow.
        successCallBack = shareSuccessCallBack;
        failCallBack = shareFailCallBack;
        StartTask(ShareScreenshot(title, content, shareUrl));
    }

    private IEnumerator ShareScreenshot(string title, string content, string shareUrl)
    {
        // Waits until the frame is drawn, so that ReadPixels copies a finished picture.
        yield return new WaitForEndOfFrame();
        var screen = new Texture2D(Screen.Width, Screen.Height, TextureFormat.RGB24);
        screen.ReadPixels(new Rect(0, 0, Screen.Width, Screen.Height), 0, 0);
        screen.Apply();
        var path = Path.Combine(Application.TemporaryCachePath, ScreenshotFileName);
        // The file must be complete before its path is given to the share. The fixed name means
        // each screenshot overwrites the previous one.
        File.WriteAllBytes(path, screen.EncodeToPNG());
        // The pixels are in the PNG by now; without this each screenshot would leave a
        // screen-sized texture in memory.
        Destroy(screen);
        new NativeShare().SetTitle(title).SetText(content).SetUrl(shareUrl).AddFile(path).SetCallback(OnShareResult).Share();
    }

    private void ShareNow(string title, string content, string shareUrl, string shareImgUrl, Action? onSuccess, Action? onFail, bool downloaded)
    {
        bool held = shareImg != null;
        Debug.Log("Share: title:" + title + ",content:" + content + ",shareUrl:" + shareUrl + ",shareImgUrl:" + shareImgUrl + ", shareImg:" + (held ? "True" : "False"));
        successCallBack = onSuccess;
        failCallBack = onFail;
        var share = new NativeShare().SetTitle(title).SetText(content).SetUrl(shareUrl);
        // A held picture is left out when the address is empty: such a share carries only title,
        // text and link. If the download handed over no picture, held is false and the share also
        // goes without one.
        if (held && (!string.IsNullOrEmpty(shareImgUrl) || downloaded))
            share.AddFile(shareImg!, PictureFileName);
        share.SetCallback(OnShareResult).Share();
    }

    /// <summary>
    /// Any result other than Shared runs the failure callback, and a callback that was not given is
    /// skipped.
    /// </summary>
    private void OnShareResult(ShareResult result, string? target)
    {
        var callback = result == ShareResult.Shared ? successCallBack : failCallBack;
        callback?.Invoke();
    }
}
