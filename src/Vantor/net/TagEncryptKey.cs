namespace Vantor;

/// <summary>The running XOR keys: one for outgoing bodies, one for incoming bodies.</summary>
public struct TagEncryptKey
{
    public byte SendKey;
    public byte ReceiveKey;
}
