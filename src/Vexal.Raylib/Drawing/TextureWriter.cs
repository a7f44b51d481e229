using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vexal.Raylib.Drawing;

/// <summary>
/// Puts pixels into GPU textures: into the same texture while the size stays, else into a new one. A
/// replaced texture stays loaded until <see cref="ReleaseRetired"/>, since quads recorded earlier in the
/// frame still draw from it.
/// </summary>
internal sealed class TextureWriter : IDisposable
{
    private readonly List<Raylib_cs.Texture2D> _retired = [];

    /// <summary>
    /// Writes <paramref name="pixels"/> (top row first) into <paramref name="gpu"/> (none when its id is 0)
    /// and returns the texture that holds them; <paramref name="created"/> tells that it is a new one,
    /// whose sampling is raylib's default.
    /// </summary>
    public unsafe Raylib_cs.Texture2D Write(Raylib_cs.Texture2D gpu, ReadOnlySpan<byte> pixels, int width, int height, PixelFormat format, out bool created)
    {
        fixed (byte* data = pixels)
        {
            created = gpu.Id == 0 || gpu.Width != width || gpu.Height != height;
            if (!created)
            {
                RL.UpdateTexture(gpu, data);
                return gpu;
            }
            if (gpu.Id != 0)
                _retired.Add(gpu);
            return Upload(data, width, height, format);
        }
    }

    /// <summary>Unloads the textures replaced during the frame, once it was sent.</summary>
    public void ReleaseRetired()
    {
        foreach (var gpu in _retired)
            RL.UnloadTexture(gpu);
        _retired.Clear();
    }

    public void Dispose() => ReleaseRetired();

    /// <summary>Uploads pixels (top row first) as a new texture; throws when the GPU refuses.</summary>
    private static unsafe Raylib_cs.Texture2D Upload(byte* pixels, int width, int height, PixelFormat format)
    {
        var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = format };
        var gpu = RL.LoadTextureFromImage(image);
        if (gpu.Id == 0)
            throw new InvalidOperationException($"The GPU refused a {width}×{height} texture (too large for it, or out of memory).");
        return gpu;
    }
}
