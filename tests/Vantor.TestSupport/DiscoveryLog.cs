using Xunit;

namespace Vantor.TestSupport;

/// <summary>The server-discovery lines of the shell's log, and the check of their order.</summary>
public static class DiscoveryLog
{
    /// <summary>How the line that starts the version check begins.</summary>
    public const string CheckBegins = "版本 localVersionCode ";

    /// <summary>The first line of discovery: the configured server list is read.</summary>
    public const string ListLoaded = "本地域名配置加载完成";

    /// <summary>What the shell logs once it applied <see cref="RemoteConfigs.Valid"/>.</summary>
    public static readonly string[] ValidConfigApplied =
    [
        "AppConst.ApkDownloadUrl=http://127.0.0.1:1/app.apk",
        "AppConst.ServerVersionCode=13",
        "AppConst.NeedUpdate=True",
        "AppConst.HallResVersionCode=42",
    ];

    /// <summary>The lines of a request to the server at <paramref name="index"/> of the list.</summary>
    public static string[] Asks(int index) => [$"[DomainFallback] 当前域名索引: {index}", $"[DomainFallback] 请求域名索引: {index}"];

    /// <summary>The lines of a request to the server at <paramref name="index"/> that answers.</summary>
    public static string[] Answers(int index) => [.. Asks(index), $"[DomainFallback] 域名索引 {index} 请求成功"];

    /// <summary>The line that gives up the server at <paramref name="index"/> for the next one.</summary>
    public static string GivesUp(int index) => $"[DomainFallback] 域名索引 {index} 请求失败，准备切换";

    /// <summary>The lines of a request to the server at <paramref name="index"/> that fails with <paramref name="error"/>.</summary>
    public static string[] Fails(int index, string error) => [.. Asks(index), error, GivesUp(index)];

    /// <summary>The discovery lines of the log, in order.</summary>
    public static List<string> Lines(IEnumerable<string> log) => log.Where(l =>
        l.StartsWith("[DomainFallback]", StringComparison.Ordinal) || l.StartsWith("游戏配置", StringComparison.Ordinal) || l.StartsWith("接口数据", StringComparison.Ordinal)
        || l.StartsWith("AppConst.", StringComparison.Ordinal) || l.StartsWith("本地域名", StringComparison.Ordinal) || l.StartsWith(CheckBegins, StringComparison.Ordinal)).ToList();

    /// <summary>Asserts that there are as many lines as expected and that each starts with its expected beginning; <paramref name="context"/> is added to the count's failure.</summary>
    public static void AssertLinesStartWith(string[] expected, IReadOnlyList<string> actual, string context = "")
    {
        var report = string.Join("\n", actual);
        Assert.True(expected.Length == actual.Count, $"expected {expected.Length} lines, got {actual.Count}:\n{report}{context}");
        for (int i = 0; i < expected.Length; i++)
            Assert.True(actual[i].StartsWith(expected[i], StringComparison.Ordinal), $"line {i} should start with \"{expected[i]}\":\n{report}");
    }
}
