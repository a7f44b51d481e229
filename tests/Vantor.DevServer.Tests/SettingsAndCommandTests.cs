using System.Diagnostics;

namespace Vantor.DevServer.Tests;

public sealed class SettingsAndCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("devserver-").FullName;

    [Fact]
    public void The_shipped_settings_hold_the_private_key_matching_the_deployment_public_key()
    {
        var settings = DevServerSettings.Load();
        var pair = new RSAHelper(RSAType.RSA, System.Text.Encoding.UTF8, settings.PrivateKey, settings.Deployment.ServerPublicKey);
        Assert.Equal("check", pair.Decrypt(pair.Encrypt("check")));
        var send = NetworkSettings.SendByteMap(settings.Deployment);
        var recv = NetworkSettings.RecvByteMap(settings.Deployment);
        Assert.All(Enumerable.Range(0, 256), v => Assert.Equal(v, recv[send[v]]));
        Assert.NotEqual(Enumerable.Range(0, 256).Select(i => (byte)i), send);
    }

    [Theory]
    [InlineData("""{ "deploymentFile": "Deployment.json" }""", "give no \"privateKey\"")]
    [InlineData("""{ "deploymentFile": "missing.json", "privateKey": "x" }""", "do not exist")]
    [InlineData("""{ "privateKey": """, "not valid JSON")]
    public void Bad_settings_say_what_is_wrong(string json, string reason)
    {
        var path = Path.Combine(_dir, DevServerSettings.FileName);
        File.WriteAllText(path, json);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Deployment.json"), Path.Combine(_dir, "Deployment.json"));
        Assert.Contains(reason, Assert.Throws<InvalidDataException>(() => DevServerSettings.Load(path)).Message);
    }

    [Fact]
    public void The_command_serves_the_game_port_it_prints()
    {
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "vantor-devserver.dll"), "--game-port", "0"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        try
        {
            var line = process.StandardOutput.ReadLine();
            Assert.StartsWith("game server listening on 127.0.0.1:", line);
            int port = int.Parse(line!.Split(':')[^1]);
            using var tcp = new System.Net.Sockets.TcpClient("127.0.0.1", port);
            Assert.True(tcp.Connected);
        }
        finally
        {
            process.Kill();
            process.WaitForExit();
        }
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
