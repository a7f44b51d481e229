using System.Net.Sockets;

namespace Vantor;

/// <summary>
/// Writes one connection's packets in the order their sends were started, each packet whole, with
/// at most one write outstanding. A failed write reports its socket error once and stops the sender.
/// </summary>
internal sealed class PacketSender(Socket socket, Action<SocketError> failed)
{
    private readonly Lock _gate = new();
    private readonly Queue<byte[]> _pending = new();
    private bool _writing;
    private bool _stopped;

    public void Send(byte[] packet)
    {
        lock (_gate)
        {
            if (_stopped)
                return;
            _pending.Enqueue(packet);
            if (_writing)
                return;
            _writing = true;
        }
        _ = WriteAll();
    }

    private async Task WriteAll()
    {
        while (true)
        {
            byte[] packet;
            lock (_gate)
            {
                if (!_pending.TryDequeue(out packet!))
                {
                    _writing = false;
                    return;
                }
            }
            try
            {
                for (int sent = 0; sent < packet.Length;)
                    sent += await socket.SendAsync(packet.AsMemory(sent), SocketFlags.None).ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                lock (_gate)
                {
                    _stopped = true;
                    _pending.Clear();
                }
                failed(e is SocketException se ? se.SocketErrorCode : SocketError.OperationAborted);
                return;
            }
        }
    }
}
