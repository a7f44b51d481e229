using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Vexal.Raylib.Window;

/// <summary>
/// The off-screen image each frame is drawn into and then shown, so the last drawn frame can be
/// read back at any time (the window's own back buffer is undefined once shown).
/// </summary>
internal sealed class FrameTarget : IDisposable
{
    private RenderTexture2D _target;

    public int Width => _target.Texture.Width;

    public int Height => _target.Texture.Height;

    /// <summary>Makes the target match the window, cleared when it had to be made anew.</summary>
    public void Fit(int width, int height, Color clear)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (_target.Id != 0 && Width == width && Height == height)
            return;
        if (_target.Id != 0)
            RL.UnloadRenderTexture(_target);
        _target = RL.LoadRenderTexture(width, height);
        if (_target.Id == 0)
            throw new InvalidOperationException($"The GPU refused a {width}×{height} frame buffer.");
        RL.BeginTextureMode(_target);
        RL.ClearBackground(ToRaylib(clear));
        RL.EndTextureMode();
    }

    public void Begin(Color clear)
    {
        RL.BeginTextureMode(_target);
        RL.ClearBackground(ToRaylib(clear));
    }

    public void End() => RL.EndTextureMode();

    /// <summary>Copies the target to the window as is (a framebuffer blit: no blending, no flip) and shows it.</summary>
    public void Present()
    {
        RL.BeginDrawing();
        Rlgl.BindFramebuffer(GlReadFramebuffer, _target.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
        RL.EndDrawing();
    }

    private const uint GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    private const int GlColorBufferBit = 0x4000;

    // The binding declares this without its parameters; the native function takes both rectangles and a buffer mask.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>RGBA pixels of an area of the last frame, top row first, opaque.</summary>
    public unsafe byte[] Read(int x, int y, int width, int height)
    {
        if (x < 0 || y < 0 || width < 0 || height < 0 || x + width > Width || y + height > Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"The area ({x}, {y}, {width}×{height}) is not inside the {Width}×{Height} screen.");
        var result = new byte[width * height * 4];
        byte* all = (byte*)Rlgl.ReadTexturePixels(_target.Texture.Id, Width, Height, PixelFormat.UncompressedR8G8B8A8);
        if (all == null)
            throw new InvalidOperationException("The GPU gave no pixels back for the frame.");
        try
        {
            for (int row = 0; row < height; row++)
            {
                int sourceRow = Height - 1 - (y + row);
                new ReadOnlySpan<byte>(all + ((long)sourceRow * Width + x) * 4, width * 4).CopyTo(result.AsSpan(row * width * 4));
            }
        }
        finally
        {
            RL.MemFree(all);
        }
        for (int i = 3; i < result.Length; i += 4)
            result[i] = 255;
        return result;
    }

    public void Dispose()
    {
        if (_target.Id != 0)
            RL.UnloadRenderTexture(_target);
        _target = default;
    }

    private static Raylib_cs.Color ToRaylib(Color color)
    {
        Color32 c = color;
        return new Raylib_cs.Color(c.R, c.G, c.B, c.A);
    }
}
