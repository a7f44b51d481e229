using Raylib_cs;
using Vexal.Raylib.Text;
using RL = Raylib_cs.Raylib;

namespace Vexal.Raylib.Drawing;

/// <summary>
/// GPU copies of the glyph atlases, refreshed when an atlas's version moves on. A copy replaced by a
/// larger one stays loaded until <see cref="ReleaseRetired"/>, since quads recorded earlier in the
/// frame still draw from it.
/// </summary>
internal sealed class AtlasTextures : IDisposable
{
    private readonly Dictionary<GlyphAtlas, (Raylib_cs.Texture2D Gpu, int Version)> _uploaded = [];
    private readonly TextureWriter _writer = new();

    /// <summary>Counts every change of GPU pixels, so a frame drawn again can tell that its textures moved on.</summary>
    public int Changes { get; private set; }

    public Raylib_cs.Texture2D Get(GlyphAtlas atlas)
    {
        _uploaded.TryGetValue(atlas, out var current);
        if (current.Gpu.Id != 0 && current.Version == atlas.Version)
            return current.Gpu;
        Changes++;
        var gpu = _writer.Write(current.Gpu, atlas.Pixels, atlas.Width, atlas.Height, PixelFormat.UncompressedGrayAlpha, out bool created);
        if (created)
        {
            RL.SetTextureFilter(gpu, TextureFilter.Bilinear);
            RL.SetTextureWrap(gpu, TextureWrap.Clamp);
        }
        _uploaded[atlas] = (gpu, atlas.Version);
        return gpu;
    }

    public void ReleaseRetired() => _writer.ReleaseRetired();

    public void Dispose()
    {
        _writer.Dispose();
        foreach (var (gpu, _) in _uploaded.Values)
            RL.UnloadTexture(gpu);
        _uploaded.Clear();
    }
}
