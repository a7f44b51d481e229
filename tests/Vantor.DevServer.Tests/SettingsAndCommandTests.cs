/*
 * Tests the settings loader and the server command itself, so it starts its own processes instead
 * of using the shared servers. The loader tests read either the shipped settings or a faulty file
 * written to a temporary folder, and judge the latter by the exception text. The command tests
 * launch a real process through Command and judge it by its printed lines, its exit code and the
 * ports it opens.
 */
using System.Diagnostics;

namespace Vantor.DevServer.Tests;

public sealed class SettingsAndCommandTests : IDisposable
{
    private readonly TempFolder _dir = new("devserver-");

    [Fact]
    public void The_shipped_settings_hold_the_private_key_matching_the_deployment_public_key()
    {
        var settings = DevServerSettings.Load();
        // Joins the private key from the server settings with the public key from the deployment.
        // The text survives encryption and decryption only if the two belong together.
        var pair = new RSAHelper(RSAType.RSA, System.Text.Encoding.UTF8, settings.PrivateKey, settings.Deployment.ServerPublicKey);
        Assert.Equal("check", pair.Decrypt(pair.Encrypt("check")));
        var send = NetworkSettings.SendByteMap(settings.Deployment);
        var recv = NetworkSettings.RecvByteMap(settings.Deployment);
        // Checks that recv undoes send for all 256 byte values. That also proves send maps no two
        // values to the same byte, since recv could not return both.
        Assert.All(Enumerable.Range(0, 256), v => Assert.Equal(v, recv[send[v]]));
        // A map that changes nothing would pass the inverse check too, so it is ruled out here.
        Assert.NotEqual(Enumerable.Range(0, 256).Select(i => (byte)i), send);
    }

    /// <summary>
    /// The second column is a fragment of the expected message. The third row is JSON cut off in
    /// the middle, and 70000 lies above the highest port, 65535.
    /// </summary>
    [Theory]
    [InlineData("""{ "deploymentFile": "Deployment.json" }""", "give no \"privateKey\"")]
    [InlineData("""{ "deploymentFile": "missing.json", "privateKey": "x" }""", "do not exist")]
    [InlineData("""{ "privateKey": """, "not valid JSON")]
    [InlineData("""{ "privateKey": "x", "httpServer": { "host": "0.0.0.0", "port": 80 } }""", "loopback only")]
    [InlineData("""{ "privateKey": "x", "gameServer": { "host": "127.0.0.1", "port": 70000 } }""", "the port 70000")]
    [InlineData("""{ "privateKey": "x", "accounts": { "startingCoins": -1 } }""", "\"startingCoins\" -1")]
    [InlineData("""{ "privateKey": "x", "accounts": { "products": { "coins_0": 0 } } }""", "\"coins_0\" 0 coins")]
    public void Bad_settings_say_what_is_wrong(string json, string reason)
    {
        var path = _dir.Combine(DevServerSettings.FileName);
        File.WriteAllText(path, json);
        // With a deployment file beside the settings, a row that does not name a missing file
        // fails for its own reason.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Deployment.json"), _dir.Combine("Deployment.json"));
        Assert.Contains(reason, Assert.Throws<InvalidDataException>(() => DevServerSettings.Load(path)).Message);
    }

    [Fact]
    public async Task The_command_serves_the_ports_it_prints()
    {
        // Both ports are 0, so the printed lines are the only way to learn where the servers
        // listen.
        using var process = Command("--http-port", "0", "--game-port", "0", "--content", _dir.Path, "--database", _dir.Combine("db.sqlite"), "--log-uploads", _dir.Combine("logs"));
        try
        {
            // ReadLine blocks until the command prints, which also waits for startup. The game
            // line must come before the HTTP line. If the process exits early, the line is null
            // and the check below fails.
            var game = process.StandardOutput.ReadLine();
            var http = process.StandardOutput.ReadLine();
            Assert.StartsWith("game server listening on 127.0.0.1:", game);
            Assert.StartsWith("http server listening on http://127.0.0.1:", http);
            using var tcp = new System.Net.Sockets.TcpClient("127.0.0.1", int.Parse(game!.Split(':')[^1]));
            Assert.True(tcp.Connected);
            using var web = new System.Net.Http.HttpClient();
            // Removing the prefix leaves the base URL, to which the path is added.
            var config = await web.GetStringAsync(http!["http server listening on ".Length..] + "/config/domain?pid=1&xRand=5");
            Assert.Contains("\"UpdateServer\"", config);
            Assert.True(File.Exists(_dir.Combine("db.sqlite")));
        }
        finally
        {
            // The command keeps serving until it is stopped, so it is killed even after a failed
            // assertion. Waiting for the exit releases the database before Dispose removes the
            // folder.
            process.Kill();
            process.WaitForExit();
        }
    }

    /// <summary>
    /// The third row gives an option without its value, and the last names an option that does not
    /// exist.
    /// </summary>
    [Theory]
    [InlineData("--game-port", "70000")]
    [InlineData("--http-port", "-1")]
    [InlineData("--http-port")]
    [InlineData("--colour", "red")]
    public void The_command_refuses_bad_options_with_its_usage(params string[] args)
    {
        using var process = Command(args);
        // Reads to the end before waiting, because a process blocked on a full error pipe would
        // not exit.
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.Equal(2, process.ExitCode);
        Assert.Contains("Usage: vantor-devserver", error);
        Assert.Contains(args[0], error);
    }

    /// <summary>
    /// Runs the command's assembly from the test output folder with both output streams redirected.
    /// The caller disposes the process and has to kill it if the arguments start the servers.
    /// </summary>
    private static Process Command(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "vantor-devserver.dll"), .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        return Process.Start(start)!;
    }

    public void Dispose() => _dir.Dispose();
}
