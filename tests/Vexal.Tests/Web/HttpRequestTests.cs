/*
 * Tests the web request API against a real HTTP server on the loopback interface, with no outside
 * network. Respond chooses the answer by path, and the server keeps the requests it received, so a
 * test can compare both what was sent and what came back. Each test builds a request, passes it to
 * Fetch, and reads the finished operation's result, headers and data. xUnit makes a new instance
 * for each test case, so the list of received requests starts empty, which the checks for a single
 * request rely on.
 */
using System.IO.Compression;
using System.Net;
using System.Text;

namespace Vexal.Tests.Web;

public sealed class HttpRequestTests : WebTest
{
    /// <summary>
    /// Respond is static because a field initializer cannot refer to an instance method.
    /// </summary>
    private readonly LoopbackHttpServer _server = new(Respond);

    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    // /status/N answers N with body "body N"; /redirect sends to /status/200; /echo returns the request body
    // with its content type; /headers sets response headers; /gzip answers compressed.
    private static async Task Respond(HttpListenerContext context, byte[] requestBody)
    {
        var request = context.Request;
        var response = context.Response;
        string path = request.Url!.AbsolutePath;
        byte[] body;
        if (path.StartsWith("/status/"))
        {
            // The rest of the path must be a number; int.Parse throws on anything else.
            response.StatusCode = int.Parse(path["/status/".Length..]);
            // A 204 answer has no body under HTTP, so none is written.
            body = response.StatusCode == 204 ? [] : Encoding.UTF8.GetBytes($"body {response.StatusCode}");
        }
        else if (path == "/redirect")
        {
            response.Redirect("/status/200");
            body = [];
        }
        else if (path == "/echo")
        {
            // Answers "none" if the request named no type, so a missing header shows up in the
            // echo.
            response.ContentType = request.ContentType ?? "none";
            body = requestBody;
        }
        else if (path == "/headers")
        {
            response.AddHeader("X-Server-Note", "héllo");
            // Sent as two values under one name; the client is expected to join them as "a, b".
            response.AppendHeader("X-Multi", "a");
            response.AppendHeader("X-Multi", "b");
            body = "{}"u8.ToArray();
        }
        else if (path == "/gzip")
        {
            response.AddHeader("Content-Encoding", "gzip");
            using var packed = new MemoryStream();
            // The compressor must be disposed before the bytes are taken, since it writes its last
            // block and trailer only then. A using declaration here would close it too late and
            // cut the data short.
            using (var gzip = new GZipStream(packed, CompressionLevel.Fastest))
                gzip.Write(Encoding.UTF8.GetBytes(new string('z', 5000)));
            body = packed.ToArray();
        }
        else
        {
            response.StatusCode = 404;
            body = [];
        }
        // An answer to HEAD may not carry a body. The length has to be set before the first write,
        // because the headers go out with it; for gzip it is the compressed size, not the 5000
        // bytes the client ends up with.
        if (request.HttpMethod != "HEAD" && body.Length > 0)
        {
            response.ContentLength64 = body.Length;
            await response.OutputStream.WriteAsync(body);
        }
    }

    /// <summary>
    /// The redirect row expects the code and body of the target, so the client follows it by
    /// itself. Codes from 400 up are protocol errors, yet their bodies stay readable.
    /// </summary>
    [Theory]
    [InlineData("status/200", 200, WebRequestResult.Success, "body 200")]
    [InlineData("status/201", 201, WebRequestResult.Success, "body 201")]
    [InlineData("status/204", 204, WebRequestResult.Success, "")]
    [InlineData("redirect", 200, WebRequestResult.Success, "body 200")]
    [InlineData("status/400", 400, WebRequestResult.ProtocolError, "body 400")]
    [InlineData("status/404", 404, WebRequestResult.ProtocolError, "body 404")]
    [InlineData("status/503", 503, WebRequestResult.ProtocolError, "body 503")]
    public void Status_codes_map_to_result_kinds_and_error_bodies_are_kept(string path, int code, WebRequestResult result, string text)
    {
        using var request = WebRequest.Get(_server.BaseUrl + path);
        var operation = Fetch(request);

        Assert.Equal(result, operation.Result);
        Assert.Equal(code, operation.ResponseCode);
        Assert.Equal(text, operation.Text);
        Assert.Equal(Encoding.UTF8.GetBytes(text), operation.Data);
        if (result == WebRequestResult.Success)
            Assert.Null(operation.Error);
        else
            Assert.Contains(code.ToString(), operation.Error);
    }

    [Fact]
    public void Request_headers_reach_the_server_and_response_headers_are_readable_in_any_case()
    {
        using var request = WebRequest.Get(_server.BaseUrl + "headers");
        request.SetRequestHeader("Token", "abc 123");
        request.SetRequestHeader("Content-Type", "application/json");
        // Same name in another case, so this replaces the first value instead of adding a second
        // header.
        request.SetRequestHeader("token", "替换");
        var operation = Fetch(request);

        Assert.Equal(WebRequestResult.Success, operation.Result);
        var seen = Assert.Single(_server.Requests);
        // The value travels as UTF-8, but the listener turns each byte into one char. Going back
        // to bytes through Latin-1 and decoding them as UTF-8 restores the text.
        Assert.Equal("替换", Encoding.UTF8.GetString(Encoding.Latin1.GetBytes(seen.Headers["Token"])));
        Assert.Equal("application/json", seen.Headers["Content-Type"]);
        Assert.Equal("替换", request.GetRequestHeader("TOKEN"));
        Assert.Equal("héllo", operation.GetResponseHeader("x-server-note"));
        Assert.Equal("a, b", operation.GetResponseHeader("X-MULTI"));
        // The body is "{}", two bytes.
        Assert.Equal("2", operation.ResponseHeaders["content-length"]);
        Assert.Null(operation.GetResponseHeader("X-Absent"));
    }

    [Fact]
    public void Head_returns_headers_without_a_body_and_compressed_bodies_arrive_decoded()
    {
        using var head = WebRequest.Head(_server.BaseUrl + "status/200");
        var headOperation = Fetch(head);
        Assert.Equal(WebRequestResult.Success, headOperation.Result);
        // Checked before the second request is made, as the server would then hold two.
        Assert.Equal("HEAD", Assert.Single(_server.Requests).Method);
        Assert.Empty(headOperation.Data);

        using var gzip = WebRequest.Get(_server.BaseUrl + "gzip");
        var gzipOperation = Fetch(gzip);
        Assert.Equal(new string('z', 5000), gzipOperation.Text);
        // The data is already unpacked, so the header that described its packing is gone as well.
        Assert.Null(gzipOperation.GetResponseHeader("Content-Encoding"));
    }

    /// <summary>
    /// Each row holds the expected method, a function that makes the request, the expected content
    /// type and the expected bytes. A function is needed because this member is static, while the
    /// server's address is known only inside a test instance. The JSON row has a character that
    /// takes three bytes in UTF-8, so its seven chars must arrive as nine bytes.
    /// </summary>
    public static TheoryData<string, Func<string, WebRequest>, string, byte[]> Uploads()
    {
        var binary = BinaryPayload(100_000);
        return new()
        {
            { "POST", url => WebRequest.Post(url, "{\"名\":1}", "application/json"), "application/json", Encoding.UTF8.GetBytes("{\"名\":1}") },
            { "POST", url => WebRequest.Post(url, binary, "application/x-blob"), "application/x-blob", binary },
            { "PUT", url => WebRequest.Put(url, binary), "application/octet-stream", binary },
            { "PUT", url => WebRequest.Put(url, "text"), "text/plain; charset=utf-8", "text"u8.ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(Uploads))]
    public void Raw_bodies_are_sent_exactly_with_their_content_type(string method, Func<string, WebRequest> make, string contentType, byte[] body)
    {
        using var request = make(_server.BaseUrl + "echo");
        var operation = Fetch(request);

        Assert.Equal(WebRequestResult.Success, operation.Result);
        var seen = Assert.Single(_server.Requests);
        Assert.Equal(method, seen.Method);
        Assert.Equal(contentType, seen.Headers["Content-Type"]);
        // Compared at the server and again in the echo, so a fault in either direction shows.
        Assert.Equal(body, seen.Body);
        Assert.Equal(body, operation.Data);
        Assert.Equal(body.Length, operation.UploadedBytes);
        Assert.Equal(1f, operation.UploadProgress);
    }

    [Fact]
    public void A_multipart_form_carries_its_fields_and_file_part()
    {
        var file = BinaryPayload(3000);
        var form = new MultipartForm();
        form.AddField("player", "玩家 1");
        // An empty field must still be sent as a part with an empty body, not left out.
        form.AddField("empty", "");
        form.AddBinaryData("logtext", file, "logtext.dat", "application/octet-stream");
        using var request = WebRequest.Post(_server.BaseUrl + "echo", form);
        Assert.Equal(WebRequestResult.Success, Fetch(request).Result);

        var seen = Assert.Single(_server.Requests);
        var parts = ParseMultipart(seen.Body, seen.Headers["Content-Type"]);
        Assert.Equal(3, parts.Count);
        Assert.Equal("form-data; name=\"player\"", parts[0].Headers["Content-Disposition"]);
        Assert.Equal("玩家 1", Encoding.UTF8.GetString(parts[0].Body));
        Assert.Empty(parts[1].Body);
        Assert.Equal("form-data; name=\"logtext\"; filename=\"logtext.dat\"", parts[2].Headers["Content-Disposition"]);
        Assert.Equal("application/octet-stream", parts[2].Headers["Content-Type"]);
        Assert.Equal(file, parts[2].Body);
    }

    [Fact]
    public void A_body_that_is_no_image_is_a_data_processing_error()
    {
        // The transfer itself succeeds with "body 200"; only the handler's decoding fails, which
        // is why the result differs from a protocol error.
        using var request = WebRequest.Get(_server.BaseUrl + "status/200");
        request.DownloadHandler = new DownloadHandlerTexture();
        var operation = Fetch(request);

        Assert.Equal(WebRequestResult.DataProcessingError, operation.Result);
        Assert.Contains("no PNG or JPEG", operation.Error);
        Assert.Null(((DownloadHandlerTexture)request.DownloadHandler).Texture);
    }

    /// <summary>
    /// The limit is inclusive: 5000 bytes pass at 5000 and fail at 4999. For gzip it applies to the
    /// unpacked size, as the packed body is far smaller than either limit.
    /// </summary>
    [Theory]
    [InlineData("echo", 4999, false)]   // an announced length over the limit is refused before a byte is kept
    [InlineData("echo", 5000, true)]
    [InlineData("gzip", 4999, false)]   // no announced length: refused as the body grows past the limit
    [InlineData("gzip", 5000, true)]
    public void A_buffer_with_a_limit_fails_a_longer_body_and_keeps_none_of_it(string path, long limit, bool accepted)
    {
        using var request = WebRequest.Post(_server.BaseUrl + path, new string('z', 5000), "text/plain");
        request.DownloadHandler = new DownloadHandlerBuffer(limit);
        var operation = Fetch(request);

        Assert.Equal(accepted ? WebRequestResult.Success : WebRequestResult.DataProcessingError, operation.Result);
        // A refused body leaves no partial data behind.
        Assert.Equal(accepted ? 5000 : 0, operation.Data.Length);
        if (!accepted)
            Assert.Contains($"more than the {limit} bytes", operation.Error);
    }

    /// <summary>Splits a multipart/form-data body (RFC 7578) into its parts' headers and bytes.</summary>
    private static List<(Dictionary<string, string> Headers, byte[] Body)> ParseMultipart(byte[] body, string contentType)
    {
        string boundary = contentType.Split("boundary=")[1].Trim('"');
        Assert.StartsWith("multipart/form-data;", contentType);
        // Latin-1 maps bytes to chars one to one, so binary parts survive the split.
        string text = Encoding.Latin1.GetString(body);
        // A well-formed body begins with the delimiter, so the first section is empty, and the
        // closing delimiter leaves "--" and a line break as the last. The boundary must not occur
        // inside the data, or a part would be torn in two.
        var sections = text.Split("--" + boundary);
        Assert.Equal("", sections[0]);
        Assert.Equal("--\r\n", sections[^1]);
        var parts = new List<(Dictionary<string, string>, byte[])>();
        foreach (var section in sections[1..^1])
        {
            Assert.StartsWith("\r\n", section);
            Assert.EndsWith("\r\n", section);
            // The first blank line ends the headers; later ones belong to the body. Ordinal search
            // compares the chars exactly, without culture rules.
            int split = section.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            string head = Encoding.UTF8.GetString(Encoding.Latin1.GetBytes(section[2..split]));
            // Splitting into at most two pieces keeps any later ": " in the value. A header
            // repeated within a part makes ToDictionary throw.
            var headers = head.Split("\r\n").Select(line => line.Split(": ", 2)).ToDictionary(p => p[0], p => p[1], StringComparer.OrdinalIgnoreCase);
            // Skips the four chars of the blank line and drops the line break before the next
            // delimiter. For "\r\nA: b\r\n\r\nxy\r\n" the split is at 6, the header is chars 2 to
            // 5, and the body is chars 10 and 11, "xy".
            parts.Add((headers, Encoding.Latin1.GetBytes(section[(split + 4)..^2])));
        }
        return parts;
    }
}
