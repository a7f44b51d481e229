using System.Net;
using System.Text;

namespace Vexal;

/// <summary>
/// The one HTTP client of the process. Certificates are verified by the platform; gzip, deflate and
/// brotli responses are decompressed on the fly (so a download handler sees the decoded body, and the
/// response has no Content-Encoding). Cookies are not kept between requests;
/// header values beyond ASCII are UTF-8. Time-outs are per request.
/// </summary>
internal static class SharedHttp
{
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
            ConnectTimeout = TimeSpan.FromSeconds(30),
            // Recycle pooled connections so DNS changes are picked up in long sessions.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            // Header values beyond ASCII travel as UTF-8 both ways.
            RequestHeaderEncodingSelector = (_, _) => Encoding.UTF8,
            ResponseHeaderEncodingSelector = (_, _) => Encoding.UTF8,
        };
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
