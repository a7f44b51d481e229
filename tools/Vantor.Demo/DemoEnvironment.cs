using System.Security;
using System.Text.Json;
using Vantor.Desktop;
using Vantor.DevServer;
using Vexal;

namespace Vantor.Demo;

/// <summary>
/// Everything the demo runs against, on loopback: the development servers in-process over the demo's
/// content tree, and a copy of the shipped content whose server list names them. Disposing stops the servers.
/// </summary>
internal sealed class DemoEnvironment : IDisposable
{
    private const string DemoFolder = "demo";

    private readonly DevServers _servers;

    private DemoEnvironment(DevServers servers) => _servers = servers;

    /// <summary>The shipped-content folder the demo's app reads instead of the one beside the executable.</summary>
    public static string StreamingFolder(string dataFolder) => Path.Combine(dataFolder, DemoFolder, "StreamingAssets");

    /// <summary>Sets the demo up for the running engine, whose shipped-content folder is <see cref="StreamingFolder"/> of its data folder.</summary>
    /// <exception cref="StartupException">The demo's content, settings or servers cannot be set up.</exception>
    public static DemoEnvironment Start(string? contentSource)
    {
        var folder = Path.Combine(Application.PersistentDataPath, DemoFolder);
        Directory.CreateDirectory(folder);
        DevServerSettings settings;
        try
        {
            settings = DevServerSettings.Load(Path.Combine(AppContext.BaseDirectory, DevServerSettings.FileName));
        }
        catch (InvalidDataException e)
        {
            throw new StartupException("The demo's server settings cannot be read: " + e.Message);
        }
        var tree = DemoContent.Prepare(contentSource, Path.Combine(folder, "content"), settings.Deployment.WavCode, AppConst.CurTheme);
        var servers = DevServers.Start(settings, new DevServerOverrides
        {
            HttpPort = 0,
            GamePort = 0,
            ContentFolder = tree,
            Database = Path.Combine(folder, "devserver.db"),
            LogUploadFolder = Path.Combine(folder, "uploaded-logs"),
        }, line => Debug.Log("[devserver] " + line));
        try
        {
            ShippedContentCopy(StreamingFolder(Application.PersistentDataPath), servers.Http.BaseUrl);
            UseServices(servers.Http.BaseUrl);
            Debug.Log($"Demo: servers on {servers.Http.BaseUrl} (HTTP) and {servers.Game.Host}:{servers.Game.Port} (game), content in {tree}");
            return new DemoEnvironment(servers);
        }
        catch
        {
            servers.Dispose();
            throw;
        }
    }

    /// <summary>Points the deployment's push service and attribution collector at the development server.</summary>
    private static void UseServices(string serverUrl)
    {
        var settings = JsonSerializer.SerializeToNode(DeploymentSettings.Current)!.AsObject();
        settings["pushServiceUrl"] = serverUrl;
        settings["attributionCollectorUrl"] = serverUrl;
        DeploymentSettings.Use(DeploymentSettings.Parse(settings.ToJsonString(), "of the demo"));
    }

    /// <summary>Copies the shipped content beside the executable and points its server list at <paramref name="serverUrl"/> only.</summary>
    private static void ShippedContentCopy(string target, string serverUrl)
    {
        DemoContent.CopyFolder(Path.Combine(AppContext.BaseDirectory, "StreamingAssets"), target);
        var list = Path.Combine(target, "Config", "config.xml");
        Directory.CreateDirectory(Path.GetDirectoryName(list)!);
        File.WriteAllText(list, $"<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<Config>\n  <Url url=\"{SecurityElement.Escape(serverUrl)}\" />\n</Config>\n");
    }

    public void Dispose() => _servers.Dispose();
}
