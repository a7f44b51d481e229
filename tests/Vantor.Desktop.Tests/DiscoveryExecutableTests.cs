/*
 * Runs the executable against a server list with three entries: a port that refuses the
 * connection, a server that answers 503, and one that serves a valid configuration. The log file
 * must then show the discovery steps in that order, up to the start of the version check.
 */
using System.Text.RegularExpressions;
using Vantor.TestSupport;

namespace Vantor.Desktop.Tests;

public sealed partial class DiscoveryExecutableTests : IDisposable
{
    private readonly TempFolder _dir = new("vantor-discovery-");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_headless_start_passes_over_two_failing_servers_and_reaches_the_version_check()
    {
        using var failing = LoopbackServer.Answering(503, "busy");
        using var good = LoopbackServer.Answering(200, RemoteConfigs.Valid);
        var content = _dir.Combine("content");
        Directory.CreateDirectory(Path.Combine(content, "Config"));
        File.WriteAllText(Path.Combine(content, "Config", "config.xml"), $"""
            <?xml version="1.0" encoding="utf-8"?>
            <Config>
              <Url url="{LoopbackPorts.RefusingUrl()}" />
              <Url url="{failing.BaseUrl}/" />
              <Url url="{good.BaseUrl}" />
            </Config>
            """);

        var logFile = _dir.Combine("run.log");
        var (exit, _, stderr) = VantorProcess.Run("--headless", "--quit-after", "5", "--content", content, "--data-dir", _dir.Combine("data"), "--log-file", logFile);

        Assert.True(exit == 0, stderr);
        var log = File.ReadAllText(logFile);
        // Lines without a time and level prefix, such as the later lines of a multi-line message,
        // are dropped. The regex dot also matches a carriage return, hence the trim.
        var lines = log.Split('\n').Select(l => LogPrefix().Match(l)).Where(m => m.Success).Select(m => m.Groups[1].Value.TrimEnd('\r')).ToList();
        DiscoveryLog.AssertLinesStartWith(
        [
            DiscoveryLog.ListLoaded,
            .. DiscoveryLog.Fails(0, "游戏配置加载失败! Cannot connect to destination host"),
            .. DiscoveryLog.Fails(1, "游戏配置加载失败! HTTP 503"),
            .. DiscoveryLog.Answers(2),
            .. DiscoveryLog.ValidConfigApplied,
            DiscoveryLog.CheckBegins,
        ], DiscoveryLog.Lines(lines), context: $"\n--- the whole log:\n{log}");
        // One request apiece shows that the 503 is not retried and that the valid configuration is
        // fetched once.
        Assert.Single(good.Requests);
        Assert.Single(failing.Requests);
    }

    [GeneratedRegex(@"^\d\d:\d\d:\d\d\.\d{3} (?:INFO|WARN|ERROR)\s+(.*)$")]
    private static partial Regex LogPrefix();
}
