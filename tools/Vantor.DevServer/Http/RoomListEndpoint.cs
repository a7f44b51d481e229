using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Vantor.DevServer.Game.Rules;

namespace Vantor.DevServer.Http;

/// <summary>
/// The rooms of a sample game: GET /api/rooms?game=ID lists each room's name, the game server's
/// address and port, and the room's level (1 for beginners up to 3 for high rollers).
/// </summary>
internal sealed class RoomListEndpoint(HttpErrors errors, Func<(string Host, int Port)?> gameServer)
{
    public const string Route = "/api/rooms";

    public sealed record Room(string Name, string Address, int Port, int Level);

    private static readonly (string Name, int Level)[] Levels = [("Beginners", 1), ("Regulars", 2), ("High rollers", 3)];

    public void Map(IEndpointRouteBuilder routes) => routes.MapGet(Route, (Func<HttpContext, IResult>)List);

    private IResult List(HttpContext context)
    {
        string text = context.Request.Query["game"].ToString();
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int game) || game is not (CardRound.GameId or DiceRound.GameId))
            return errors.Refuse(context, StatusCodes.Status404NotFound, $"there is no game \"{text}\"; ask for game {CardRound.GameId} or {DiceRound.GameId}");
        if (gameServer() is not { } address)
            return errors.Refuse(context, StatusCodes.Status503ServiceUnavailable, "no game server runs, so no room can be entered");
        return Results.Json(new { game, rooms = Levels.Select(l => new Room(l.Name, address.Host, address.Port, l.Level)) });
    }
}
