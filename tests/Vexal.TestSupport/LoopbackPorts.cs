using System.Net;
using System.Net.Sockets;

namespace Vexal.TestSupport;

/// <summary>Ports on 127.0.0.1 for tests that start servers, or that need an address where nothing listens.</summary>
public static class LoopbackPorts
{
    /// <summary>A TCP port on 127.0.0.1 that was free a moment ago; until something takes it, connects to it are refused.</summary>
    public static int Free()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        try
        {
            return ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        finally
        {
            probe.Stop();
        }
    }

    /// <summary>"http://127.0.0.1:port" on a free port, without a trailing "/": connections are refused.</summary>
    public static string RefusingUrl() => $"http://127.0.0.1:{Free()}";

    /// <summary>True once something accepts connections on the port.</summary>
    public static bool Accepts(int port)
    {
        using var client = new TcpClient();
        try
        {
            client.Connect(IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
