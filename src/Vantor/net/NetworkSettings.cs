/*
 * Separates malformed settings from missing ones. Check throws InvalidDataException at the first
 * malformed value, but lets empty text and a modulus of 0 pass as left out. The accessors throw
 * InvalidOperationException for those when the value is asked for. They do not repeat the format
 * checks, so settings should go through Check first.
 */
namespace Vantor;

/// <summary>
/// The networking values of the deployment settings: checked when the settings are read, and turned
/// into the forms the socket and HTTP code use. A value the deployment leaves out fails on first use.
/// </summary>
public static class NetworkSettings
{
    /// <summary>
    /// One entry for each value of a byte, as the substitution indexes the table by the byte
    /// itself.
    /// </summary>
    public const int ByteMapLength = 256;
    public const int UrlKeyLength = 25;

    public static void Check(DeploymentSettings settings, string source)
    {
        CheckByteMap(settings.SendByteMap, "sendByteMap", source);
        CheckByteMap(settings.RecvByteMap, "recvByteMap", source);
        if (settings.KeyUpdateAddend is < 0 or > 255)
            throw Bad(source, $"give a \"keyUpdateAddend\" of {settings.KeyUpdateAddend}; use 0 to 255");
        // 0 passes here as left out and KeySchedule refuses it later, so the usable range is the 1
        // to 256 of the message.
        if (settings.KeyUpdateModulus is < 0 or > 256)
            throw Bad(source, $"give a \"keyUpdateModulus\" of {settings.KeyUpdateModulus}; use 1 to 256");
        if (settings.KeyURLEncrypt.Length > 0 && !IsUrlKey(settings.KeyURLEncrypt))
            throw Bad(source, $"need a \"keyURLEncrypt\" of {UrlKeyLength} lower-case letters and digits");
        // This value and the next have no left-out form: 0 is refused at once.
        if (settings.SocketMaxBodyBytes < 1)
            throw Bad(source, $"give a \"socketMaxBodyBytes\" of {settings.SocketMaxBodyBytes}; use a positive number of bytes");
        if (settings.SocketConnectTimeoutSeconds is < 1 or > 600)
            throw Bad(source, $"give a \"socketConnectTimeoutSeconds\" of {settings.SocketConnectTimeoutSeconds}; use 1 to 600 seconds");
    }

    /// <summary>The send table of <paramref name="settings"/>.</summary>
    /// <exception cref="InvalidOperationException">The deployment gives none.</exception>
    public static byte[] SendByteMap(DeploymentSettings settings) => ByteMap(settings.SendByteMap, "sendByteMap");

    /// <summary>The receive table of <paramref name="settings"/>.</summary>
    /// <exception cref="InvalidOperationException">The deployment gives none.</exception>
    public static byte[] RecvByteMap(DeploymentSettings settings) => ByteMap(settings.RecvByteMap, "recvByteMap");

    /// <summary>The rolling XOR parameters of <paramref name="settings"/>.</summary>
    /// <exception cref="InvalidOperationException">The deployment gives no modulus.</exception>
    public static XorKeySchedule KeySchedule(DeploymentSettings settings) =>
        settings.KeyUpdateModulus > 0
            ? new XorKeySchedule(settings.KeyUpdateAddend, settings.KeyUpdateModulus)
            : throw Missing("keyUpdateModulus");

    /// <summary>
    /// Emptiness is the only test this class makes on this text, and likewise on the ping address.
    /// </summary>
    public static string ServerPublicKey(DeploymentSettings settings) =>
        settings.ServerPublicKey.Length > 0 ? settings.ServerPublicKey : throw Missing("serverPublicKey");

    public static string KeyURLEncrypt(DeploymentSettings settings) =>
        settings.KeyURLEncrypt.Length > 0 ? settings.KeyURLEncrypt : throw Missing("keyURLEncrypt");

    public static string PingAddress(DeploymentSettings settings) =>
        settings.PingAddress.Length > 0 ? settings.PingAddress : throw Missing("pingAddress");

    /// <summary>
    /// Decodes into a new array on each call, so callers on a busy path should keep the result, as
    /// DataAnalyzer does for each settings object.
    /// </summary>
    private static byte[] ByteMap(string hex, string name) =>
        hex.Length > 0 ? Convert.FromHexString(hex) : throw Missing(name);

    private static void CheckByteMap(string hex, string name, string source)
    {
        // Left out is no error yet; ByteMap throws when the table is needed.
        if (hex.Length == 0)
            return;
        byte[] table;
        try
        {
            // An odd number of digits fails here as well as a character that is not hexadecimal.
            table = Convert.FromHexString(hex);
        }
        catch (FormatException)
        {
            throw Bad(source, $"give a \"{name}\" that is not hexadecimal; write its {ByteMapLength} bytes as {2 * ByteMapLength} hexadecimal digits");
        }
        // 256 distinct bytes must use each value once, which makes the substitution reversible.
        // With one value repeated there are only 255 distinct ones, two plain bytes would share a
        // code, and the table is refused.
        if (table.Length != ByteMapLength || table.Distinct().Count() != ByteMapLength)
            throw Bad(source, $"need a \"{name}\" of {ByteMapLength} distinct bytes (a permutation of 0 to 255)");
    }

    /// <summary>
    /// The ASCII tests keep out capitals and the digits and letters of other scripts.
    /// </summary>
    private static bool IsUrlKey(string key) =>
        key.Length == UrlKeyLength && key.All(c => char.IsAsciiDigit(c) || char.IsAsciiLetterLower(c));

    /// <summary>
    /// Returned, not thrown, so that the throw stands at the call and ends the flow there. The text
    /// continues the sentence after the source, so it starts with a verb and has no full stop.
    /// </summary>
    private static InvalidDataException Bad(string source, string what) => new($"The deployment settings {source} {what}.");

    private static InvalidOperationException Missing(string name) =>
        new($"The deployment settings give no \"{name}\"; the socket and web code need it to talk to the servers. Add it to the packaged \"{DeploymentSettings.ResourceName}\" file.");
}
