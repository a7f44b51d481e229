/*
 * Redraws the loading screen's bar and status line once per frame, according to progressType.
 * ShowLoading and ShowExtract choose that mode and restart mRecordTime, which times the unpacking
 * display. The counters and zipDownloader are only read here, so whoever runs the update must keep
 * them current.
 */
using System.Globalization;
using Vexal;

namespace Vantor;

public sealed partial class ZelmorLoadingManager
{
    /// <summary>
    /// 1 / 1048576, so multiplying a byte count gives MiB.
    /// </summary>
    private const float BytesToMiB = 9.536743e-7f;
    private const float ExtractMessageSeconds = 0.5f;

    protected override void Update()
    {
        switch (progressType)
        {
            case LoadingProgressType.Update:
                ShowFileUpdate();
                break;
            // While zipDownloading is false no case matches, so the bar and status line keep their
            // last values.
            case LoadingProgressType.DownloadingZip when zipDownloading:
                ShowZipDownload();
                break;
            case LoadingProgressType.Panel:
                ShowPanelBuild();
                break;
            case LoadingProgressType.Extract:
                ShowExtracting();
                break;
        }
    }

    private void SetBar(float value)
    {
        if (LoadedProgress != null)
            LoadedProgress.Value = value;
    }

    private void SetStatus(string text)
    {
        if (Label1 != null)
            Label1.Text = text;
    }

    /// <summary>Files fetched over files to fetch; the status line puts the total first.</summary>
    private void ShowFileUpdate()
    {
        SetBar((float)FileDownloadCount / FileDownloadAllCount);
        SetStatus(FileDownloadAllCount + "/" + FileDownloadCount + " " + StatusText);
    }

    private void ShowZipDownload()
    {
        var operation = zipDownloader?.Operation;
        SetBar(operation?.DownloadProgress ?? 0f);
        // The shift drops the fraction while the total keeps two decimals: 5767168 bytes shows as
        // 5 here but as 5.50 in the total.
        long downloaded = (operation?.DownloadedBytes ?? 0) >> 20;
        // A missing or unparsable header leaves totalBytes as it was; until a positive length is
        // known, the total is shown blank.
        if (operation?.GetResponseHeader("Content-Length") is { Length: > 0 } length
            && long.TryParse(length, NumberStyles.Integer, CultureInfo.InvariantCulture, out long announced))
            totalBytes = announced;
        string total = totalBytes > 0 ? (totalBytes * BytesToMiB).ToString("F2", CultureInfo.InvariantCulture) : "";
        Debug.Log("下载文件大小+++: " + downloaded + "MB/" + total + "MB");
        SetStatus(total + "MB/" + downloaded + "MB " + StatusText);
    }

    private void ShowPanelBuild()
    {
        if (AppFacade.Instance.GetManager<ZelmorPanelManager>(ManagerName.Panel) is { } panels)
            SetBar(panels.panelProgress);
        SetStatus(StatusText);
    }

    /// <summary>The bar rises from 0 to 0.5 and starts over every half second while unpacking lasts.</summary>
    private void ShowExtracting()
    {
        Debug.Log("解压.....................");
        SetStatus(StatusText);
        float elapsed = Now - mRecordTime;
        // The cap matters only after a slow frame: 1.3 seconds elapsed fills the bar to 1.
        SetBar(Math.Min(elapsed, 1f));
        if (elapsed >= ExtractMessageSeconds)
        {
            // Restarting the clock makes the bar start over and delays the next label refresh by
            // another half second.
            mRecordTime = Now;
            if (LabelExtract != null && Language is { } language)
            {
                LabelExtract.Text = language.GetLanguageByKey("ExtractZipNoCost");
                language.SetLabelToArabic(LabelExtract);
            }
        }
    }
}
