/*
 * Draws through the window's Canvas and reads pixels back to check placement, blending, texture
 * mapping, clipping and screen capture. A test registers a drawer with DrawEachFrame, runs frames
 * so that the draw pass calls it, then samples the screen. Coordinates start at the top left, and
 * an undrawn screen is black, which is why black pixels mark the places where nothing should have
 * landed.
 */
using Vexal.Raylib.Drawing;

namespace Vexal.Raylib.Tests;

public class DrawingTests : WindowTest
{
    private static readonly Color32 Black = new(0, 0, 0), Red = new(255, 0, 0), Green = new(0, 255, 0), Blue = new(0, 0, 255), White = new(255, 255, 255);

    /// <summary>
    /// The drawer stays subscribed, so it runs again in later frames and has to cope with what the
    /// test changes in between.
    /// </summary>
    private void DrawEachFrame(Action<Canvas> draw) => Window.Drawing += draw;

    [WindowFact]
    public void Rectangle_reads_back_at_its_place_and_colour()
    {
        DrawEachFrame(c => c.DrawRect(new Rect(10, 20, 30, 40), Color.Red));
        RunFrames(2);
        // The rectangle covers x 10 to 39 and y 20 to 59; the far edges, 40 and 60, are excluded.
        // The black samples lie one pixel outside the four sides.
        AssertPixels((Red, 10, 20), (Red, 39, 59), (Black, 9, 20), (Black, 40, 59), (Black, 10, 19), (Black, 10, 60));
    }

    [WindowFact]
    public void Half_transparent_drawing_blends_and_the_screen_stays_opaque()
    {
        DrawEachFrame(c =>
        {
            c.DrawRect(new Rect(0, 0, 50, 50), Color.White);
            c.DrawRect(new Rect(0, 0, 50, 50), new Color(1, 0, 0, 0.5f));
        });
        RunFrames(2);
        var p = PixelAt(25, 25);
        Assert.Equal(255, p.R);
        // Half red over white leaves green at 255 × 0.5, about 127, with some room for rounding.
        // The alpha checked next must stay 255 rather than take on the drawn colour's.
        Assert.InRange(p.G, 126, 129);
        Assert.Equal(255, p.A);
    }

    [WindowFact]
    public void Texture_quadrants_land_where_the_UV_rect_puts_them()
    {
        var texture = new Texture2D(2, 2) { FilterMode = FilterMode.Point };
        texture.SetPixels32([Red, Green, Blue, White]); // top row first
        texture.Apply();
        var uv = new Rect(0, 0, 1, 1);
        DrawEachFrame(c =>
        {
            // Stretched to 40 by 40, a texel fills 20 by 20 pixels, so the samples at 110 and 130
            // fall in the middle of the four quadrants.
            c.DrawTexture(texture, new Rect(100, 100, 40, 40), uv, Color.White);
            // The right half of the texture only, tinted: green then white become green then half grey.
            c.DrawTexture(texture, new Rect(200, 100, 20, 40), new Rect(0.5f, 0, 0.5f, 1), new Color(0.5f, 1, 0.5f));
        });
        RunFrames(2);
        AssertPixels((Red, 110, 110), (Green, 130, 110), (Blue, 110, 130), (White, 130, 130), (new Color32(0, 255, 0), 210, 110));
        var grey = PixelAt(210, 130);
        Assert.InRange(grey.R, 126, 129);
        Assert.Equal(255, grey.G);
    }

    [WindowFact]
    public void Changed_texture_uploads_again_after_Apply_and_is_freed_when_destroyed()
    {
        var texture = new Texture2D(1, 1) { FilterMode = FilterMode.Point };
        texture.SetPixel(0, 0, Red);
        texture.Apply();
        DrawEachFrame(c =>
        {
            // The drawer keeps running after the texture is destroyed; a destroyed engine object
            // tests as false, and this check keeps it from being drawn.
            if (texture)
                c.DrawTexture(texture, new Rect(0, 0, 10, 10), new Rect(0, 0, 1, 1), Color.White);
        });
        RunFrames(2);
        Assert.Equal(Red, PixelAt(5, 5));

        texture.SetPixel(0, 0, Blue);
        RunFrames(1);
        Assert.Equal(Red, PixelAt(5, 5)); // not applied yet
        texture.Apply();
        RunFrames(1);
        Assert.Equal(Blue, PixelAt(5, 5));

        EngineObject.Destroy(texture);
        RunFrames(2);
        Assert.Equal(Black, PixelAt(5, 5));
        // Destroying the texture must also free its uploaded copy, not only stop the drawing.
        Assert.Equal(0, Window.UploadedTextureCount);
    }

    [WindowFact]
    public void Nested_clips_cut_drawing_to_their_overlap()
    {
        DrawEachFrame(c =>
        {
            c.PushClip(new Rect(100, 100, 100, 100));
            // The two clips overlap in x 150 to 199 and y 100 to 149, and the green fill of the
            // whole screen may show only there.
            c.PushClip(new Rect(150, 50, 100, 100));
            c.DrawRect(new Rect(0, 0, ScreenWidth, ScreenHeight), Color.Green);
            c.PopClip();
            // With the inner clip popped only the outer one holds, so the strip is cut to x 100 to
            // 199 but is no longer limited to y below 150.
            c.DrawRect(new Rect(0, 180, ScreenWidth, 10), Color.Blue);
            c.PopClip();
            c.DrawRect(new Rect(0, 300, 10, 10), Color.Red);
        });
        RunFrames(2);
        AssertPixels((Green, 150, 100), (Green, 199, 149), (Black, 149, 120), (Black, 160, 150), (Black, 200, 120), (Blue, 100, 185), (Black, 99, 185), (Black, 200, 185), (Red, 5, 305));
    }

    [WindowFact]
    public void Screen_reads_into_a_texture_top_row_first()
    {
        DrawEachFrame(c => c.DrawRect(new Rect(0, 0, 4, 2), Color.Blue));
        RunFrames(2);
        var texture = new Texture2D(8, 8);
        texture.ReadPixels(new Rect(0, 0, 8, 8), 0, 0);
        // The blue area is x 0 to 3 and y 0 to 1, so (3, 1) is its last pixel and the next two
        // samples lie just outside. A vertically flipped read would miss the blue.
        Assert.Equal(Blue, texture.GetPixel(3, 1));
        Assert.Equal(Black, texture.GetPixel(4, 1));
        Assert.Equal(Black, texture.GetPixel(3, 2));
    }

    [WindowFact]
    public void Screenshot_is_a_PNG_of_the_last_frame()
    {
        DrawEachFrame(c => c.DrawRect(new Rect(20, 30, 40, 50), Color.Green));
        RunFrames(2);
        // The test does not make the shots directory, so TakeScreenshot has to.
        var path = Path.Combine(DataDir, "shots", "frame.png");
        Window.TakeScreenshot(path);
        // The initial size does not matter, since LoadImage resizes the texture to the picture.
        var image = new Texture2D(1, 1);
        Assert.True(image.LoadImage(File.ReadAllBytes(path)));
        Assert.Equal((ScreenWidth, ScreenHeight), (image.Width, image.Height));
        Assert.Equal(Green, image.GetPixel(20, 30));
        Assert.Equal(Green, image.GetPixel(59, 79));
        Assert.Equal(Black, image.GetPixel(60, 30));
    }

    [WindowFact]
    public void Drawing_outside_the_draw_pass_is_refused()
    {
        // A frame has been drawn and is over, so the canvas exists but its draw pass has ended.
        RunFrames(1);
        var error = Assert.Throws<InvalidOperationException>(() => Window.Canvas.DrawRect(new Rect(0, 0, 1, 1), Color.Red));
        Assert.Contains("draw pass", error.Message);
    }

    [WindowFact]
    public void A_faulty_drawer_is_logged_and_the_others_still_draw()
    {
        var logged = new List<string>();
        void OnLog(string message, string stack, LogType type) => logged.Add(message);
        Application.LogMessageReceived += OnLog;
        try
        {
            DrawEachFrame(c =>
            {
                // Throws with a clip still pushed, so the window must both catch the exception and
                // clear the clip stack before the next drawer runs.
                c.PushClip(new Rect(0, 0, 1, 1));
                throw new InvalidOperationException("drawer broke");
            });
            DrawEachFrame(c => c.DrawRect(new Rect(0, 0, 10, 10), Color.Red));
            RunFrames(2);
        }
        finally
        {
            // The event belongs to the static Application, so a handler left on it would outlive
            // this test.
            Application.LogMessageReceived -= OnLog;
        }
        Assert.Contains(logged, m => m.Contains("drawer broke"));
        Assert.Equal(Red, PixelAt(5, 5)); // the clip the faulty drawer left is not applied to the next
    }
}
