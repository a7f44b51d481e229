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

    /// <summary>The theme whose published hall version ("Android/&lt;theme&gt;/ResVersion.txt") the document announces.</summary>
    [JsonPropertyName("hallTheme")]
    public string HallTheme { get; init; } = "ThemeA";

    /// <summary>The hall's resource version announced while no hall of <see cref="HallTheme"/> is published.</summary>
    [JsonPropertyName("resourceVersion")]
    public int ResourceVersion { get; init; } = 1;
}
