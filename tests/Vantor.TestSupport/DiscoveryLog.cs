using Xunit;

namespace Vantor.TestSupport;

/// <summary>The server-discovery lines of the shell's log, and the check of their order.</summary>
public static class DiscoveryLog
{
    /// <summary>How the line that starts the version check begins.</summary>
    public const string CheckBegins = "版本 localVersionCode ";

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
