using Raylib_cs;
using Vexal.Raylib.Text;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Vexal.Raylib.Drawing;

/// <summary>GPU copies of the glyph atlases, refreshed when an atlas's version moves on.</summary>
internal sealed class AtlasTextures : IDisposable
{
    private readonly Dictionary<GlyphAtlas, (Raylib_cs.Texture2D Gpu, int Version)> _uploaded = [];

    public unsafe Raylib_cs.Texture2D Get(GlyphAtlas atlas)
    {
        _uploaded.TryGetValue(atlas, out var current);
        if (current.Gpu.Id != 0 && current.Version == atlas.Version)
            return current.Gpu;
        // Queued draws may still read the old pixels: send them before they change.
        Rlgl.DrawRenderBatchActive();
        var gpu = current.Gpu;
        fixed (byte* pixels = atlas.Pixels)
        {
            if (gpu.Id != 0 && gpu.Width == atlas.Width && gpu.Height == atlas.Height)
            {
                RL.UpdateTexture(gpu, pixels);
            }
            else
            {
                if (gpu.Id != 0)
                    RL.UnloadTexture(gpu);
                gpu = GpuTextures.Upload(pixels, atlas.Width, atlas.Height, PixelFormat.UncompressedGrayAlpha);
                RL.SetTextureFilter(gpu, TextureFilter.Bilinear);
                RL.SetTextureWrap(gpu, TextureWrap.Clamp);
            }
        }
        _uploaded[atlas] = (gpu, atlas.Version);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _uploaded.Values)
            RL.UnloadTexture(gpu);
        _uploaded.Clear();
    }
}
