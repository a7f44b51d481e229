using Vantor.DevServer.Accounts;
using Vantor.DevServer.Attribution;
using Vantor.DevServer.Game;
using Vantor.DevServer.Game.Rules;
using Vantor.DevServer.Http;

namespace Vantor.DevServer;

/// <summary>What a caller changes from the settings file when starting the servers; null keeps the file's value.</summary>
public sealed record DevServerOverrides
{
    public int? HttpPort { get; init; }

    public int? GamePort { get; init; }

    public string? ContentFolder { get; init; }

    public string? Database { get; init; }

    public string? LogUploadFolder { get; init; }
}

/// <summary>
/// The development servers together: the account store, the HTTP server and the game server sharing
/// it. Dispose stops both servers, then closes the store.
/// </summary>
public sealed class DevServers : IDisposable
{
    private DevServers(AccountStore accounts, AttributionStore attribution, DevHttpServer http, GameServer game)
    {
        Accounts = accounts;
        Attribution = attribution;
        Http = http;
        Game = game;
    }

    public AccountStore Accounts { get; }

    /// <summary>The collector's events, in the same database file.</summary>
    public AttributionStore Attribution { get; }

    public DevHttpServer Http { get; }

    public GameServer Game { get; }

    /// <exception cref="IOException">The HTTP port is taken or a folder cannot be made.</exception>
    /// <exception cref="System.Net.Sockets.SocketException">The game port is taken.</exception>
    /// <exception cref="Microsoft.Data.Sqlite.SqliteException">The database cannot be opened.</exception>
    public static DevServers Start(DevServerSettings settings, DevServerOverrides? overrides = null, Action<string>? log = null)
    {
        overrides ??= new DevServerOverrides();
        log ??= _ => { };
        var database = Folder(overrides.Database, settings.Database, settings);
        var accounts = new AccountStore(database, settings.Accounts);
        var attribution = new AttributionStore(database);
        GameServer? game = null;
        try
        {
            game = GameServer.Start(GameProtocol.From(settings), settings.GameServer.Host, overrides.GamePort ?? settings.GameServer.Port, log, new GameTable(accounts, log));
            var gameAddress = (game.Host, game.Port);
            var http = DevHttpServer.Start(new DevHttpOptions
            {
                Host = settings.HttpServer.Host,
                Port = overrides.HttpPort ?? settings.HttpServer.Port,
                ContentFolder = Folder(overrides.ContentFolder, settings.ContentFolder, settings),
                LogUploadFolder = Folder(overrides.LogUploadFolder, settings.LogUploadFolder, settings),
                RemoteConfig = settings.RemoteConfig,
                Accounts = settings.Accounts,
                GameServer = () => gameAddress,
                Attribution = attribution,
                WebViewScheme = settings.Deployment.WebViewScheme,
            }, accounts, log);
            return new DevServers(accounts, attribution, http, game);
        }
        catch
        {
            game?.Dispose();
            attribution.Dispose();
            accounts.Dispose();
            throw;
        }
    }

    /// <summary>A path given by the caller is taken from the working folder, one from the settings from the settings' folder.</summary>
    private static string Folder(string? given, string fromSettings, DevServerSettings settings) =>
        given is not null ? Path.GetFullPath(given) : settings.Resolve(fromSettings);

    public void Dispose()
    {
        Game.Dispose();
        Http.Dispose();
        Attribution.Dispose();
        Accounts.Dispose();
    }
}
