namespace Vexal;

/// <summary>
/// A font face handle: the TrueType or OpenType file's bytes and where they came from. It draws
/// nothing itself; a window backend builds glyph atlases from <see cref="Data"/>.
/// </summary>
public sealed class Font : EngineObject
{
    private readonly byte[] _data;

    private Font(string name, byte[] data, string? sourcePath)
    {
        Name = name;
        _data = data;
        SourcePath = sourcePath;
    }

    /// <summary>The font file's bytes.</summary>
    public ReadOnlySpan<byte> Data => _data;

    /// <summary>The file the font was read from, when it came from one.</summary>
    public string? SourcePath { get; }

    /// <summary>Wraps TTF/OTF bytes; null (with a warning) when they do not start like a font file.</summary>
    public static Font? FromBytes(string name, byte[] data, string? sourcePath = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!LooksLikeFont(data))
        {
            Debug.LogWarning($"Font: \"{name}\" is not a TrueType or OpenType file (its first bytes are no font signature).");
            return null;
        }
        return new Font(name, data, sourcePath);
    }

    /// <summary>Reads a TTF/OTF file; null (with a warning) when it cannot be read or is no font.</summary>
    public static Font? FromFile(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Font: \"{path}\" could not be read ({e.Message}).");
            return null;
        }
        return FromBytes(Path.GetFileNameWithoutExtension(path), data, Path.GetFullPath(path));
    }

    private static bool LooksLikeFont(ReadOnlySpan<byte> data) =>
        data.StartsWith((ReadOnlySpan<byte>)[0, 1, 0, 0]) || data.StartsWith("OTTO"u8) || data.StartsWith("true"u8) || data.StartsWith("ttcf"u8);
}
