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
    public ListenEndpoint GameServer { get; init; } = new();

    /// <summary>The HTTP server: remote configuration, content files, log uploads and the account API.</summary>
    [JsonPropertyName("httpServer")]
    public ListenEndpoint HttpServer { get; init; } = new();

    /// <summary>The content server's root as vantor-pack writes it (holding "Android/"), relative to this file's folder.</summary>
    [JsonPropertyName("contentFolder")]
    public string ContentFolder { get; init; } = "content";

    /// <summary>The SQLite file of accounts, coins and purchases, relative to this file's folder.</summary>
    [JsonPropertyName("database")]
    public string Database { get; init; } = "devserver.db";

    /// <summary>Where uploaded log files are kept, relative to this file's folder.</summary>
    [JsonPropertyName("logUploadFolder")]
    public string LogUploadFolder { get; init; } = "uploaded-logs";

    [JsonPropertyName("remoteConfig")]
    public RemoteConfigSettings RemoteConfig { get; init; } = new();

    [JsonPropertyName("accounts")]
    public AccountSettings Accounts { get; init; } = new();

    /// <summary>The folder of the settings file: relative paths in it are taken from here.</summary>
    [JsonIgnore]
    public string BaseFolder { get; private set; } = AppContext.BaseDirectory;

    /// <summary><paramref name="path"/> as given when absolute, else below <see cref="BaseFolder"/>.</summary>
    public string Resolve(string path) => Path.GetFullPath(path, BaseFolder);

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
        settings.BaseFolder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        settings.GameServer.Check("gameServer", path);
        settings.HttpServer.Check("httpServer", path);
        settings.Accounts.Check(path);
        var deploymentPath = settings.Resolve(settings.DeploymentFile);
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

/// <summary>Where a server listens: a loopback address; port 0 takes any free port.</summary>
public sealed class ListenEndpoint
{
    /// <exception cref="InvalidDataException">The host is no loopback address or the port is outside 0 to 65535.</exception>
    public void Check(string name, string source)
    {
        if (!System.Net.IPAddress.TryParse(Host, out var address) || !System.Net.IPAddress.IsLoopback(address))
            throw new InvalidDataException($"The development server settings {source} give \"{name}\" the host \"{Host}\"; the development servers listen on loopback only: use 127.0.0.1 or ::1.");
        if (Port is < 0 or > 65535)
            throw new InvalidDataException($"The development server settings {source} give \"{name}\" the port {Port}; use 0 (any free port) to 65535.");
    }

    [JsonPropertyName("host")]
    public string Host { get; init; } = "127.0.0.1";

    [JsonPropertyName("port")]
    public int Port { get; init; }
}
