/*
 * Tests downloads against servers whose timing and bytes are scripted on raw TCP. TrickleServer
 * sends a head and the first 1000 bytes, then blocks on the semaphore _sendRest until a test
 * releases it, which lets a test inspect a half-finished transfer without depending on timing.
 * Tests that need this middle state call Send and RunUntil themselves; the others use Fetch, which
 * runs frames until the request is done. The remaining tests cover time-outs, file downloads, TLS
 * and bad addresses.
 */
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using static Vexal.TestSupport.RawTcpServer;

namespace Vexal.Tests.Web;

/// <summary>Progress, time-out, abort and failure against servers that stall, trickle or break off.</summary>
public sealed class TransferTests : WebTest
{
    /// <summary>
    /// Must stay below Total, so that a transfer can be caught halfway: 1000 of 5000 bytes is a
    /// progress of 0.2.
    /// </summary>
    private const int FirstPart = 1000;
    private const int Total = 5000;
    private static readonly byte[] Payload = BinaryPayload(Total);
    /// <summary>
    /// Starts at 0, so the server waits until a test calls Release. xUnit builds a new instance of
    /// the class for each test case, so a release cannot leak into another one.
    /// </summary>
    private readonly SemaphoreSlim _sendRest = new(0);

    /// <summary>
    /// How a download ends after its first part. The server acts out the first two; for Abort and
    /// Dispose the test ends the request while the server is still waiting.
    /// </summary>
    public enum Ending { Completes, ServerCloses, Abort, Dispose }

    /// <summary>Sends the head and the first part, waits for the test, then ends as told.</summary>
    private RawTcpServer TrickleServer(bool chunked, Ending ending = Ending.Completes) => new(async (stream, stop) =>
    {
        await ReadHeadAsync(stream, stop);
        await WriteAsync(stream, "HTTP/1.1 200 OK\r\n" + (chunked ? "Transfer-Encoding: chunked" : $"Content-Length: {Total}") + "\r\n\r\n", stop);
        await WritePart(stream, Payload.AsMemory(0, FirstPart), chunked, stop);
        await _sendRest.WaitAsync(stop);
        // Leaves the body 4000 bytes short of the announced Content-Length, which the client has
        // to notice as a broken transfer.
        if (ending == Ending.ServerCloses)
            return;
        await WritePart(stream, Payload.AsMemory(FirstPart), chunked, stop);
        if (chunked)
            await WriteAsync(stream, "0\r\n\r\n", stop);
        // Keeps the connection open after the last byte, so the client has to recognise the end of
        // the body by its length or the zero chunk, not by the connection closing.
        await Task.Delay(Timeout.Infinite, stop);
    });

    /// <summary>
    /// In chunked form a part is framed by its length in hexadecimal and a closing line break: 1000
    /// bytes are announced as "3e8", 4000 as "fa0". An empty part would be written as the zero
    /// chunk that ends the body, so parts must not be empty.
    /// </summary>
    private static async Task WritePart(Stream stream, ReadOnlyMemory<byte> part, bool chunked, CancellationToken stop)
    {
        if (chunked)
            await WriteAsync(stream, $"{part.Length:x}\r\n", stop);
        await stream.WriteAsync(part, stop);
        if (chunked)
            await WriteAsync(stream, "\r\n", stop);
        await stream.FlushAsync(stop);
    }

    public override void Dispose()
    {
        _sendRest.Dispose();
        base.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Progress_counts_bytes_as_they_arrive_and_reaches_one(bool chunked)
    {
        using var server = TrickleServer(chunked);
        using var request = WebRequest.Get(server.BaseUrl);
        var operation = request.Send();

        // An exact count is a sound condition here, because the server cannot send byte 1001
        // before the release below.
        RunUntil(() => operation.DownloadedBytes == FirstPart);
        Assert.False(operation.IsDone);
        Assert.Equal(200, operation.ResponseCode);
        // The fraction needs an announced length; a chunked body has none.
        Assert.Equal(chunked ? 0f : (float)FirstPart / Total, operation.DownloadProgress, 3);

        _sendRest.Release();
        RunUntil(() => operation.IsDone);
        Assert.Equal(WebRequestResult.Success, operation.Result);
        Assert.Equal(Total, operation.DownloadedBytes);
        Assert.Equal(1f, operation.DownloadProgress);
        Assert.Equal(Payload, operation.Data);
    }

    [Fact]
    public void A_server_that_never_answers_times_out_as_a_connection_error()
    {
        using var server = NeverAnswering();
        using var request = WebRequest.Get(server.BaseUrl);
        // Well under the 10 seconds Fetch allows by default, so the request's own limit ends the
        // wait first.
        request.TimeoutSeconds = 1;
        var operation = Fetch(request);

        Assert.Equal(WebRequestResult.ConnectionError, operation.Result);
        Assert.StartsWith("Request timeout", operation.Error);
        Assert.Equal(0, operation.ResponseCode);
    }

    /// <summary>
    /// Where the server stops: before any response byte, or after the head and the first 1000 bytes
    /// of the body.
    /// </summary>
    public enum Silence { NoAnswer, MidBody }

    [Theory]
    [InlineData(Silence.NoAnswer)]
    [InlineData(Silence.MidBody)]
    public void A_server_that_goes_silent_fails_the_request_after_the_read_time_out(Silence silence)
    {
        // The MidBody case never releases _sendRest, so the trickling server stalls for good after
        // its first part.
        using var server = silence == Silence.MidBody ? TrickleServer(chunked: false) : NeverAnswering();
        using var request = WebRequest.Get(server.BaseUrl);
        request.ReadTimeoutSeconds = 1;
        var operation = Fetch(request);

        Assert.Equal(WebRequestResult.ConnectionError, operation.Result);
        Assert.Equal($"Request timeout: 127.0.0.1:{server.Port} sent nothing for 1 s", operation.Error);
        // Bytes that came before the silence still count, although the request fails.
        Assert.Equal(silence == Silence.MidBody ? FirstPart : 0, operation.DownloadedBytes);
    }

    [Fact]
    public void The_read_time_out_limits_the_wait_between_bytes_not_the_whole_transfer()
    {
        using var server = new RawTcpServer(async (stream, stop) =>
        {
            await ReadHeadAsync(stream, stop);
            await WriteAsync(stream, "HTTP/1.1 200 OK\r\nContent-Length: 8\r\n\r\n", stop);
            // Eight pauses of 300 ms make about 2.4 s in total, beyond the 1 s limit, while each
            // single gap stays well inside it. A limit on the whole transfer would fail here.
            for (int i = 0; i < 8; i++)
            {
                await Task.Delay(300, stop);
                await WriteAsync(stream, "x", stop);
            }
        });
        using var request = WebRequest.Get(server.BaseUrl);
        request.ReadTimeoutSeconds = 1;
        var operation = Fetch(request);

        Assert.Equal(WebRequestResult.Success, operation.Result);
        Assert.Equal("xxxxxxxx", operation.Text);
    }

    [Fact]
    public void A_connection_that_does_not_open_fails_after_the_connect_time_out()
    {
        using var listener = new HangingListener();
        using var request = WebRequest.Get($"http://127.0.0.1:{listener.Port}/");
        request.ConnectTimeoutSeconds = 1;
        var operation = Fetch(request);

        Assert.Equal(WebRequestResult.ConnectionError, operation.Result);
        Assert.Equal($"Cannot connect to destination host: no connection to 127.0.0.1:{listener.Port} within 1 s", operation.Error);
    }

    [Theory]
    [InlineData(Ending.Completes)]
    [InlineData(Ending.ServerCloses)]
    [InlineData(Ending.Abort)]
    [InlineData(Ending.Dispose)]
    public void A_file_download_replaces_the_target_only_when_complete(Ending ending)
    {
        string target = Path.Combine(DataDir, "new folder", "sub", "download.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // An older file at the target shows whether a failed download leaves the previous content
        // alone.
        File.WriteAllText(target, "older copy");
        using var server = TrickleServer(chunked: false, ending);
        // Not a using declaration, because disposing the request is itself one of the endings. In
        // that case the later Dispose is a second call, which has to be harmless.
        var request = WebRequest.Get(server.BaseUrl);
        request.DownloadHandler = new DownloadHandlerFile(target);
        var operation = request.Send();

        RunUntil(() => operation.DownloadedBytes == FirstPart);
        // Until the end, the data goes to a ".part" file beside the target, and the bytes counted
        // so far must already be visible in it.
        Assert.Equal(FirstPart, new FileInfo(target + ".part").Length);
        // The last branch serves both Completes and ServerCloses: the release wakes the server,
        // which then sends the rest or returns early.
        if (ending == Ending.Abort)
            request.Abort();
        else if (ending == Ending.Dispose)
            request.Dispose();
        else
            _sendRest.Release();
        RunUntil(() => operation.IsDone);
        request.Dispose();

        Assert.False(File.Exists(target + ".part"));
        if (ending == Ending.Completes)
        {
            Assert.Equal(WebRequestResult.Success, operation.Result);
            Assert.Equal(Payload, File.ReadAllBytes(target));
            // With a file handler the body goes to disk only, so the operation holds no data.
            Assert.Empty(operation.Data);
            return;
        }
        Assert.Equal(WebRequestResult.ConnectionError, operation.Result);
        Assert.Equal("older copy", File.ReadAllText(target));
        if (ending == Ending.ServerCloses)
            Assert.Contains("closed the connection", operation.Error);
        else
            Assert.Equal("Request aborted", operation.Error);
    }

    [Fact]
    public void A_file_download_creates_its_folder_and_an_error_response_writes_no_file()
    {
        using var server = new RawTcpServer(async (stream, stop) =>
        {
            var head = await ReadHeadAsync(stream, stop);
            bool missing = head.StartsWith("GET /missing");
            await WriteAsync(stream, missing ? "HTTP/1.1 404 Not Found\r\nContent-Length: 7\r\n\r\nno file" : "HTTP/1.1 200 OK\r\nContent-Length: 4\r\n\r\ndata", stop);
        });
        string folder = Path.Combine(DataDir, "fresh", "folder");

        using var found = WebRequest.Get(server.BaseUrl + "present");
        found.DownloadHandler = new DownloadHandlerFile(Path.Combine(folder, "present.txt"));
        Assert.Equal(WebRequestResult.Success, Fetch(found).Result);
        Assert.Equal("data", File.ReadAllText(Path.Combine(folder, "present.txt")));

        using var missing = WebRequest.Get(server.BaseUrl + "missing");
        missing.DownloadHandler = new DownloadHandlerFile(Path.Combine(folder, "missing.txt"));
        var operation = Fetch(missing);
        Assert.Equal(WebRequestResult.ProtocolError, operation.Result);
        // The body of an error response stays readable as text even though a file handler was set.
        Assert.Equal("no file", operation.Text);
        // The exact list also rules out a leftover "missing.txt.part".
        Assert.Equal(["present.txt"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_self_signed_https_server_is_rejected()
    {
        using var key = RSA.Create(2048);
        var certRequest = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        // The certificate names the address being called and is valid from yesterday to tomorrow,
        // so neither name nor date is a reason to refuse it; what remains is that no trusted
        // authority issued it.
        names.AddIpAddress(System.Net.IPAddress.Loopback);
        certRequest.CertificateExtensions.Add(names.Build());
        using var ephemeral = certRequest.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Exporting and reloading gives the certificate a key that TLS on Windows can use, since
        // SslStream there does not accept a purely ephemeral one.
        using var certificate = X509CertificateLoader.LoadPkcs12(ephemeral.Export(X509ContentType.Pfx), null);
        // Counts connections that reach the server, before TLS starts. It proves that the failure
        // was not a mere failure to connect; the handler runs outside the test's own flow, hence
        // Interlocked.
        int handshakes = 0;
        using var server = new RawTcpServer(async (stream, stop) =>
        {
            Interlocked.Increment(ref handshakes);
            await using var tls = new SslStream(stream);
            await tls.AuthenticateAsServerAsync(certificate);
            await ReadHeadAsync(tls, stop);
            await WriteAsync(tls, "HTTP/1.1 200 OK\r\nContent-Length: 6\r\n\r\nsecret", stop);
        });
        using var request = WebRequest.Get($"https://127.0.0.1:{server.Port}/");
        var operation = Fetch(request);

        Assert.Equal(WebRequestResult.ConnectionError, operation.Result);
        Assert.StartsWith("Secure connection failed", operation.Error);
        // Nothing of the body "secret" may reach the caller.
        Assert.Equal("", operation.Text);
        Assert.True(handshakes > 0);
    }

    [Theory]
    [InlineData("refused", "Cannot connect to destination host")]
    [InlineData("not a url", "Malformed URL")]
    [InlineData("ftp://127.0.0.1/file", "Malformed URL")]
    [InlineData("file://otherhost/share/file", "must name a local file")]
    public void Unreachable_or_malformed_targets_are_connection_errors(string url, string error)
    {
        // Attribute arguments must be constants, so "refused" marks the case whose port is chosen
        // only at run time.
        if (url == "refused")
            url = $"http://127.0.0.1:{LoopbackPorts.Free()}/";
        // Even a malformed address is accepted here; the error is expected from the finished
        // operation, not as an exception.
        using var request = WebRequest.Get(url);
        var operation = Fetch(request);

        Assert.Equal(WebRequestResult.ConnectionError, operation.Result);
        Assert.Contains(error, operation.Error);
    }
}
