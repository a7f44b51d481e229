/*
 * Covers the two stages at which deployment values are refused. DeploymentSettings.Parse rejects a
 * value that is present but bad with InvalidDataException, while a missing protocol value passes
 * Parse and raises InvalidOperationException only when NetworkSettings is asked for it. Both
 * messages name the field.
 */
namespace Vantor.Tests.net;

public sealed class NetworkSettingsTests
{
    /// <summary>
    /// Parse accepts this field on its own, as the last test shows, so a refusal is down to the
    /// field added after it.
    /// </summary>
    private const string Base = "\"wavCode\": \"Vx!qT#zr.Lm&Wp?Ke%\"";

    /// <summary>
    /// The upper-case key has the right length of 25, so its characters alone cause the refusal.
    /// </summary>
    [Theory]
    [InlineData("\"sendByteMap\": \"00ff\"", "\"sendByteMap\" of 256 distinct bytes")]
    [InlineData("\"recvByteMap\": \"zz\"", "\"recvByteMap\" that is not hexadecimal")]
    [InlineData("\"keyUpdateModulus\": 300", "\"keyUpdateModulus\" of 300")]
    [InlineData("\"keyUpdateAddend\": -1", "\"keyUpdateAddend\" of -1")]
    [InlineData("\"keyURLEncrypt\": \"UPPERCASE-IS-NOT-ALLOWED!\"", "\"keyURLEncrypt\" of 25 lower-case letters and digits")]
    [InlineData("\"socketMaxBodyBytes\": 0", "\"socketMaxBodyBytes\" of 0")]
    [InlineData("\"socketConnectTimeoutSeconds\": 0", "\"socketConnectTimeoutSeconds\" of 0")]
    public void Bad_network_values_are_refused_with_the_reason(string field, string reason)
    {
        var error = Assert.Throws<InvalidDataException>(() => DeploymentSettings.Parse($"{{ {Base}, {field} }}", "test"));
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void A_table_of_256_equal_bytes_is_not_a_permutation()
    {
        // The length is right at 512 hex digits, so only the rule of distinct bytes can refuse it.
        var json = $"{{ {Base}, \"sendByteMap\": \"{string.Concat(Enumerable.Repeat("07", 256))}\" }}";
        Assert.Contains("distinct", Assert.Throws<InvalidDataException>(() => DeploymentSettings.Parse(json, "test")).Message);
    }

    [Fact]
    public void A_deployment_without_protocol_values_fails_on_first_use_naming_the_value()
    {
        var bare = DeploymentSettings.Parse($"{{ {Base} }}", "test");
        Assert.Contains("\"sendByteMap\"", Assert.Throws<InvalidOperationException>(() => NetworkSettings.SendByteMap(bare)).Message);
        Assert.Contains("\"keyUpdateModulus\"", Assert.Throws<InvalidOperationException>(() => NetworkSettings.KeySchedule(bare)).Message);
        Assert.Contains("\"serverPublicKey\"", Assert.Throws<InvalidOperationException>(() => NetworkSettings.ServerPublicKey(bare)).Message);
        // The socket limits have defaults instead of failing: 16 MiB and 10 seconds.
        Assert.Equal(16 * 1024 * 1024, bare.SocketMaxBodyBytes);
        Assert.Equal(10, bare.SocketConnectTimeoutSeconds);
    }
}
