using Vexal;

namespace Vantor;

/// <summary>
/// The body transformations of socket messages, shared by every socket client of the process: the
/// byte substitution with its check code, the rolling XOR with the running send and receive keys, the
/// packet step of the send drain and the restore step of the receive drain. The tables and the key
/// schedule come from the deployment settings. Main thread only.
/// </summary>
public static class DataAnalyzer
{
    public static readonly int TCPHeadLength = TCP_HeadNew.Size;

    /// <summary>The running keys; both 0 until <see cref="MakeKeyPair"/> runs. They keep their values across messages, closes and reconnects.</summary>
    public static TagEncryptKey tagEncryptKey;

    private static DeploymentSettings? s_paramsOf;
    private static byte[] s_sendByteMap = [];
    private static byte[] s_recvByteMap = [];
    private static XorKeySchedule s_schedule;

    public static byte[] g_SendByteMap => Parameters().Send;

    public static byte[] g_RecvByteMap => Parameters().Recv;

    /// <summary>Substitutes <paramref name="data"/> in place with the send table; false, with nothing changed, for an empty array.</summary>
    public static bool mappedBuffer(byte[] data, out byte checkCode)
    {
        checkCode = 0;
        if (data.Length == 0)
            return false;
        checkCode = ByteSubstitution.Map(data, Parameters().Send);
        return true;
    }

    /// <summary>Substitutes <paramref name="data"/> in place with the receive table; true when the check code matches.</summary>
    public static bool unMappedBuffer(byte[] data, byte checkCode) => ByteSubstitution.Unmap(data, Parameters().Recv, checkCode);

    /// <summary>XORs <paramref name="data"/> in place with the running send key, advancing it.</summary>
    public static void EncryptBuffer(byte[] data) => Parameters().Schedule.Apply(data, ref tagEncryptKey.SendKey);

    /// <summary>XORs <paramref name="data"/> in place with the running receive key, advancing it.</summary>
    public static void CrevasseBuffer(byte[] data) => Parameters().Schedule.Apply(data, ref tagEncryptKey.ReceiveKey);

    /// <summary>
    /// Makes a new key pair from the general random generator (0 to 254 each), stores it as the
    /// running keys and returns it as the JSON text the servers expect.
    /// </summary>
    internal static string MakeKeyPair()
    {
        byte send = (byte)Random.Shared.Next(0, 255);
        byte receive = (byte)Random.Shared.Next(0, 255);
        tagEncryptKey = new TagEncryptKey { SendKey = send, ReceiveKey = receive };
        return KeyPairJson.Write(send, receive);
    }

    /// <summary>The bytes to send for a queued item, or null (logged) when they cannot be built.</summary>
    public static byte[]? EncryptMsgBuffer(SendMsgQueue item)
    {
        if (item.encryptType == EncryptFlags.Packet)
            return item.msgByte;
        try
        {
            var body = item.msgByte;
            int bodyLength = body.Length;
            int total = TCPHeadLength + bodyLength;
            if (Debug.DebugEnabled)                          // one line per sent message: not even built unless wanted
                Debug.LogDebug($"EncryptMsgBuffer msgID:{item.msgID} headLength:{TCPHeadLength} totalLength:{total}");
            byte checkCode = 0;
            if (bodyLength > 0)
            {
                if (EncryptFlags.Has(item.encryptType, EncryptFlags.Mapped) && !mappedBuffer(body, out checkCode))
                {
                    Debug.LogError(string.Format("msg:{0}===========Map加密失败!=======================", item.msgID));
                    return null;
                }
                if (EncryptFlags.Has(item.encryptType, EncryptFlags.Xor))
                {
                    if (body.Length != bodyLength)
                    {
                        Debug.LogError(string.Format("msg:{0}===========Xor加密失败!=======================", item.msgID));
                        return null;
                    }
                    EncryptBuffer(body);
                }
            }
            var packet = new byte[total];
            body.CopyTo(packet, TCPHeadLength);
            new TCP_HeadNew(unchecked((uint)item.msgID), item.encryptType, checkCode, (uint)bodyLength).WriteTo(packet);
            return packet;
        }
        catch (Exception e)
        {
            Debug.Log("EncryptAndSendCMD:" + e);
            return null;
        }
    }

    /// <summary>
    /// The plain body of a received message whose flags are not 0: staged through
    /// <paramref name="buffers"/>, then restored (<see cref="Restore"/>). Null (logged) when a step
    /// fails; the receive key has advanced over the body either way.
    /// </summary>
    public static byte[]? DataAnalysisNew(TCP_HeadNew head, byte[] body, ByteArrays buffers)
    {
        buffers.Write(body);
        var staged = buffers.Read(buffers.Length);
        return Restore(head, staged) ? staged : null;
    }

    /// <summary>
    /// Restores a received body in place: XOR-decrypted first, then substituted back and checked. False
    /// (logged) when a step fails, with the body part-restored; the receive key has advanced over the
    /// body either way.
    /// </summary>
    internal static bool Restore(in TCP_HeadNew head, Span<byte> body)
    {
        var parameters = Parameters();
        if (EncryptFlags.Has(head.EncryptType, EncryptFlags.Xor))
        {
            if (body.Length != head.DataLen)
            {
                Debug.LogError(string.Format("msg:{0}===========Xor解密失败!=======================", head.MsgId));
                return false;
            }
            parameters.Schedule.Apply(body, ref tagEncryptKey.ReceiveKey);
        }
        if (EncryptFlags.Has(head.EncryptType, EncryptFlags.Mapped) && !ByteSubstitution.Unmap(body, parameters.Recv, head.CheckCode))
        {
            Debug.LogError(string.Format("msg:{0}===========Map解密失败!=======================checkCode:{1}, bodyLength: {2}", head.MsgId, head.CheckCode, body.Length));
            return false;
        }
        return true;
    }

    private static (byte[] Send, byte[] Recv, XorKeySchedule Schedule) Parameters()
    {
        var settings = DeploymentSettings.Current;
        if (!ReferenceEquals(settings, s_paramsOf))
        {
            s_sendByteMap = NetworkSettings.SendByteMap(settings);
            s_recvByteMap = NetworkSettings.RecvByteMap(settings);
            s_schedule = NetworkSettings.KeySchedule(settings);
            s_paramsOf = settings;
        }
        return (s_sendByteMap, s_recvByteMap, s_schedule);
    }
}
