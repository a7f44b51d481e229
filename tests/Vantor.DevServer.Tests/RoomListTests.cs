/*
 * Checks the room list route for the games it knows and for values it must refuse. Both tests send
 * the query to the live HTTP server and read the JSON answer, and refusals share the base class's
 * AssertRefused.
 */
using System.Text.Json;

namespace Vantor.DevServer.Tests;

public sealed class RoomListTests : ServersTest
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public async Task A_game_lists_its_rooms_on_the_game_server_with_their_levels(int game)
    {
        using var response = await Web.GetAsync($"/api/rooms?game={game}");
        var answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;

        Assert.Equal(200, (int)response.StatusCode);
        Assert.Equal(game, answer.GetProperty("game").GetInt32());
        var rooms = answer.GetProperty("rooms").EnumerateArray().ToList();
        // Compares the sequence as a whole, so there must be exactly three rooms in ascending
        // level order.
        Assert.Equal([1, 2, 3], rooms.Select(r => r.GetProperty("level").GetInt32()));
        Assert.All(rooms, r =>
        {
            Assert.Equal("127.0.0.1", r.GetProperty("address").GetString());
            // The game server's port is picked when it starts, so the list has to report the
            // running server's port and not a fixed one.
            Assert.Equal(Servers.Game.Port, r.GetProperty("port").GetInt32());
            Assert.False(string.IsNullOrEmpty(r.GetProperty("name").GetString()));
        });
    }

    /// <summary>
    /// A number out of range, an empty value, a negative number and a word are all treated alike,
    /// as a game that does not exist, so each gives 404.
    /// </summary>
    [Theory]
    [InlineData("3")]
    [InlineData("")]
    [InlineData("-1")]
    [InlineData("one")]
    public async Task An_unknown_game_is_refused_with_the_games_there_are(string game)
    {
        using var response = await Web.GetAsync($"/api/rooms?game={game}");
        var answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;

        AssertRefused(404, (int)response.StatusCode, answer);
        Assert.Contains("ask for game 1 or 2", answer.GetProperty("msg").GetString());
    }
}
