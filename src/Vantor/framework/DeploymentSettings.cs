using System.Text.Json;
using System.Text.Json.Serialization;
using Vexal;

namespace Vantor;

/// <summary>
/// The values a deployment shares with its servers and packaging tools, read from the packaged text
/// resource "Deployment" (JSON). No key lives in code: a build ships the file of its deployment.
/// </summary>
public sealed class DeploymentSettings
{
    public const string ResourceName = "Deployment";

    private static DeploymentSettings? s_current;

    /// <summary>The scramble key of bundles and scripts: 18 ASCII letters and punctuation marks.</summary>
    [JsonPropertyName("wavCode")]
    public string WavCode { get; init; } = "";

    /// <summary>Frames per second the app runs at once the platform settings are applied (1 to 1000).</summary>
    [JsonPropertyName("targetFrameRate")]
    public int TargetFrameRate { get; init; } = 60;

    /// <summary>Seconds a remote-configuration request may take before it counts as failed (1 to 600).</summary>
    [JsonPropertyName("configRequestTimeoutSeconds")]
    public int ConfigRequestTimeoutSeconds { get; init; } = 10;

    /// <summary>Seconds a download of the update path may take to connect to the content server (1 to 600).</summary>
    [JsonPropertyName("updateConnectTimeoutSeconds")]
    public int UpdateConnectTimeoutSeconds { get; init; } = 10;

    /// <summary>Seconds a download of the update path may wait for the content server's next byte before it fails (1 to 3600).</summary>
    [JsonPropertyName("updateReadTimeoutSeconds")]
    public int UpdateReadTimeoutSeconds { get; init; } = 30;

    /// <summary>The password of package archives packed with encryption; empty when the deployment packs none.</summary>
    [JsonPropertyName("zipPassword")]
    public string ZipPassword { get; init; } = "";

    /// <summary>Substitution of outgoing socket bodies: 256 bytes as 512 hexadecimal digits, a permutation.</summary>
    [JsonPropertyName("sendByteMap")]
    public string SendByteMap { get; init; } = "";

    /// <summary>Substitution of incoming socket bodies (undoes the servers' send table): 512 hexadecimal digits, a permutation.</summary>
    [JsonPropertyName("recvByteMap")]
    public string RecvByteMap { get; init; } = "";

    /// <summary>Addend of the rolling XOR key update (0 to 255).</summary>
    [JsonPropertyName("keyUpdateAddend")]
    public int KeyUpdateAddend { get; init; }

    /// <summary>Modulus of the rolling XOR key update (1 to 256); 0 when the deployment has none.</summary>
    [JsonPropertyName("keyUpdateModulus")]
    public int KeyUpdateModulus { get; init; }

    /// <summary>The game servers' RSA public key: base64 of a DER SubjectPublicKeyInfo (1024 bits, 216 characters).</summary>
    [JsonPropertyName("serverPublicKey")]
    public string ServerPublicKey { get; init; } = "";

    /// <summary>Signing key of unauthenticated URLs: 25 lower-case letters and digits.</summary>
    [JsonPropertyName("keyURLEncrypt")]
    public string KeyURLEncrypt { get; init; } = "";

    /// <summary>The address the latency ping measures.</summary>
    [JsonPropertyName("pingAddress")]
    public string PingAddress { get; init; } = "";

    /// <summary>Largest socket message body accepted; a header announcing more closes the connection.</summary>
    [JsonPropertyName("socketMaxBodyBytes")]
    public int SocketMaxBodyBytes { get; init; } = 16 * 1024 * 1024;

    /// <summary>Seconds a socket connect may take before it counts as failed (1 to 600).</summary>
    [JsonPropertyName("socketConnectTimeoutSeconds")]
    public int SocketConnectTimeoutSeconds { get; init; } = 10;

    /// <summary>Widest picture the app decodes, in pixels (1 to 65535); a wider one is refused from its header.</summary>
    [JsonPropertyName("maxPictureWidth")]
    public int MaxPictureWidth { get; init; } = 8192;

    /// <summary>Tallest picture the app decodes, in pixels (1 to 65535); a taller one is refused from its header.</summary>
    [JsonPropertyName("maxPictureHeight")]
    public int MaxPictureHeight { get; init; } = 8192;

    /// <summary>The URL scheme of the messages web pages send to the game (scheme://path?key=value).</summary>
    [JsonPropertyName("webViewScheme")]
    public string WebViewScheme { get; init; } = "vantor";

    /// <summary>The push service's base address (http or https); empty when the deployment has none.</summary>
    [JsonPropertyName("pushServiceUrl")]
    public string PushServiceUrl { get; init; } = "";

    /// <summary>The attribution collector's base address (http or https); empty when the deployment has none.</summary>
    [JsonPropertyName("attributionCollectorUrl")]
    public string AttributionCollectorUrl { get; init; } = "";

    /// <summary>The settings of this build, read from the packaged resource on first use.</summary>
    public static DeploymentSettings Current => s_current ??= Load();

    /// <summary>Uses <paramref name="settings"/> from now on; null reads the packaged resource again on next use.</summary>
    public static void Use(DeploymentSettings? settings) => s_current = settings;

    public static DeploymentSettings Parse(string json, string source)
    {
        DeploymentSettings? settings;
        try
        {
            settings = JsonSerializer.Deserialize<DeploymentSettings>(json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The deployment settings {source} are not valid JSON: {e.Message}");
        }
        if (settings is null)
            throw new InvalidDataException($"The deployment settings {source} are empty.");
        settings.Check(source);
        return settings;
    }

    private static DeploymentSettings Load()
    {
        var text = Resources.Load<TextAsset>(ResourceName)
            ?? throw new InvalidOperationException($"The packaged resource \"{ResourceName}\" (the deployment settings) is missing from {Application.ResourcesPath}.");
        return Parse(text.Text, $"\"{ResourceName}\"");
    }

    private static void CheckServiceAddress(string address, string key, string source)
    {
        if (address.Length > 0 && !(Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https"))
            throw new InvalidDataException($"The deployment settings {source} give a \"{key}\" of \"{address}\"; use an http or https address, or leave it empty for none.");
    }

    private void Check(string source)
    {
        if (WavCode.Length != 18 || WavCode.Any(c => c > 0x7E || !(char.IsAsciiLetter(c) || char.IsPunctuation(c) || char.IsSymbol(c))))
            throw new InvalidDataException($"The deployment settings {source} need a \"wavCode\" of 18 ASCII letters and punctuation marks.");
        if (TargetFrameRate is < 1 or > 1000)
            throw new InvalidDataException($"The deployment settings {source} give a \"targetFrameRate\" of {TargetFrameRate}; use 1 to 1000 frames per second.");
        if (ConfigRequestTimeoutSeconds is < 1 or > 600)
            throw new InvalidDataException($"The deployment settings {source} give a \"configRequestTimeoutSeconds\" of {ConfigRequestTimeoutSeconds}; use 1 to 600 seconds.");
        if (MaxPictureWidth is < 1 or > 65535 || MaxPictureHeight is < 1 or > 65535)
            throw new InvalidDataException($"The deployment settings {source} give a picture limit of {MaxPictureWidth}×{MaxPictureHeight} (\"maxPictureWidth\", \"maxPictureHeight\"); use 1 to 65535 pixels a side.");
        if (UpdateConnectTimeoutSeconds is < 1 or > 600)
            throw new InvalidDataException($"The deployment settings {source} give an \"updateConnectTimeoutSeconds\" of {UpdateConnectTimeoutSeconds}; use 1 to 600 seconds.");
        if (UpdateReadTimeoutSeconds is < 1 or > 3600)
            throw new InvalidDataException($"The deployment settings {source} give an \"updateReadTimeoutSeconds\" of {UpdateReadTimeoutSeconds}; use 1 to 3600 seconds.");
        if (!Uri.CheckSchemeName(WebViewScheme) || WebViewScheme is "http" or "https" or "file")
            throw new InvalidDataException($"The deployment settings {source} give a \"webViewScheme\" of \"{WebViewScheme}\"; use a URL scheme of letters and digits other than http, https and file.");
        CheckServiceAddress(PushServiceUrl, "pushServiceUrl", source);
        CheckServiceAddress(AttributionCollectorUrl, "attributionCollectorUrl", source);
        NetworkSettings.Check(this, source);
    }
}
