/*
 * Tests bitmap fonts, from parsing their JSON to the textured quads a label draws with them.
 * Digits builds the small atlas that the font files refer to by name, and a callback given to
 * FromJson resolves that name, returning null for an unknown one. The first test follows a valid
 * font through layout to the recorded draw calls; the second feeds in files that must be rejected.
 */
using System.Numerics;
using Vexal.UI;

namespace Vexal.Tests.UI;

public class BitmapFontTests : UITest
{
    private static SpriteAtlas Digits() => new("Digits", new Texture2D(40, 20),
        [new AtlasSprite("d0", new Rect(0, 0, 10, 20)), new AtlasSprite("d1", new Rect(10, 0, 10, 20)), new AtlasSprite("space", new Rect(20, 0, 1, 1))]);

    /// <summary>
    /// The "1" leaves out its advance, which makes the font fall back on the sprite's width.
    /// </summary>
    private const string Json = """{"atlas": "Digits", "size": 20, "glyphs": [{"char": "0", "sprite": "d0", "advance": 12}, {"char": "1", "sprite": "d1"}, {"char": " ", "sprite": "space", "advance": 6}]}""";

    [Fact]
    public void Label_draws_each_character_as_its_sprite_scaled_to_the_font_size_and_wraps_by_advances()
    {
        var atlas = Digits();
        var font = BitmapFont.FromJson(Json, "Digits", name => name == "Digits" ? atlas : null)!;
        var label = Add<UILabel>(NewRoot().Transform, "Score", Vector2.Zero, width: 60, height: 200);
        label.pivot = UIPivot.TopLeft;
        label.alignment = TextAnchor.UpperLeft;
        label.overflow = UILabelOverflow.ClampContent;
        label.bitmapFont = font;
        label.fontSize = 40;
        label.Text = "01 1x0 0";
        RunFrames();

        // The space sprite is one pixel wide, so at double size it would be 2 wide; the filter
        // keeps only the digits.
        var glyphs = Surface.Calls.Where(c => c.Kind == DrawCallKind.Texture && c.Quad.Bounds.Width > 2).ToArray();
        // Twice the font's size: "0" advances 24 and is 20 wide, "1" advances its width (10 → 20), " " 12;
        // "x" is not in the font. Lines break at spaces past 60 units: "01", "1x0", "0".
        Assert.Equal(5, glyphs.Length);
        Assert.Equal(new Rect(640, 360, 20, 40), glyphs[0].Quad.Bounds);
        Assert.Equal(new Vector2(664, 360), glyphs[1].Quad.TopLeft);
        Assert.Equal(new Vector2(640, 400), glyphs[2].Quad.TopLeft);
        // The unknown "x" takes no room: this "0" starts at 660, just the 20 units of the "1"
        // before it.
        Assert.Equal(new Vector2(660, 400), glyphs[3].Quad.TopLeft);
        Assert.Equal(new Vector2(640, 440), glyphs[4].Quad.TopLeft);
        // The sprite is 10 of the texture's 40 pixels wide and has its full height.
        Assert.Equal(new Rect(0, 0, 0.25f, 1), glyphs[0].Uv);
    }

    [Theory]
    [InlineData("""{"atlas": "Digits", "size": 20, "glyphs": [{"char": "0", "sprite": "missing"}]}""")]
    [InlineData("""{"atlas": "Nowhere", "size": 20, "glyphs": []}""")]
    [InlineData("""{"atlas": "Digits", "size": 0, "glyphs": []}""")]
    [InlineData("""{"atlas": "Digits", "size": 20, "glyphs": [{"char": "01", "sprite": "d0"}]}""")]
    public void Broken_font_files_give_null(string json)
    {
        var atlas = Digits();
        // The atlas resolves by name here, so apart from the "Nowhere" case the rejection comes
        // from the missing sprite, the zero size or the two-character glyph.
        Assert.Null(BitmapFont.FromJson(json, "Broken", name => name == "Digits" ? atlas : null));
    }
}
