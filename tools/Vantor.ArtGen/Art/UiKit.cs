/*
 * Paints the widgets that the hall and both games share and adds them to a caller's atlas, so each
 * of those atlases carries its own copy. AddTo is the list of sprite names and pairs each
 * stretchable picture with its 9-slice border. The borders are tied to the corner radii inside the
 * painters, so a radius and its border have to be changed together. Buttons and the close sign
 * come in two pictures of equal size, which lets one replace the other in place.
 */
using Vantor.ArtGen.Drawing;
using Vexal;

namespace Vantor.ArtGen.Art;

/// <summary>The shared widgets: panel frames, buttons in normal and pressed state, coin, progress bar, close button.</summary>
public static class UiKit
{
    /// <summary>Adds every widget sprite to <paramref name="atlas"/>: "panel", "panel_inner", "button", "button_pressed", "button_alt", "button_alt_pressed", "button_red", "button_red_pressed", "coin", "bar_bg", "bar_fg", "close", "close_pressed", "avatar", "white".</summary>
    public static AtlasBuilder AddTo(AtlasBuilder atlas)
    {
        // The frame starts at 2 and its corners end at 2 + 22 = 24, so a border of 30 keeps the
        // curves out of the part that stretches.
        atlas.Add("panel", Panel(), new SpriteBorder(30, 30, 30, 30));
        // Here the border fits exactly: the box starts at 2 and has a radius of 12, so the
        // straight edge begins at 14.
        atlas.Add("panel_inner", Inset(), new SpriteBorder(14, 14, 14, 14));
        AddButton(atlas, "button", Palette.Gold, Palette.GoldDark);
        AddButton(atlas, "button_alt", Palette.TealLight, Palette.Teal);
        AddButton(atlas, "button_red", Palette.Red.Lighter(0.15f), Palette.RedDark);
        atlas.Add("coin", Coin(64));
        // Top and bottom borders use up the whole height of 20, and for "bar_fg" the whole 16, so
        // only the width has a middle part to stretch. The round ends finish exactly at the
        // border: 1 + 9 = 10 here, 1 + 7 = 8 there.
        atlas.Add("bar_bg", BarBackground(), new SpriteBorder(10, 10, 10, 10));
        atlas.Add("bar_fg", BarFill(), new SpriteBorder(8, 8, 8, 8));
        atlas.Add("close", Close(pressed: false));
        atlas.Add("close_pressed", Close(pressed: true));
        atlas.Add("avatar", Avatar(80));
        atlas.Add("white", new Canvas(8, 8).Cover(Paints.Solid(Palette.White)), new SpriteBorder(3, 3, 3, 3));
        return atlas;
    }

    public static Canvas Panel()
    {
        var frame = Shapes.RoundedRect(48, 48, 92, 92, 22);
        // Slightly translucent, unlike the inner panel, so what lies behind shows through faintly.
        return new Canvas(96, 96)
            .Fill(frame, Paints.Vertical(Palette.Indigo.WithAlpha(0.97f), Palette.Night.WithAlpha(0.97f), 4, 92))
            .Fill(frame.Outline(3), Paints.Vertical(Palette.Gold, Palette.GoldDark, 4, 92))
            .Fill(frame.Grow(-7).Outline(1.2f), Palette.White.WithAlpha(0.12f));
    }

    private static Canvas Inset()
    {
        var box = Shapes.RoundedRect(24, 24, 44, 44, 12);
        return new Canvas(48, 48)
            // Opaque, so that bars laid over a table's rim hide it.
            .Fill(box, Palette.Night)
            .Fill(box.Outline(2), Palette.TealLight.WithAlpha(0.7f));
    }

    private static void AddButton(AtlasBuilder atlas, string name, Rgba light, Rgba dark)
    {
        // Left and right are 22, top and bottom 20, which leaves 52×8 pixels to stretch. Both
        // states share it, so the corners keep their size when a button is pressed.
        var border = new SpriteBorder(22, 20, 22, 20);
        atlas.Add(name, Button(light, dark, pressed: false), border);
        atlas.Add(name + "_pressed", Button(light, dark, pressed: true), border);
    }

    /// <summary>A rounded button 96×48; pressed it is darker, its highlight gone and its face two pixels lower.</summary>
    public static Canvas Button(Rgba light, Rgba dark, bool pressed)
    {
        // Moves the face and its gradient together while the dark base stays at 5 to 47. The base
        // shows four pixels below the raised face, which ends at 43, and two below the pressed
        // one, so the button seems to sink.
        float drop = pressed ? 2 : 0;
        var face = Shapes.RoundedRect(48, 23 + drop, 90, 40, 18);
        var canvas = new Canvas(96, 48)
            .Fill(Shapes.RoundedRect(48, 26, 90, 42, 18), dark.Darker(0.45f))
            .Fill(face, Paints.Vertical(pressed ? light.Darker(0.12f) : light.Lighter(0.15f), pressed ? dark.Darker(0.15f) : dark, 3 + drop, 43 + drop))
            .Fill(face.Outline(2), dark.Darker(0.35f));
        // Painted after the face, or the face would cover it.
        if (!pressed)
            canvas.Fill(Shapes.RoundedRect(48, 13, 74, 10, 5), Palette.White.WithAlpha(0.28f));
        return canvas;
    }

    public static Canvas Coin(int size)
    {
        // All measures but the two-pixel margin derive from the size, so the coin keeps its look
        // when scaled. At 64 the radius is 30 and the rim 3.2 pixels thick.
        float c = size / 2f, r = size / 2f - 2;
        var disc = Shapes.Circle(c, c, r);
        return new Canvas(size, size)
            .Fill(disc, Paints.Radial(Palette.Gold.Lighter(0.35f), Palette.GoldDark, c - r * 0.35f, c - r * 0.4f, r * 1.6f))
            .Fill(disc.Outline(size * 0.05f), Palette.GoldDark.Darker(0.25f))
            .Fill(Shapes.Circle(c, c, r * 0.72f).Outline(size * 0.035f), Palette.GoldDark.WithAlpha(0.8f))
            .Fill(Shapes.Star(c, c + size * 0.02f, r * 0.48f, r * 0.2f, 5), Palette.GoldDark.Darker(0.1f))
            .Fill(Shapes.Circle(c - r * 0.4f, c - r * 0.45f, r * 0.16f), Palette.White.WithAlpha(0.55f));
    }

    private static Canvas BarBackground()
    {
        var bar = Shapes.RoundedRect(20, 10, 38, 18, 9);
        return new Canvas(40, 20)
            .Fill(bar, Palette.Night.WithAlpha(0.9f))
            .Fill(bar.Outline(1.5f), Palette.Gold.WithAlpha(0.8f));
    }

    private static Canvas BarFill()
    {
        var bar = Shapes.RoundedRect(20, 8, 38, 14, 7);
        return new Canvas(40, 16)
            .Fill(bar, Paints.Vertical(Palette.TealLight.Lighter(0.3f), Palette.Teal, 1, 15))
            .Fill(Shapes.RoundedRect(20, 5, 30, 3, 1.5f), Palette.White.WithAlpha(0.4f));
    }

    private static Canvas Close(bool pressed)
    {
        // The disc spans 3 to 45, the range of its gradient. Pressing changes just the colour;
        // unlike a button, nothing moves.
        var disc = Shapes.Circle(24, 24, 21);
        var colour = pressed ? Palette.RedDark : Palette.Red;
        return new Canvas(48, 48)
            .Fill(disc, Paints.Vertical(colour.Lighter(0.2f), colour.Darker(0.2f), 3, 45))
            .Fill(disc.Outline(2.5f), Palette.Cream)
            .Fill(Shapes.Union(Shapes.Segment(16, 16, 32, 32, 5), Shapes.Segment(32, 16, 16, 32, 5)), Palette.Cream);
    }

    private static Canvas Avatar(int size)
    {
        // For 80 pixels the head is centred at y 31 and the shoulders at 65. The shoulders would
        // reach 83, beyond the picture, so they are clipped to a circle three pixels inside the
        // ring; the gold outline follows last and stays unbroken.
        float c = size / 2f;
        var ring = Shapes.Circle(c, c, c - 2);
        return new Canvas(size, size)
            .Fill(ring, Paints.Vertical(Palette.TealLight, Palette.Teal, 0, size))
            .Fill(Shapes.Circle(c, c * 0.78f, c * 0.32f), Palette.Cream)
            .Fill(Shapes.Ellipse(c, c * 1.62f, c * 0.58f, c * 0.46f).Within(ring.Grow(-3)), Palette.Cream)
            .Fill(ring.Outline(3), Palette.Gold);
    }
}
