using System.Text;

namespace Vexal;

/// <summary>A packaged text or binary file: its bytes, and its text read as UTF-8.</summary>
public sealed class TextAsset : EngineObject
{
    private readonly byte[] _bytes;
    private string? _text;

    public TextAsset(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _text = text;
        _bytes = Encoding.UTF8.GetBytes(text);
    }

    public TextAsset(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        _bytes = bytes;
    }

    /// <summary>The content as UTF-8 text, without a leading byte-order mark.</summary>
    public string Text => _text ??= new UTF8Encoding(false).GetString(StripBom(_bytes));

    /// <summary>The raw content (a copy).</summary>
    public byte[] Bytes => (byte[])_bytes.Clone();

    private static ReadOnlySpan<byte> StripBom(byte[] bytes) =>
        bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsSpan(3) : bytes;
}
