using System.Text.Json;

namespace Vantor;

/// <summary>The key pair as the servers read it: {"SendKey":s,"ReceiveKey":r}, no white space.</summary>
public static class KeyPairJson
{
    public static string Write(byte sendKey, byte receiveKey) => $"{{\"SendKey\":{sendKey},\"ReceiveKey\":{receiveKey}}}";

    /// <exception cref="InvalidDataException">The text is not such a pair.</exception>
    public static (byte SendKey, byte ReceiveKey) Read(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            return (root.GetProperty("SendKey").GetByte(), root.GetProperty("ReceiveKey").GetByte());
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException("The key pair is not the JSON object {\"SendKey\":s,\"ReceiveKey\":r} with two byte values.", e);
        }
    }
}
