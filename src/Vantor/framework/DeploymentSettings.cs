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

    /// <summary>The password of package archives packed with encryption; empty when the deployment packs none.</summary>
    [JsonPropertyName("zipPassword")]
    public string ZipPassword { get; init; } = "";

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

    private void Check(string source)
    {
        if (WavCode.Length != 18 || WavCode.Any(c => c > 0x7E || !(char.IsAsciiLetter(c) || char.IsPunctuation(c) || char.IsSymbol(c))))
            throw new InvalidDataException($"The deployment settings {source} need a \"wavCode\" of 18 ASCII letters and punctuation marks.");
        if (TargetFrameRate is < 1 or > 1000)
            throw new InvalidDataException($"The deployment settings {source} give a \"targetFrameRate\" of {TargetFrameRate}; use 1 to 1000 frames per second.");
        if (ConfigRequestTimeoutSeconds is < 1 or > 600)
            throw new InvalidDataException($"The deployment settings {source} give a \"configRequestTimeoutSeconds\" of {ConfigRequestTimeoutSeconds}; use 1 to 600 seconds.");
    }
}
