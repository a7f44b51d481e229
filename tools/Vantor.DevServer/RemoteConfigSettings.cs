using System.Text.Json.Serialization;

namespace Vantor.DevServer;

/// <summary>
/// The values of the remote configuration document that do not follow from where the server runs:
/// the content, API and web servers are always the HTTP server itself.
/// </summary>
public sealed class RemoteConfigSettings
{
    /// <summary>The customer-service address; empty for none.</summary>
    [JsonPropertyName("serviceSystem")]
    public string ServiceSystem { get; init; } = "";

    [JsonPropertyName("apkDownloadUrl")]
    public string ApkDownloadUrl { get; init; } = "";

    [JsonPropertyName("apkVersion")]
    public int ApkVersion { get; init; } = 1;

    [JsonPropertyName("appUpdate")]
    public bool AppUpdate { get; init; }

    /// <summary>The hall's resource version the app compares with its own.</summary>
    [JsonPropertyName("resourceVersion")]
    public int ResourceVersion { get; init; } = 1;
}
