namespace Vantor.DevServer.Game;

/// <summary>
/// The server's side of the body transformations for one connection: it substitutes outgoing bodies
/// with the deployment's send table and restores incoming ones with its receive table (the same pair
/// of tables the client uses), and keeps its own running keys, in step with the client's.
/// </summary>
public sealed class ServerCipher(GameProtocol protocol)
{
    private byte _sendKey;
    private byte _receiveKey;

    /// <summary>Adopts the client's key pair: its send key is ours to receive with, and the other way round.</summary>
    public void UseClientKeys(byte clientSendKey, byte clientReceiveKey)
    {
        _receiveKey = clientSendKey;
        _sendKey = clientReceiveKey;
    }

    /// <summary>The packet for <paramref name="body"/> (left unchanged) with the given flags, transformed as the client restores it.</summary>
    public byte[] Packet(uint msgId, byte flags, ReadOnlySpan<byte> body)
    {
        var packet = new byte[TCP_HeadNew.Size + body.Length];
        var copy = packet.AsSpan(TCP_HeadNew.Size);
        body.CopyTo(copy);
        byte checkCode = 0;
        if (copy.Length > 0)
        {
            if (EncryptFlags.Has(flags, EncryptFlags.Mapped))
                checkCode = ByteSubstitution.Map(copy, protocol.SendByteMap);
            if (EncryptFlags.Has(flags, EncryptFlags.Xor))
                protocol.KeySchedule.Apply(copy, ref _sendKey);
        }
        new TCP_HeadNew(msgId, flags, checkCode, (uint)body.Length).WriteTo(packet);
        return packet;
    }

    /// <summary>Restores <paramref name="body"/> in place by the header's flags; false when the check code does not match.</summary>
    public bool Restore(in TCP_HeadNew head, Span<byte> body)
    {
        if (body.Length == 0 || head.EncryptType == EncryptFlags.Packet)
            return true;
        if (EncryptFlags.Has(head.EncryptType, EncryptFlags.Xor))
            protocol.KeySchedule.Apply(body, ref _receiveKey);
        return !EncryptFlags.Has(head.EncryptType, EncryptFlags.Mapped) || ByteSubstitution.Unmap(body, protocol.RecvByteMap, head.CheckCode);
    }
}
