using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Vantor.DevServer.Accounts;
using Vantor.DevServer.Attribution;
using Vantor.DevServer.Push;

namespace Vantor.DevServer.Http;

/// <summary>What the development HTTP server serves and where.</summary>
public sealed record DevHttpOptions
{
    public string Host { get; init; } = "127.0.0.1";

    /// <summary>0 for any free port.</summary>
    public int Port { get; init; }

    public required string ContentFolder { get; init; }

    public required string LogUploadFolder { get; init; }

    public required RemoteConfigSettings RemoteConfig { get; init; }

    public required AccountSettings Accounts { get; init; }

    /// <summary>Where the game server listens, named in the login answer; null when there is none.</summary>
    public Func<(string Host, int Port)?> GameServer { get; init; } = () => null;

    /// <summary>The push service's devices and streams.</summary>
    public PushHub Push { get; init; } = new();

    /// <summary>The collector's events; null serves no collector.</summary>
    public AttributionStore? Attribution { get; init; }

    /// <summary>The scheme the sample web game's messages use.</summary>
    public string WebViewScheme { get; init; } = "vantor";
}

/// <summary>
/// The development HTTP server: the remote configuration, the content files, the log upload, the
/// account API, the push service, the attribution collector and the sample web game (see README.md). Every refused request gets a JSON error and a log line.
/// Dispose to stop it.
/// </summary>
public sealed class DevHttpServer : IDisposable
{
    public const long MaxRequestBytes = 16 << 20;

    private readonly WebApplication _app;

    private DevHttpServer(WebApplication app, string baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
        Port = new Uri(baseUrl).Port;
    }

    /// <summary>"http://host:port", without a trailing "/".</summary>
    public string BaseUrl { get; }

    public int Port { get; }

    public static DevHttpServer Start(DevHttpOptions options, AccountStore accounts, Action<string>? log = null)
    {
        log ??= _ => { };
        var contentFolder = Path.GetFullPath(options.ContentFolder);
        if (!Directory.Exists(contentFolder))
        {
            Directory.CreateDirectory(contentFolder);
            log($"http: the content folder {contentFolder} did not exist and was made empty; pass --content DIR for the output of vantor-pack");
        }
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.Services.Configure<FormOptions>(form => form.MultipartBodyLengthLimit = MaxRequestBytes);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Limits.MaxRequestBodySize = MaxRequestBytes;
            kestrel.Listen(IPAddress.Parse(options.Host), options.Port);
        });
        var app = builder.Build();
        string baseUrl = "";
        var errors = new HttpErrors(log);
        errors.Install(app);
        var published = new PublishedVersions(contentFolder);
        var remoteConfig = new RemoteConfigEndpoint(options.RemoteConfig, published, errors, () => baseUrl);
        app.MapGet(RemoteConfigEndpoint.Route, (Func<HttpContext, IResult>)remoteConfig.Answer);
        var logUpload = new LogUploadEndpoint(Path.GetFullPath(options.LogUploadFolder), errors, log);
        app.MapPost(LogUploadEndpoint.Route, (Func<HttpContext, Task<IResult>>)logUpload.Accept);
        new LogUploadListing(Path.GetFullPath(options.LogUploadFolder), errors).Map(app);
        AvatarEndpoint.Map(app, errors);
        new AccountApi(accounts, options.Accounts, errors, options.GameServer).Map(app);
        new PushEndpoints(options.Push, errors, log, app.Lifetime.ApplicationStopping).Map(app);
        if (options.Attribution is { } attribution)
            new CollectorEndpoints(attribution, errors, log).Map(app);
        app.MapGet(WebGamePage.Route, () => Results.Content(WebGamePage.Html(options.WebViewScheme), "text/html; charset=utf-8"));
        new RoomListEndpoint(errors, options.GameServer).Map(app);
        ContentFiles.Serve(app, contentFolder);
        try
        {
            app.StartAsync().GetAwaiter().GetResult();
        }
        catch
        {
            app.DisposeAsync().AsTask().GetAwaiter().GetResult();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        baseUrl = address.TrimEnd('/');
        return new DevHttpServer(app, baseUrl);
    }

    public void Dispose()
    {
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
