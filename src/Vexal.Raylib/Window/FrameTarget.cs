using Raylib_cs;
using Vexal.Raylib.Drawing;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Vexal.Raylib.Window;

/// <summary>
/// The off-screen image a recorded frame is drawn into again when its pixels are asked for: frames go
/// straight to the window, whose buffer cannot be read once shown.
/// </summary>
internal sealed class FrameTarget : IDisposable
{
    private RenderTexture2D _target;
    private FrameRecording? _drawn;
    private int _drawnSerial = -1;

    public int Width => _target.Texture.Width;

    public int Height => _target.Texture.Height;

    /// <summary>Draws <paramref name="frame"/> into the target unless it holds that frame (by serial) already.</summary>
    public void Capture(FrameRecording frame, int serial, Color clear, QuadSubmitter submitter)
    {
        if (ReferenceEquals(_drawn, frame) && _drawnSerial == serial)
            return;
        Fit(frame.Size.Width, frame.Size.Height);
        RL.BeginTextureMode(_target);
        RL.ClearBackground(ToRaylib(clear));
        submitter.Submit(frame);
        RL.EndTextureMode();
        (_drawn, _drawnSerial) = (frame, serial);
    }

    private void Fit(int width, int height)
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
    }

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
        _drawn = null;
    }

    internal static Raylib_cs.Color ToRaylib(Color color)
    {
        Color32 c = color;
        return new Raylib_cs.Color(c.R, c.G, c.B, c.A);
    }
}
