using System.Text.Json;
using System.Text.Json.Nodes;
using Vantor.DevServer;

namespace Vantor.Tests.net;

/// <summary>The development deployment (the app's packaged settings and the servers' private key), optionally with changed values.</summary>
public static class DevDeployment
{
    private static readonly Lazy<DevServerSettings> s_settings = new(() => DevServerSettings.Load());

    public static DevServerSettings Servers => s_settings.Value;

    public static DeploymentSettings Settings => Servers.Deployment;

    /// <summary>The deployment settings with <paramref name="edit"/> applied to their JSON.</summary>
    public static DeploymentSettings With(Action<JsonObject> edit)
    {
        var json = JsonSerializer.SerializeToNode(Settings)!.AsObject();
        edit(json);
        return DeploymentSettings.Parse(json.ToJsonString(), "(test)");
    }
}
