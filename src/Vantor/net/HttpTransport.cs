using System.Net.Sockets;
using NetHttp = System.Net.Http;

namespace Vantor;

/// <summary>
/// The one HTTP connection pool of the shell's web calls. Each request carries its own connect
/// time-out, applied by the connect step, so that a connect that hangs is told apart from a slow answer.
/// </summary>
internal static class HttpTransport
{
    public static readonly NetHttp.HttpRequestOptionsKey<TimeSpan> ConnectTimeout = new("Vantor.ConnectTimeout");

    private static readonly Lazy<NetHttp.HttpClient> s_client = new(Create);

    public static NetHttp.HttpClient Client => s_client.Value;

    private static NetHttp.HttpClient Create()
    {
        var handler = new NetHttp.SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            UseCookies = false,
            AutomaticDecompression = System.Net.DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectCallback = ConnectAsync,
        };
        return new NetHttp.HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    private static async ValueTask<Stream> ConnectAsync(NetHttp.SocketsHttpConnectionContext context, CancellationToken cancellation)
    {
        var timeout = context.InitialRequestMessage.Options.TryGetValue(ConnectTimeout, out var t) ? t : Timeout.InfiniteTimeSpan;
        using var deadline = new CancellationTokenSource(timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellation, deadline.Token);
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, linked.Token).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch (OperationCanceledException e) when (deadline.IsCancellationRequested && !cancellation.IsCancellationRequested)
        {
            socket.Dispose();
            throw new HttpConnectTimeoutException($"No connection to {context.DnsEndPoint.Host}:{context.DnsEndPoint.Port} within {timeout.TotalSeconds:0.###} s.", e);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}

/// <summary>The connect step of a request ran out of time.</summary>
internal sealed class HttpConnectTimeoutException(string message, Exception inner) : Exception(message, inner);
