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
/// <item>Any other id: the body is restored by its flags and sent back with the same id and the same
/// transformations (bits 2 and 4; a packet of flags 1 comes back with flags 0).</item>
/// </list>
/// </summary>
public static class GameMessages
{
    public const uint KeyExchange = 1;
    public const uint ProtocolError = 2;
    public const uint CloseRequest = 3;
}
