using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vexal;

/// <summary>
/// The one HTTP client of the process. Certificates are verified by the platform; gzip, deflate and
/// brotli responses are decompressed on the fly (so a download handler sees the decoded body, and the
/// response has no Content-Encoding). Cookies are not kept between requests;
/// header values beyond ASCII are UTF-8. Time-outs are per request, the connect time-out included
/// (<see cref="ConnectTimeout"/> in the request's options).
/// </summary>
internal static class SharedHttp
{
    /// <summary>How long opening a connection for the request may take; 30 s when the request sets none.</summary>
    public static readonly HttpRequestOptionsKey<TimeSpan> ConnectTimeout = new("Vexal.ConnectTimeout");

    private static readonly TimeSpan DefaultConnectTimeout = TimeSpan.FromSeconds(30);
    private static readonly Lazy<HttpClient> s_client = new(Create);

    public static HttpClient Client => s_client.Value;

    private static HttpClient Create()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 10,
            UseCookies = false,
            ConnectCallback = ConnectAsync,
            // Recycle pooled connections so DNS changes are picked up in long sessions.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            // Header values beyond ASCII travel as UTF-8 both ways.
            RequestHeaderEncodingSelector = (_, _) => Encoding.UTF8,
            ResponseHeaderEncodingSelector = (_, _) => Encoding.UTF8,
        };
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    private static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken cancellation)
    {
        var limit = context.InitialRequestMessage.Options.TryGetValue(ConnectTimeout, out var set) ? set : DefaultConnectTimeout;
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        timer.CancelAfter(limit);
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, timer.Token);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch (OperationCanceledException) when (!cancellation.IsCancellationRequested)
        {
            socket.Dispose();
            throw new TimeoutException($"no connection to {context.DnsEndPoint.Host}:{context.DnsEndPoint.Port} within {limit.TotalSeconds:0.###} s");
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}
