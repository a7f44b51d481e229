/*
 * Gives derived tests a running pair of servers and the helpers to talk to them. The constructor
 * makes the content folder, then the servers, then a client on the address they ended up with, so
 * each step relies on the one before. Start is used by both the constructor and Restart, which is
 * why a restart finds the same files. The request helpers go through Web, while the servers'
 * messages gather in a queue that AssertRefused searches.
 */
using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace Vantor.DevServer.Tests;

/// <summary>
/// The development servers started together on free loopback ports, with the content folder, the
/// database and the upload folder in a temporary folder, a web client for the HTTP server and the
/// servers' log collected.
/// </summary>
public abstract class ServersTest : IDisposable
{
    /// <summary>
    /// Loaded once and shared by the derived test classes, so a test must not change it.
    /// </summary>
    protected static readonly DevServerSettings Settings = DevServerSettings.Load();

    private readonly TempFolder _folder = new("devserver-");
    /// <summary>
    /// The servers may log from their own threads while a test reads, hence the concurrent queue.
    /// It outlives Restart, so lines from before a restart stay in it.
    /// </summary>
    private readonly ConcurrentQueue<string> _log = new();

    protected ServersTest()
    {
        ContentFolder = _folder.Combine("content");
        // ContentFolder must be set and created before Start, which passes it to the servers.
        Directory.CreateDirectory(ContentFolder);
        Servers = Start();
        Web = new System.Net.Http.HttpClient { BaseAddress = new Uri(Servers.Http.BaseUrl) };
    }

    protected string Root => _folder.Path;

    protected string ContentFolder { get; }

    protected string DatabasePath => _folder.Combine("accounts.db");

    protected string UploadFolder => _folder.Combine("uploads");

    protected DevServers Servers { get; private set; }

    protected System.Net.Http.HttpClient Web { get; }

    /// <summary>
    /// Copies the queue at each read, so a list taken earlier does not grow.
    /// </summary>
    protected IReadOnlyList<string> Log => [.. _log];

    /// <summary>Stops the servers and starts them again on the same files and ports.</summary>
    protected void Restart()
    {
        // The ports are read before the servers are disposed and passed on explicitly, because 0
        // would pick new ones and leave Web with a dead address. The old servers must go first to
        // free those ports and the database.
        var (httpPort, gamePort) = (Servers.Http.Port, Servers.Game.Port);
        Servers.Dispose();
        Servers = Start(httpPort, gamePort);
    }

    protected async Task<string> LoginAsync(string deviceId)
    {
        using var response = await Web.PostAsJsonAsync("/api/login/guest", new { deviceId });
        // Uses Assert.True so that a failure prints the servers' log, which an equality check on
        // the status would not show.
        Assert.True(200 == (int)response.StatusCode, string.Join("\n", Log));
        return (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("token").GetString()!;
    }

    /// <summary>
    /// The body is read as JSON whatever the status, so refusals can be inspected as well. A route
    /// that answers with something other than JSON makes this throw, so such tests use Web
    /// directly.
    /// </summary>
    protected async Task<(int Status, JsonElement Body)> SendAsync(HttpMethod method, string path, string? token = null, object? json = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (json is not null)
            request.Content = JsonContent.Create(json);
        using var response = await Web.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadFromJsonAsync<JsonElement>());
    }

    protected async Task<long> CoinsAsync(string token)
    {
        var (status, body) = await SendAsync(HttpMethod.Get, "/api/coins", token);
        Assert.Equal(200, status);
        return body.GetProperty("coins").GetInt64();
    }

    /// <summary>Asserts the JSON error shape with <paramref name="status"/> and that the refusal was logged.</summary>
    protected void AssertRefused(int status, int actualStatus, JsonElement body)
    {
        Assert.Equal(status, actualStatus);
        Assert.Equal(status, body.GetProperty("code").GetInt32());
        Assert.False(string.IsNullOrWhiteSpace(body.GetProperty("msg").GetString()));
        // The log line is matched by its start, for example "http: 404 for ", so the rest of its
        // wording may change freely.
        Assert.Contains(Log, line => line.StartsWith($"http: {status} for ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Goes in reverse order of creation. The folder comes last because the servers keep their
    /// database and uploads in it.
    /// </summary>
    public void Dispose()
    {
        Web.Dispose();
        Servers.Dispose();
        _folder.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// A port of 0 lets the system choose a free one, so test classes can run side by side without
    /// clashing.
    /// </summary>
    private DevServers Start(int httpPort = 0, int gamePort = 0) => DevServers.Start(Settings, new DevServerOverrides
    {
        HttpPort = httpPort,
        GamePort = gamePort,
        ContentFolder = ContentFolder,
        Database = DatabasePath,
        LogUploadFolder = UploadFolder,
    }, _log.Enqueue);
}
