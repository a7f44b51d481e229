namespace Vexal.Raylib.Text;

/// <summary>
/// The glyphs of one text size from every face of a collection, packed into one grey-alpha image
/// (two bytes a pixel: white and coverage). Glyphs are added on demand; when the image is full it
/// doubles, keeping placed glyphs in place, and past the largest size it starts over empty.
/// <see cref="Version"/> changes whenever the pixels do, so the GPU copy knows when to refresh.
/// </summary>
internal sealed class GlyphAtlas
{
    public const int BytesPerPixel = 2;
    private const int Padding = 1;
    private const int TabSpaces = 4;

    private readonly FontCollection _fonts;
    private readonly Dictionary<int, Glyph> _glyphs = [];
    private readonly ShelfPacker _packer;
    private readonly int _maxSide;

    public GlyphAtlas(FontCollection fonts, int pixelSize, int initialSide = 256, int maxSide = 4096)
    {
        if (pixelSize < 1)
            throw new ArgumentOutOfRangeException(nameof(pixelSize), $"Text size must be at least 1 pixel, not {pixelSize}.");
        _fonts = fonts;
        _maxSide = maxSide;
        PixelSize = pixelSize;
        Metrics = FaceMetrics.LineMetricsOf(fonts.Primary, pixelSize);
        _packer = new ShelfPacker(initialSide, initialSide);
        Pixels = NewPixels(initialSide, initialSide);
    }

    public int PixelSize { get; }

    public LineMetrics Metrics { get; }

    public int Width => _packer.Width;

    public int Height => _packer.Height;

    /// <summary>Grey-alpha pixels, top row first.</summary>
    public byte[] Pixels { get; private set; }

    public int Version { get; private set; }

    /// <summary>How often the atlas was full at its largest size and started over.</summary>
    public int Restarts { get; private set; }

    public int GlyphCount => _glyphs.Count;

    public bool TryGetGlyph(int codepoint, out Glyph glyph) => _glyphs.TryGetValue(codepoint, out glyph);

    /// <summary>Adds the glyphs of <paramref name="text"/> that the atlas lacks.</summary>
    public void Require(string text)
    {
        HashSet<int>? missing = null;
        foreach (var rune in text.EnumerateRunes())
        {
            if (!_glyphs.ContainsKey(rune.Value))
                (missing ??= []).Add(rune.Value);
        }
        if (missing is null)
            return;
        if (!TryAdd(missing))
        {
            // Full at the largest size: start over with only what this text needs.
            Restarts++;
            _glyphs.Clear();
            _packer.Clear();
            Array.Clear(Pixels);
            Version++;
            var needed = text.EnumerateRunes().Select(r => r.Value).ToHashSet();
            if (!TryAdd(needed))
                Debug.LogWarning($"The {PixelSize} px glyph atlas cannot hold all {needed.Count} different characters of one text; some are left out.");
        }
    }

    private bool TryAdd(IReadOnlySet<int> codepoints)
    {
        // Which face draws each codepoint, and as what: a tab is a wide space, the unknown a '?'.
        var sources = new Dictionary<int, (FontFace Face, int Drawn)>();
        foreach (int cp in codepoints)
        {
            int drawn = cp == '\t' ? ' ' : cp;
            var face = IsInvisible(cp) ? null : _fonts.FaceFor(drawn);
            if (face is null && !IsInvisible(cp))
                (face, drawn) = (_fonts.FaceFor('?'), '?');
            if (face is null)
                _glyphs[cp] = default;
            else
                sources[cp] = (face, drawn);
        }

        var placed = new Dictionary<(FontFace, int), Glyph>();
        foreach (var group in sources.Values.Distinct().GroupBy(s => s.Face))
        {
            var bitmaps = GlyphRasterizer.Render(group.Key, PixelSize, group.Select(s => s.Drawn).ToList());
            // Tall glyphs first, so shelves fill with glyphs of similar height.
            foreach (var bitmap in bitmaps.OrderByDescending(b => b.Height))
            {
                if (!Place(bitmap, out var glyph))
                    return false;
                placed[(group.Key, bitmap.Codepoint)] = glyph;
            }
        }
        foreach (var (cp, source) in sources)
        {
            var glyph = placed[source];
            _glyphs[cp] = cp == '\t' ? glyph with { Advance = glyph.Advance * TabSpaces } : glyph;
        }
        Version++;
        return true;
    }

    private bool Place(GlyphBitmap bitmap, out Glyph glyph)
    {
        glyph = new Glyph(0, 0, 0, 0, bitmap.OffsetX, bitmap.OffsetY, bitmap.Advance);
        if (Array.TrueForAll(bitmap.Coverage, c => c == 0))
            return true;
        int w = bitmap.Width + 2 * Padding, h = bitmap.Height + 2 * Padding;
        int x, y;
        while (!_packer.TryPlace(w, h, out x, out y))
        {
            if (!TryGrow())
                return false;
        }
        x += Padding;
        y += Padding;
        for (int row = 0; row < bitmap.Height; row++)
        {
            int to = ((y + row) * Width + x) * BytesPerPixel;
            for (int col = 0; col < bitmap.Width; col++, to += BytesPerPixel)
                Pixels[to + 1] = bitmap.Coverage[row * bitmap.Width + col];
        }
        glyph = glyph with { AtlasX = x, AtlasY = y, Width = bitmap.Width, Height = bitmap.Height };
        return true;
    }

    /// <summary>Doubles the shorter side, copying the pixels so placed glyphs keep their place.</summary>
    private bool TryGrow()
    {
        int w = Width, h = Height;
        if (h < w)
            h *= 2;
        else
            w *= 2;
        if (w > _maxSide || h > _maxSide)
            return false;
        var grown = NewPixels(w, h);
        for (int row = 0; row < Height; row++)
            Array.Copy(Pixels, row * Width * BytesPerPixel, grown, row * w * BytesPerPixel, Width * BytesPerPixel);
        _packer.Grow(w, h);
        Pixels = grown;
        return true;
    }

    /// <summary>Line breaks and format characters (joiners, marks of direction, byte-order marks) take no room.</summary>
    private static bool IsInvisible(int cp) =>
        cp is '\n' or '\r' || (cp <= 0xFFFF && char.GetUnicodeCategory((char)cp) == System.Globalization.UnicodeCategory.Format);

    private static byte[] NewPixels(int w, int h)
    {
        var pixels = new byte[w * h * BytesPerPixel];
        for (int i = 0; i < pixels.Length; i += BytesPerPixel)
            pixels[i] = 255;
        return pixels;
    }
}
