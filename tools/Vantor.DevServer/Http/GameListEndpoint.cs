using Microsoft.AspNetCore.Http;

namespace Vantor.DevServer.Http;

/// <summary>GET /api/games: the published games and their resource versions, which the hall registers before it installs or updates a game.</summary>
internal sealed class GameListEndpoint(PublishedVersions versions)
{
    public const string Route = AccountApi.Route + "/games";

    public IResult Answer(HttpContext context) =>
        Results.Json(new { games = versions.Games().Select(g => new { id = g.Id, version = g.Version }) });
}
