/*
 * Checks the draw calls that sprites, textures and the immediate GUI leave on the recording
 * surface, and two components that change widgets over time. NewSprite puts one sprite from a
 * small test atlas at the centre of the screen, so expected rectangles are worked out around (640,
 * 360) in pixels with y growing downwards. Each test sets its widgets up first, then runs frames,
 * and only then reads the surface or the widget.
 */
using System.Numerics;
using Vexal.UI;

namespace Vexal.Tests.UI;

public class SpriteAndGuiTests : UITest
{
    /// <summary>
    /// Holds a bordered 32 by 32 sprite for the slicing, tiling and filling tests. walk_2 is listed
    /// before walk_1, so an animation that followed atlas order instead of name order would fail.
    /// </summary>
    private static SpriteAtlas NewAtlas()
    {
        var texture = new Texture2D(64, 64);
        return new SpriteAtlas("Test", texture,
        [
            new AtlasSprite("frame", new Rect(0, 0, 32, 32), new SpriteBorder(4, 6, 4, 6)),
            new AtlasSprite("walk_2", new Rect(32, 0, 16, 16)),
            new AtlasSprite("walk_1", new Rect(48, 0, 16, 16)),
            new AtlasSprite("idle", new Rect(32, 32, 8, 8)),
        ]);
    }

    private UISprite NewSprite(UISpriteType type, int width, int height, string name = "frame")
    {
        var sprite = Add<UISprite>(NewRoot().Transform, "Sprite", Vector2.Zero, width, height);
        sprite.atlas = NewAtlas();
        sprite.spriteName = name;
        sprite.spriteType = type;
        return sprite;
    }

    [Fact]
    public void A_texture_widget_whose_texture_was_destroyed_draws_nothing_while_one_without_a_texture_fills_its_colour()
    {
        var root = NewRoot().Transform;
        var picture = Add<UITexture>(root, "Picture", Vector2.Zero, 40, 40);
        picture.mainTexture = new Texture2D(4, 4);
        Add<UITexture>(root, "Plain", new Vector2(100, 0), 40, 40);
        // The widget is never assigned null, so it must tell a destroyed texture from one that was
        // not set. Only Plain is drawn, centred 100 pixels right of the screen's middle.
        EngineObject.DestroyImmediate(picture.mainTexture);
        Surface.Reset();

        RunFrames(1);

        var call = Assert.Single(Surface.Calls);
        Assert.Equal(DrawCallKind.Quad, call.Kind);
        Assert.Equal(new Vector2(ScreenWidth / 2 + 100, ScreenHeight / 2), call.Quad.Bounds.Center);
    }

    [Fact]
    public void Sliced_sprite_keeps_its_borders_and_stretches_the_middle()
    {
        NewSprite(UISpriteType.Sliced, 200, 100);
        RunFrames();
        var quads = Surface.Calls.Select(c => c.Quad.Bounds).ToArray();
        Assert.Equal(9, quads.Length);
        // The sprite covers x 540 to 740 and y 310 to 410. Quads run row by row from the top left,
        // so index 4 is the middle: 200 - 2 * 4 = 192 wide and 100 - 2 * 6 = 88 tall.
        Assert.Equal(new Rect(540, 310, 4, 6), quads[0]);
        Assert.Equal(new Rect(544, 316, 192, 88), quads[4]);
        Assert.Equal(new Rect(0, 0, 4 / 64f, 6 / 64f), Surface.Calls[0].Uv);
    }

    [Fact]
    public void Tiled_sprite_repeats_at_its_own_size_and_cuts_the_last_tiles()
    {
        NewSprite(UISpriteType.Tiled, 80, 32);
        RunFrames();
        // A width of 80 holds two whole 32-unit tiles and a 16-unit rest. The last tile shows half
        // its sprite, so its texture width is halved too instead of being squeezed.
        Assert.Equal(3, Surface.Calls.Count);
        var last = Surface.Calls[^1];
        Assert.Equal(16, last.Quad.Bounds.Width, 3);
        Assert.Equal(0.5f * 32 / 64f, last.Uv.Width, 5);
    }

    /// <summary>
    /// The horizontal rows fill 0.3 * 200 = 60 from the left edge at 540, or inverted up to the
    /// right edge, from 740 - 60 = 680. The vertical row fills 0.4 * 100 = 40 from the bottom, from
    /// 410 - 40 = 370.
    /// </summary>
    [Theory]
    [InlineData(UIFillDirection.Horizontal, false, 540, 310, 60, 100)]
    [InlineData(UIFillDirection.Horizontal, true, 680, 310, 60, 100)]
    [InlineData(UIFillDirection.Vertical, false, 540, 370, 200, 40)]
    public void Filled_sprite_shows_its_share_from_the_start_side(UIFillDirection direction, bool invert, float x, float y, float w, float h)
    {
        var sprite = NewSprite(UISpriteType.Filled, 200, 100);
        sprite.fillDirection = direction;
        sprite.invert = invert;
        sprite.fillAmount = direction == UIFillDirection.Horizontal ? 0.3f : 0.4f;
        RunFrames();
        var bounds = Surface.Calls.Single().Quad.Bounds;
        Assert.Equal(new Vector4(x, y, w, h), new Vector4(bounds.X, bounds.Y, bounds.Width, bounds.Height));
    }

    [Fact]
    public void Sprite_animation_steps_through_the_prefixed_sprites_in_name_order()
    {
        var sprite = NewSprite(UISpriteType.Simple, 16, 16, "idle");
        var animation = sprite.Scenode.AddComponent<UISpriteAnimation>();
        animation.namePrefix = "walk_";
        // Ten sprites a second is one step every six engine frames. Seven frames therefore reach
        // walk_2 with one to spare, and twelve more would wrap round if loop were on.
        animation.framesPerSecond = 10;
        animation.loop = false;
        RunFrames();
        Assert.Equal(2, animation.FrameCount);
        Assert.Equal("walk_1", sprite.spriteName);
        RunFrames(7);
        Assert.Equal("walk_2", sprite.spriteName);
        RunFrames(12);
        Assert.Equal("walk_2", sprite.spriteName);
        Assert.False(animation.IsPlaying);
    }

    [Fact]
    public void Gui_pass_draws_over_the_UI_and_refuses_outside_it()
    {
        var root = NewRoot();
        // Larger than the screen and at a high depth, so the overlay's text can come last only if
        // the GUI pass follows the UI.
        Add<UITexture>(root.Transform, "Cover", Vector2.Zero, 2000, 2000, depth: 100).color = Color.Blue;
        new Scenode("Overlay").AddComponent<Overlay>();
        RunFrames();
        var last = Surface.Calls[^1];
        Assert.Equal("overlay", last.Text);
        Assert.Equal(new Color(1, 0, 0), last.Color);
        Assert.Equal(30, last.TextSize);
        Assert.Equal(new Rect(0, 100, 400, 400), last.Clip);
        // The frame is over here, so a GUI call has no pass to draw in and must throw.
        Assert.Throws<InvalidOperationException>(() => Gui.Label(new Rect(0, 0, 10, 10), "late"));
    }

    [Fact]
    public void Colour_tweens_drive_widgets_through_their_colour()
    {
        var label = Add<UILabel>(NewRoot().Transform, "Tinted", Vector2.Zero);
        var tween = TweenColor.Begin(label.Scenode, 0.5f, new Color(0, 0, 1));
        // Replaces the starting colour after Begin. The tween lasts 30 frames; 45 take it past the
        // end, where the colour must equal the target exactly.
        tween.from = new Color(1, 0, 0);
        RunFrames(45);
        Assert.Equal(new Color(0, 0, 1), label.color);
    }

    private sealed class Overlay : GuiBehaviour
    {
        protected override void OnGUI() =>
            Gui.Label(new Rect(0, 100, 400, 400), "overlay", new GuiStyle { FontSize = 30, TextColor = new Color(1, 0, 0) });
    }
}
