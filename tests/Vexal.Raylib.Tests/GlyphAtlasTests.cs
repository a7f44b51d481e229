/*
 * Checks the glyph atlas without a window: which font face serves a codepoint, how glyphs of
 * different scripts line up, and what happens when the atlas runs out of room. Require rasterises
 * the characters of a text into the shared pixel buffer, and TryGetGlyph then returns their
 * metrics and place. The atlas first grows and, once at its largest size, starts over and forgets
 * earlier glyphs.
 */
using Vexal.Raylib.Text;

namespace Vexal.Raylib.Tests;

/// <summary>The atlas runs on the CPU, so these need the Debian fonts but no display.</summary>
public class GlyphAtlasTests
{
    /// <summary>
    /// Shared by the tests in this class, so the font files are loaded only once.
    /// </summary>
    private static readonly FontCollection Fonts = SystemFonts.LoadDefault();

    [Theory]
    [InlineData('A', "DejaVuSans.ttf")]
    [InlineData(0xFEFB, "NotoSansArabic-Regular.ttf")] // lam-alef, presentation forms B: the Arabic face wins
    [InlineData(0xFB8A, "NotoSansArabic-Regular.ttf")] // jeh, presentation forms A
    [InlineData(0x4E2D, "DroidSansFallbackFull.ttf")] // 中
    [InlineData('0', "DejaVuSans.ttf")] // digits stay with the primary face although the Arabic face has them
    public void Each_codepoint_is_drawn_by_the_right_face(int codepoint, string face)
    {
        Assert.Equal(face, Fonts.FaceFor(codepoint)?.Name);
    }

    [Fact]
    public void Glyphs_of_every_script_share_the_baseline_and_one_atlas()
    {
        var atlas = new GlyphAtlas(Fonts, 32);
        atlas.Require("Hx\uFEFB\u4E2D");
        Assert.True(atlas.TryGetGlyph('H', out var latin));
        Assert.True(atlas.TryGetGlyph('x', out var small));
        Assert.True(atlas.TryGetGlyph(0xFEFB, out var arabic));
        Assert.True(atlas.TryGetGlyph(0x4E2D, out var cjk));
        // Capital H stands on the baseline: its bottom is at 0 and its top about 0.73 em above.
        Assert.InRange(latin.OffsetY + latin.Height, -1, 1);
        // OffsetY runs downwards from the baseline, so the top of a letter is negative. At size
        // 32, 0.73 em is about 23 pixels.
        Assert.InRange(-latin.OffsetY, 21, 25);
        Assert.InRange(small.OffsetY + small.Height, -1, 1);
        // The Arabic and Chinese glyphs sit on the same baseline at the same em size, not shrunk.
        Assert.InRange(arabic.OffsetY + arabic.Height, -2, 2);
        Assert.InRange(arabic.Height, 16, 32);
        // Chinese glyphs fill a square that reaches a little below the baseline, hence the looser
        // bound.
        Assert.InRange(cjk.OffsetY + cjk.Height, -1, 8);
        Assert.InRange(cjk.Height, 24, 34);
        foreach (var g in new[] { latin, small, arabic, cjk })
            Assert.True(g.HasPixels && g.Advance > 0);
    }

    [Fact]
    public void Grows_keeping_placed_glyphs_and_their_pixels()
    {
        // A side of 64 gives 4096 pixels, while 60 Chinese glyphs at size 48 need far more, so the
        // second Require must enlarge the atlas.
        var atlas = new GlyphAtlas(Fonts, 48, initialSide: 64);
        atlas.Require("A");
        Assert.True(atlas.TryGetGlyph('A', out var first));
        var before = CopyGlyphPixels(atlas, first);
        var chinese = string.Concat(Enumerable.Range(0x4E00, 60).Select(cp => (char)cp));
        atlas.Require(chinese);
        Assert.True(atlas.Width * atlas.Height > 64 * 64);
        Assert.Equal(0, atlas.Restarts);
        Assert.True(atlas.TryGetGlyph('A', out var after));
        // Equal glyphs mean that the position in the atlas did not move, so coordinates handed out
        // before the growth stay valid.
        Assert.Equal(first, after);
        Assert.Equal(before, CopyGlyphPixels(atlas, after));
        Assert.All(chinese, c => Assert.True(atlas.TryGetGlyph(c, out var g) && g.HasPixels));
    }

    [Fact]
    public void Starts_over_when_full_at_the_largest_size()
    {
        // The limit of 256 by 256 is 65536 pixels. Thirty glyphs of about 40 by 40 take some 48000
        // and fit; sixty would take 96000, so the second batch forces one restart.
        var atlas = new GlyphAtlas(Fonts, 40, initialSide: 64, maxSide: 256);
        atlas.Require(string.Concat(Enumerable.Range(0x4E00, 30).Select(cp => (char)cp)));
        atlas.Require(string.Concat(Enumerable.Range(0x5E00, 30).Select(cp => (char)cp)));
        Assert.Equal(1, atlas.Restarts);
        Assert.True(atlas.TryGetGlyph(0x5E00, out _));
        Assert.False(atlas.TryGetGlyph(0x4E00, out _));
    }

    [Fact]
    public void Unknown_codepoints_draw_as_question_mark_and_format_characters_as_nothing()
    {
        var atlas = new GlyphAtlas(Fonts, 20);
        atlas.Require("?\U0001FFFD\u200F\uFEFF\t ");
        Assert.True(atlas.TryGetGlyph('?', out var question));
        Assert.True(atlas.TryGetGlyph(0x1FFFD, out var unknown));
        // No face covers U+1FFFD, so it shares the question mark's glyph rather than being left
        // out.
        Assert.Equal(question, unknown);
        Assert.True(atlas.TryGetGlyph(0x200F, out var mark));
        Assert.Equal(0f, mark.Advance);
        Assert.False(mark.HasPixels);
        Assert.True(atlas.TryGetGlyph(' ', out var space));
        Assert.True(atlas.TryGetGlyph('\t', out var tab));
        // A tab advances as far as four spaces.
        Assert.Equal(space.Advance * 4, tab.Advance);
    }

    /// <summary>
    /// Copies the glyph's rows out one by one, because growth can change the atlas width and so the
    /// distance between rows; only such a compact copy is comparable before and after.
    /// </summary>
    private static byte[] CopyGlyphPixels(GlyphAtlas atlas, Glyph g)
    {
        var bytes = new List<byte>();
        // With a width of 64 and a glyph at (3, 2), row 1 starts at pixel (2 + 1) × 64 + 3 = 195,
        // which is then scaled to bytes.
        for (int row = 0; row < g.Height; row++)
            bytes.AddRange(atlas.Pixels.AsSpan(((g.AtlasY + row) * atlas.Width + g.AtlasX) * GlyphAtlas.BytesPerPixel, g.Width * GlyphAtlas.BytesPerPixel).ToArray());
        return bytes.ToArray();
    }
}
