namespace Vantor;

/// <summary>
/// An outgoing message waiting for the main thread. With <see cref="encryptType"/> 1 the bytes are a
/// complete packet; otherwise they are a bare body that the send step transforms and wraps.
/// </summary>
public struct SendMsgQueue
{
    public int msgID;
    public byte[] msgByte;
    public byte encryptType;

    public SendMsgQueue(int msgID, byte[] msgByte, byte encryptType)
    {
        this.msgID = msgID;
        this.msgByte = msgByte;
        this.encryptType = encryptType;
    }
}
