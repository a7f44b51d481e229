using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vantor.DevServer;

/// <summary>
/// The development servers' settings file: where the app's deployment settings are (the values the
/// servers share with the client) and the secrets only the servers hold.
/// </summary>
public sealed class DevServerSettings
{
    public const string FileName = "devserver-settings.json";

    /// <summary>The deployment settings file, relative to this file's folder.</summary>
    [JsonPropertyName("deploymentFile")]
    public string DeploymentFile { get; init; } = "Deployment.json";

    /// <summary>The game servers' RSA private key: base64 of a DER PKCS #1 RSAPrivateKey.</summary>
    [JsonPropertyName("privateKey")]
    public string PrivateKey { get; init; } = "";

    [JsonPropertyName("gameServer")]
    public GameServerEndpoint GameServer { get; init; } = new();

    /// <summary>The deployment settings the file points to.</summary>
    [JsonIgnore]
    public DeploymentSettings Deployment { get; private set; } = new();

    /// <summary>Reads the settings file (by default the one beside the program) and the deployment settings it names.</summary>
    /// <exception cref="InvalidDataException">A file is missing, not valid JSON, or lacks a value the servers need.</exception>
    public static DevServerSettings Load(string? path = null)
    {
        path ??= Path.Combine(AppContext.BaseDirectory, FileName);
        var settings = ReadJson<DevServerSettings>(path);
        if (settings.PrivateKey.Length == 0)
            throw new InvalidDataException($"The development server settings {path} give no \"privateKey\"; the game server needs it to read the clients' key pairs.");
        var deploymentPath = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, settings.DeploymentFile);
        if (!File.Exists(deploymentPath))
            throw new InvalidDataException($"The deployment settings {deploymentPath} named by {path} do not exist; point \"deploymentFile\" at the app's Deployment.json.");
        settings.Deployment = DeploymentSettings.Parse(File.ReadAllText(deploymentPath), deploymentPath);
        return settings;
    }

    private static T ReadJson<T>(string path)
    {
        if (!File.Exists(path))
            throw new InvalidDataException($"The development server settings {path} do not exist; pass --settings FILE or put {FileName} beside the program.");
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllText(path))
                ?? throw new InvalidDataException($"The development server settings {path} are empty.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The development server settings {path} are not valid JSON: {e.Message}");
        }
    }
}

/// <summary>Where the game server listens; port 0 takes any free port.</summary>
public sealed class GameServerEndpoint
{
    [JsonPropertyName("host")]
    public string Host { get; init; } = "127.0.0.1";

    [JsonPropertyName("port")]
    public int Port { get; init; }
}
