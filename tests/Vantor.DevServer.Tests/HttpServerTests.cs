/*
 * Checks the HTTP side of the development server: remote configuration, content files, log uploads
 * and error answers. ServersTest supplies the running servers, the web client and the folders.
 * Tests put files into the content folder with WriteContent while the server runs, then request
 * them through the web client, or through RawGetAsync where the path must reach the server
 * unaltered. Error answers are expected to be JSON throughout, so most go through Json and
 * AssertRefused.
 */
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Vantor.DevServer.Tests;

public sealed class HttpServerTests : ServersTest
{
    [Fact]
    public async Task The_remote_configuration_names_this_server_and_the_settings_versions()
    {
        using var response = await Web.GetAsync("/config/domain?pid=3&xRand=4711");
        Assert.Equal(200, (int)response.StatusCode);
        var root = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
        Assert.Equal(200, root.GetProperty("code").GetInt32());
        var data = root.GetProperty("data");
        Assert.Equal(Servers.Http.BaseUrl, data.GetProperty("UpdateServer").GetString());
        // The API address is the base URL with /api added, while the update and web addresses are
        // the bare base URL.
        Assert.Equal(Servers.Http.BaseUrl + "/api", data.GetProperty("APIServer").GetString());
        Assert.Equal(Servers.Http.BaseUrl, data.GetProperty("WebServer").GetString());
        var version = data.GetProperty("Version");
        Assert.Equal(Settings.RemoteConfig.ResourceVersion, version.GetProperty("resourceVersion").GetInt32());
        Assert.Equal(Settings.RemoteConfig.ApkVersion, version.GetProperty("apkVersion").GetInt32());
        Assert.Equal(Settings.RemoteConfig.AppUpdate, version.GetProperty("appUpdate").GetBoolean());
        Assert.StartsWith("http://127.0.0.1:", Servers.Http.BaseUrl);
    }

    [Fact]
    public async Task The_configuration_announces_the_published_hall_version_as_soon_as_it_changes()
    {
        // Sends a new request at each call, so every value is what the server announces at that
        // moment.
        async Task<int> HallVersion()
        {
            using var response = await Web.GetAsync("/config/domain?pid=1");
            var root = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
            return root.GetProperty("data").GetProperty("Version").GetProperty("resourceVersion").GetInt32();
        }

        // As long as no ResVersion.txt is published, the version comes from the settings. Once the
        // file exists its number wins, and the step from 7 to 8 shows that the first value read is
        // not kept.
        Assert.Equal(Settings.RemoteConfig.ResourceVersion, await HallVersion());
        WriteContent("Android/ThemeA/ResVersion.txt", Encoding.ASCII.GetBytes("7"));
        Assert.Equal(7, await HallVersion());
        WriteContent("Android/ThemeA/ResVersion.txt", Encoding.ASCII.GetBytes("8"));
        Assert.Equal(8, await HallVersion());
    }

    /// <summary>
    /// The channel pid is missing, not a number, negative or given twice; in the last case pid is
    /// fine but xRand is not a number. Leaving xRand out is allowed, as the hall version test does.
    /// </summary>
    [Theory]
    [InlineData("/config/domain")]
    [InlineData("/config/domain?pid=abc&xRand=1")]
    [InlineData("/config/domain?pid=-1&xRand=1")]
    [InlineData("/config/domain?pid=1&pid=2")]
    [InlineData("/config/domain?pid=1&xRand=x")]
    public async Task A_configuration_request_without_a_decimal_channel_is_refused(string path)
    {
        using var response = await Web.GetAsync(path);
        AssertRefused(400, (int)response.StatusCode, await Json(response));
    }

    [Fact]
    public async Task Content_files_are_served_whole_with_their_length()
    {
        // The cast keeps the low byte, so the values wrap: index 37 gives 259, stored as 3. The
        // varied pattern reveals lost or swapped blocks, and 70,000 bytes do not fit into a single
        // 64 KiB buffer.
        var bundle = Enumerable.Range(0, 70_000).Select(i => (byte)(i * 7)).ToArray();
        WriteContent("Android/ThemeA/bundles/hall.vexal3d", bundle);
        WriteContent("Android/ThemeA/files.txt", Encoding.UTF8.GetBytes("bundles/hall.vexal3d|abc|70000\n"));
        using var response = await Web.GetAsync("/Android/ThemeA/bundles/hall.vexal3d");
        Assert.Equal(200, (int)response.StatusCode);
        Assert.Equal(bundle.Length, response.Content.Headers.ContentLength);
        Assert.Equal(bundle, await response.Content.ReadAsByteArrayAsync());
        Assert.Equal("bundles/hall.vexal3d|abc|70000\n", await Web.GetStringAsync("/Android/ThemeA/files.txt"));
    }

    /// <summary>
    /// The cases cover folders, a missing file, climbing out with plain and percent-encoded dots or
    /// slashes, a temporary file of the packer and a dot file. The last two exist on disk and must
    /// still be refused.
    /// </summary>
    [Theory]
    [InlineData("/Android")]
    [InlineData("/Android/ThemeA/")]
    [InlineData("/Android/ThemeA/missing.bin")]
    [InlineData("/../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/Android/..%2f..%2fsecret.txt")]
    [InlineData("/Android/%2e%2e/%2e%2e/secret.txt")]
    [InlineData("/Android/ThemeA/files.txt.vantor-pack-tmp")]
    [InlineData("/.hidden")]
    public async Task Folders_missing_files_and_paths_out_of_the_folder_are_not_served(string path)
    {
        // Every planted text contains "file-" or "-file", so the two checks on the body notice a
        // leak whichever file it comes from.
        WriteContent("Android/ThemeA/files.txt", Encoding.UTF8.GetBytes("file-in-folder"));
        WriteContent("Android/ThemeA/files.txt.vantor-pack-tmp", Encoding.UTF8.GetBytes("half-written-file"));
        WriteContent(".hidden", Encoding.UTF8.GetBytes("hidden-file"));
        File.WriteAllText(Path.Combine(Root, "secret.txt"), "file-outside");
        // Sent as written: a web client would normalise the dot segments before sending.
        var (status, body) = await RawGetAsync(path);
        // Any 4xx status will do, as the reason differs between the paths, but the JSON body must
        // repeat the status that was sent.
        Assert.InRange(status, 400, 499);
        Assert.DoesNotContain("-file", body);
        Assert.DoesNotContain("file-", body);
        Assert.Contains("\"code\":" + status, body);
    }

    [Fact]
    public async Task A_log_upload_is_kept_and_answered_true()
    {
        var log = Encoding.UTF8.GetBytes("2026-12-23 10:00:00 started\n2026-12-23 10:00:01 FindError at Main\n");
        using var form = new MultipartFormDataContent();
        var file = new ByteArrayContent(log);
        file.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        // The part name "logtext" is what the server looks for. The file name tries to climb out
        // of the upload folder, and the last assertion makes sure that no file of that name
        // appears under Root.
        form.Add(file, "logtext", "../../logtext.dat");
        using var response = await Web.PostAsync("/WS/LogInterface.ashx", form);
        Assert.Equal("true", await response.Content.ReadAsStringAsync());
        var kept = Assert.Single(Directory.GetFiles(UploadFolder));
        // The content is compared byte for byte, so the log must be stored without re-encoding or
        // changed line ends.
        Assert.Equal(log, File.ReadAllBytes(kept));
        Assert.Empty(Directory.GetFiles(Root, "logtext.dat", SearchOption.AllDirectories));
    }

    [Fact]
    public async Task A_log_upload_without_the_file_part_is_refused()
    {
        using (var json = await Web.PostAsync("/WS/LogInterface.ashx", new StringContent("{}", Encoding.UTF8, "application/json")))
            AssertRefused(400, (int)json.StatusCode, await Json(json));
        // A proper multipart form whose only part has another name; the request before it was not
        // multipart at all. Both must give 400.
        using var form = new MultipartFormDataContent { { new ByteArrayContent([1, 2]), "other", "other.dat" } };
        using var response = await Web.PostAsync("/WS/LogInterface.ashx", form);
        AssertRefused(400, (int)response.StatusCode, await Json(response));
        // The folder may not exist when nothing was ever uploaded, and listing a missing folder
        // throws, so its existence is tested first.
        Assert.False(Directory.Exists(UploadFolder) && Directory.EnumerateFiles(UploadFolder).Any());
    }

    [Fact]
    public async Task Unknown_routes_and_wrong_methods_get_a_json_error()
    {
        // A known route with the wrong method gives 405, whereas a route that does not exist gives
        // 404 whatever the method.
        using (var wrongMethod = await Web.GetAsync("/api/login/guest"))
            AssertRefused(405, (int)wrongMethod.StatusCode, await Json(wrongMethod));
        using var unknown = await Web.PostAsync("/api/nothing", new StringContent("{}"));
        AssertRefused(404, (int)unknown.StatusCode, await Json(unknown));
    }

    /// <summary>
    /// Creates missing folders and overwrites an existing file, which lets a test publish a newer
    /// version under the same name.
    /// </summary>
    private void WriteContent(string relative, byte[] bytes)
    {
        var path = Path.Combine(ContentFolder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Writes the request by hand over TCP so that the path arrives exactly as given. The path goes
    /// into the request line unescaped and must not contain spaces.
    /// </summary>
    private async Task<(int Status, string Body)> RawGetAsync(string path)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync("127.0.0.1", Servers.Http.Port);
        var stream = tcp.GetStream();
        // Connection: close makes the server end the stream after its answer; without it
        // ReadToEndAsync would keep waiting on an open connection.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var response = await reader.ReadToEndAsync();
        var statusLine = response[..response.IndexOf('\r')];
        // From "HTTP/1.1 404 Not Found" the second word gives 404, and the body starts four
        // characters after the start of the blank line. Transfer framing, if any, stays in the
        // body, so callers should search it and not compare it whole.
        return (int.Parse(statusLine.Split(' ')[1]), response[(response.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4)..]);
    }

    /// <summary>
    /// Throws when the body is not JSON, so using it on a refusal also checks the format of the
    /// error.
    /// </summary>
    private static async Task<JsonElement> Json(HttpResponseMessage response) =>
        JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
}
