/*
 * Reads vertical metrics and a character map from a font held in memory, then answers which glyph
 * a codepoint maps to. The constructor runs Parse once: it checks the signature, locates tables
 * through RequireTable and lets FindUnicodeCmap pick one subtable, whose place and format are kept
 * in fields. Each later GlyphIndex call searches that subtable in the same byte array. Reads slice
 * the array at an offset, so one outside it throws ArgumentOutOfRangeException; the constructor
 * turns that into InvalidDataException, GlyphIndex into 0.
 */
using System.Buffers.Binary;

namespace Vexal.Raylib.Text;

/// <summary>
/// The few tables of a TrueType/OpenType file that the atlas needs before rasterising: vertical
/// metrics (hhea, head) and the character map (cmap, formats 4 and 12) to tell which codepoints
/// a face has. Font collections (.ttc) are refused because the rasteriser cannot read them.
/// </summary>
internal sealed class TrueTypeFile
{
    /// <summary>
    /// Kept by reference, not copied, so the array must stay unchanged while lookups are made.
    /// </summary>
    private readonly byte[] _data;
    /// <summary>
    /// Counted from the start of the file, not from the cmap table.
    /// </summary>
    private readonly int _cmapSubtable;
    private readonly int _cmapFormat;

    public TrueTypeFile(byte[] data, string sourceName)
    {
        // Must be set before Parse runs, because the read helpers go through this field.
        _data = data;
        try
        {
            (UnitsPerEm, Ascender, Descender, LineGap, _cmapSubtable, _cmapFormat) = Parse(sourceName);
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new InvalidDataException($"{sourceName} is damaged: a table points past the end of its {data.Length} bytes.");
        }
    }

    private (int, int, int, int, int, int) Parse(string sourceName)
    {
        var data = _data;
        // The header takes 12 bytes: the tag at 0, the table count at 4, and the table records
        // from 12 on.
        if (data.Length < 12)
            throw new InvalidDataException($"{sourceName} is no TrueType font: it has only {data.Length} bytes.");
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag == 0x74746366) // "ttcf"
            throw new InvalidDataException($"{sourceName} is a font collection (.ttc), which the rasteriser cannot read; extract one face into a .ttf and use that.");
        if (tag is not (0x00010000 or 0x4F54544F or 0x74727565)) // 1.0, "OTTO", "true"
            throw new InvalidDataException($"{sourceName} is no TrueType or OpenType font (it starts with 0x{tag:X8}).");

        int head = RequireTable("head", sourceName);
        int hhea = RequireTable("hhea", sourceName);
        int unitsPerEm = ReadU16(head + 18);
        int ascender = ReadS16(hhea + 4), descender = ReadS16(hhea + 6), lineGap = ReadS16(hhea + 8);
        // The descender is negative below the baseline, so the difference is the full height: 1900
        // - (-500) = 2400 passes.
        if (unitsPerEm == 0 || ascender - descender <= 0)
            throw new InvalidDataException($"{sourceName} has broken vertical metrics (units per em {unitsPerEm}, ascender {ascender}, descender {descender}).");
        var (cmap, format) = FindUnicodeCmap(RequireTable("cmap", sourceName), sourceName);
        return (unitsPerEm, ascender, descender, lineGap, cmap, format);
    }

    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline in font units (positive).</summary>
    public int Ascender { get; }

    /// <summary>Depth below the baseline in font units (negative).</summary>
    public int Descender { get; }

    public int LineGap { get; }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>
    /// Returns 0 for a codepoint the face lacks, which is what HasGlyph tests.
    /// </summary>
    public int GlyphIndex(int codepoint)
    {
        if (codepoint < 0)
            return 0;
        try
        {
            return _cmapFormat == 12 ? GlyphIndexFormat12(codepoint) : GlyphIndexFormat4(codepoint);
        }
        catch (ArgumentOutOfRangeException)
        {
            return 0; // a damaged map points past the end of the file: treat the codepoint as missing
        }
    }

    /// <summary>
    /// Binary search over segments sorted by end code. Their fields lie in four parallel arrays of
    /// 2-byte entries, with 2 spare bytes after the end codes: for 3 segments they start at t + 14,
    /// t + 22, t + 28 and t + 34.
    /// </summary>
    private int GlyphIndexFormat4(int codepoint)
    {
        if (codepoint > 0xFFFF)
            return 0;
        int t = _cmapSubtable;
        // The file stores twice the segment count.
        int segCount = ReadU16(t + 6) / 2;
        int endCodes = t + 14, startCodes = endCodes + segCount * 2 + 2;
        int deltas = startCodes + segCount * 2, rangeOffsets = deltas + segCount * 2;
        int lo = 0, hi = segCount - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            int end = ReadU16(endCodes + mid * 2);
            if (end < codepoint)
            {
                lo = mid + 1;
                continue;
            }
            int start = ReadU16(startCodes + mid * 2);
            if (start > codepoint)
            {
                hi = mid - 1;
                continue;
            }
            int delta = ReadS16(deltas + mid * 2);
            int rangeOffsetAt = rangeOffsets + mid * 2;
            int rangeOffset = ReadU16(rangeOffsetAt);
            // Without a range offset the delta alone gives the glyph, modulo 65536: 0xF000 + 4099
            // = 65539 becomes 3.
            if (rangeOffset == 0)
                return (codepoint + delta) & 0xFFFF;
            // The range offset counts from its own position in the file. With start 0x20,
            // codepoint 0x23 and range offset 8, the glyph is read 8 + 3 * 2 = 14 bytes after it.
            int glyphAt = rangeOffsetAt + rangeOffset + (codepoint - start) * 2;
            if (glyphAt + 2 > _data.Length)
                return 0;
            int glyph = ReadU16(glyphAt);
            // A stored 0 means missing and must not get the delta, which would turn it into some
            // other glyph.
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    /// <summary>
    /// Binary search over sorted 12-byte groups of start, end and first glyph. A group from 0x1F600
    /// with first glyph 500 maps 0x1F603 to 503.
    /// </summary>
    private int GlyphIndexFormat12(int codepoint)
    {
        int t = _cmapSubtable;
        long groups = BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(t + 12));
        // Signed, so that zero groups give hi = -1 and the loop is not entered.
        long lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            long mid = (lo + hi) / 2;
            int g = t + 16 + (int)mid * 12;
            uint start = ReadU32(g), end = ReadU32(g + 4);
            if (codepoint < start)
                hi = mid - 1;
            else if (codepoint > end)
                lo = mid + 1;
            else
                return (int)(ReadU32(g + 8) + (codepoint - start));
        }
        return 0;
    }

    /// <summary>Prefers the full-range Unicode map (format 12) over the BMP one (format 4).</summary>
    private (int Offset, int Format) FindUnicodeCmap(int cmap, string sourceName)
    {
        int count = ReadU16(cmap + 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + i * 8;
            int platform = ReadU16(record), encoding = ReadU16(record + 2);
            int offset = cmap + (int)ReadU32(record + 4);
            // Skips the record instead of refusing the font, so another one can still be chosen.
            if (offset + 2 > _data.Length)
                continue;
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            int format = ReadU16(offset);
            if (!unicode || format is not (4 or 12))
                continue;
            // The first usable map stands unless it is format 4 and a format 12 follows; of
            // several with the same format the earliest wins.
            if (best < 0 || (format == 12 && bestFormat != 12))
                (best, bestFormat) = (offset, format);
        }
        if (best < 0)
            throw new InvalidDataException($"{sourceName} has no Unicode character map (cmap format 4 or 12).");
        return (best, bestFormat);
    }

    /// <summary>
    /// Returns the table's offset from the start of the file. The name must be four ASCII
    /// characters, since it is compared as one 32-bit number.
    /// </summary>
    private int RequireTable(string name, string sourceName)
    {
        int count = ReadU16(4);
        uint wanted = BinaryPrimitives.ReadUInt32BigEndian(System.Text.Encoding.ASCII.GetBytes(name));
        for (int i = 0; i < count; i++)
        {
            int record = 12 + i * 16;
            if (record + 16 > _data.Length)
                break;
            if (ReadU32(record) == wanted)
            {
                int offset = (int)ReadU32(record + 8);
                // An offset of 0x80000000 or more turns negative in the cast. Only the table's
                // start is checked here, not its length.
                if (offset < 0 || offset >= _data.Length)
                    break;
                return offset;
            }
        }
        throw new InvalidDataException($"{sourceName} lacks the '{name}' table every TrueType font needs.");
    }

    private int ReadU16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at));

    /// <summary>
    /// Metrics and deltas are two's complement: 0xFF38 reads as -200.
    /// </summary>
    private int ReadS16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at));

    private uint ReadU32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at));
}
