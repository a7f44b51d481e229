namespace Vantor;

/// <summary>Receives each complete message that a <see cref="PacketFramer"/> cuts from the stream.</summary>
public interface IPacketSink
{
    /// <param name="head">The parsed header.</param>
    /// <param name="packet">The header bytes followed by the body; valid only during the call.</param>
    void OnPacket(in TCP_HeadNew head, ReadOnlySpan<byte> packet);
}
