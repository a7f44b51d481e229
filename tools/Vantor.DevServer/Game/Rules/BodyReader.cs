namespace Vantor.DevServer.Game.Rules;

/// <summary>Reads a game message body with the client's <see cref="ByteBuffer"/> layout and refuses one that is short or too long.</summary>
internal sealed class BodyReader(uint msgId, byte[] body, string layout)
{
    private readonly ByteBuffer _buffer = new(body);

    public int Int32() => Read(_buffer.ReadInt32);

    public byte Byte() => Read(_buffer.ReadByte);

    public string Text() => Read(_buffer.ReadString);

    /// <summary>Call after the last field: a body with bytes left over is refused too.</summary>
    public void End()
    {
        if (_buffer.getCurReadLength() != body.Length)
            throw Malformed();
    }

    private T Read<T>(Func<T> read)
    {
        T value;
        try
        {
            value = read();
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException)
        {
            throw Malformed();
        }
        // A read past the end may return fewer bytes instead of failing; the read counter shows it.
        if (_buffer.getCurReadLength() > body.Length)
            throw Malformed();
        return value;
    }

    private GameRuleException Malformed() =>
        new(GameErrorCode.MalformedBody, $"message {msgId} needs a body of {layout}; it has {body.Length} bytes that do not fit");
}
