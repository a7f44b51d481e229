namespace Vexal.Raylib.Text;

/// <summary>
/// One TrueType face: its file bytes, metrics and character map. A face may prefer some ranges:
/// for those codepoints it wins over faces listed before it (so a script's own face draws all
/// of that script, not a mix with an earlier face's partial coverage).
/// </summary>
public sealed class FontFace
{
    private readonly (int First, int Last)[] _preferred;

    private FontFace(string name, byte[] data, (int First, int Last)[] preferred)
    {
        Name = name;
        Data = data;
        Tables = new TrueTypeFile(data, name);
        _preferred = preferred;
    }

    public string Name { get; }

    internal byte[] Data { get; }

    internal TrueTypeFile Tables { get; }

    public static FontFace FromFile(string path, params (int First, int Last)[] preferredRanges)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException($"The font file {path} does not exist.", path);
        return new FontFace(Path.GetFileName(path), File.ReadAllBytes(path), preferredRanges);
    }

    public static FontFace FromBytes(string name, byte[] data, params (int First, int Last)[] preferredRanges)
    {
        ArgumentNullException.ThrowIfNull(data);
        return new FontFace(name, data, preferredRanges);
    }

    public bool HasGlyph(int codepoint) => Tables.HasGlyph(codepoint);

    public bool Prefers(int codepoint)
    {
        foreach (var (first, last) in _preferred)
        {
            if (codepoint >= first && codepoint <= last)
                return true;
        }
        return false;
    }

    public override string ToString() => Name;
}
