namespace Vantor;

/// <summary>One file of a manifest sync: where it comes from, where it goes, its digest and its size from the manifest.</summary>
public sealed class DownloadTask
{
    public string Url = "";
    public string Destination = "";
    public string Md5 = "";
    public int FileSize;
    public bool IsStarted;
    public bool IsCompleted;
}
