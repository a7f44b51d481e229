namespace Vantor.DevServer.Game;

/// <summary>
/// The message ids the development game server gives a meaning; every other id is echoed.
/// All integers are little-endian; "text" is a 16-bit byte count followed by UTF-8 (ByteBuffer.WriteString).
/// <list type="bullet">
/// <item><see cref="KeyExchange"/>, client to server, flags 0 or 1: a text holding the base64 key pair
/// that GetRasValidateKeyStr returns. The server takes the client's send key as its receive key and the
/// client's receive key as its send key, and answers <see cref="KeyExchange"/> with no body and flags 0.</item>
/// <item><see cref="ProtocolError"/>, server to client, flags 0: the offending message id (32 bits), then
/// a text saying what was wrong. Sent for a refused key pair (the server then closes the connection) and
/// for a body whose check code or length does not match (the connection stays).</item>
/// <item><see cref="CloseRequest"/>, client to server: the server closes its side.</item>
/// <item>21000 to 29999: the sample games' rules (<see cref="Rules.GameTable"/>; the message table is in README.md).</item>
/// <item>Any other id: the body is restored by its flags and sent back with the same id and the same
/// transformations (bits 2 and 4; a packet of flags 1 comes back with flags 0).</item>
/// </list>
/// </summary>
public static class GameMessages
{
    public const uint KeyExchange = 1;
    public const uint ProtocolError = 2;
    public const uint CloseRequest = 3;

    /// <summary>Server to client: u32 offending id, i32 <see cref="Rules.GameErrorCode"/>, text reason.</summary>
    public const uint GameError = 21000;

    /// <summary>Client to server: text login token, i32 game id (1 cards, 2 dice).</summary>
    public const uint Join = 21001;

    /// <summary>Server to client: i32 game id, text player name, i64 coins.</summary>
    public const uint Joined = 21002;

    /// <summary>Client to server, game 1: i32 bet.</summary>
    public const uint CardBet = 21101;

    /// <summary>Server to client, game 1: u8 player rank, u8 player suit, u8 dealer rank, u8 dealer suit, u8 outcome, i32 bet, i32 payout, i64 coins.</summary>
    public const uint CardResult = 21102;

    /// <summary>Client to server, game 2: u8 bet kind, u8 sum, i32 bet.</summary>
    public const uint DiceBet = 22101;

    /// <summary>Server to client, game 2: u8 die 1, u8 die 2, u8 bet kind, u8 sum, u8 outcome, i32 bet, i32 payout, i64 coins.</summary>
    public const uint DiceResult = 22102;

    public static bool IsGameRule(uint msgId) => msgId is >= SocketClient.GameMessageFirst and <= SocketClient.GameMessageLast;
}
