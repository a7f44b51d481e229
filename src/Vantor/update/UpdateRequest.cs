using Vexal;

namespace Vantor;

/// <summary>The GETs of the update path: each with the deployment's connect and read time-outs, so a content server that stalls fails the download.</summary>
internal static class UpdateRequest
{
    public static WebRequest Get(string url, DownloadHandler handler)
    {
        var settings = DeploymentSettings.Current;
        return new WebRequest(url)
        {
            DownloadHandler = handler,
            ConnectTimeoutSeconds = settings.UpdateConnectTimeoutSeconds,
            ReadTimeoutSeconds = settings.UpdateReadTimeoutSeconds,
        };
    }
}
