using System.Text.Json;

namespace Vantor.Pack;

/// <summary>The remote configuration document the app reads from UpdateURL + "/config/domain", for static serving.</summary>
public sealed record RemoteConfig
{
    public const string RelativePath = "config/domain";

    public string ApiServer { get; init; } = "";
    public string WebServer { get; init; } = "";

    /// <summary>The content server the app uses from then on: the root that holds "Android/".</summary>
    public required string UpdateServer { get; init; }

    public string ServiceSystem { get; init; } = "";
    public string ApkDownloadUrl { get; init; } = "";
    public int ApkVersion { get; init; }
    public bool AppUpdate { get; init; }

    /// <summary>The hall's resource version.</summary>
    public required int ResourceVersion { get; init; }

    public string ToJson() => JsonSerializer.Serialize(new
    {
        code = 200,
        msg = "success",
        data = new
        {
            APIServer = ApiServer,
            WebServer = WebServer,
            UpdateServer = UpdateServer,
            ServiceSystem = ServiceSystem,
            Version = new
            {
                apkDownloadUrl = ApkDownloadUrl,
                apkVersion = ApkVersion,
                appUpdate = AppUpdate,
                resourceVersion = ResourceVersion,
            },
        },
    }, new JsonSerializerOptions { WriteIndented = true });

    /// <summary>Writes the document below <paramref name="contentRoot"/>, replacing any earlier one in one step, and returns its path.</summary>
    public string Write(string contentRoot)
    {
        var path = Path.Combine(contentRoot, RelativePath);
        OutputFiles.WriteAtomically(path, System.Text.Encoding.UTF8.GetBytes(ToJson()));
        return path;
    }
}
