namespace Vantor;

/// <summary>
/// A received message waiting for the main thread: the parsed header, the message buffer (the header
/// as received, then a zero body that the per-frame step fills in) and the body as received (null for
/// a header-only message).
/// </summary>
public struct ReceiveMsgQueue
{
    public TCP_HeadNew headInfo;
    public byte[] msgBuffer;
    public byte[]? bodyMsgBuffer;
}
