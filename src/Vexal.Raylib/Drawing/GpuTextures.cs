using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Vexal.Raylib.Drawing;

/// <summary>
/// GPU copies of engine textures. A texture uploads when first drawn and again when its
/// <see cref="Vexal.Texture2D.Version"/> changes; the copy is freed once its texture is destroyed
/// or collected (checked by <see cref="ReleaseOrphans"/>, once a frame).
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    private sealed class Entry(WeakReference<Vexal.Texture2D> owner, Raylib_cs.Texture2D gpu)
    {
        public WeakReference<Vexal.Texture2D> Owner { get; } = owner;
        public Raylib_cs.Texture2D Gpu { get; set; } = gpu;
        public int Version { get; set; } = -1;
        public FilterMode Filter { get; set; } = (FilterMode)(-1);
        public TextureWrapMode Wrap { get; set; } = (TextureWrapMode)(-1);
    }

    private readonly Dictionary<int, Entry> _entries = [];

    public int Count => _entries.Count;

    public unsafe Raylib_cs.Texture2D Get(Vexal.Texture2D texture)
    {
        if (!_entries.TryGetValue(texture.InstanceId, out var entry))
            _entries[texture.InstanceId] = entry = new Entry(new WeakReference<Vexal.Texture2D>(texture), default);
        if (entry.Version != texture.Version || entry.Gpu.Width != texture.Width || entry.Gpu.Height != texture.Height)
        {
            // Draws still queued may use the old pixels or texture: send them first.
            Rlgl.DrawRenderBatchActive();
            fixed (byte* pixels = texture.PixelBytes)
            {
                if (entry.Gpu.Id != 0 && entry.Gpu.Width == texture.Width && entry.Gpu.Height == texture.Height)
                {
                    RL.UpdateTexture(entry.Gpu, pixels);
                }
                else
                {
                    if (entry.Gpu.Id != 0)
                        RL.UnloadTexture(entry.Gpu);
                    entry.Gpu = Upload(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8);
                    entry.Filter = (FilterMode)(-1);
                    entry.Wrap = (TextureWrapMode)(-1);
                }
            }
            entry.Version = texture.Version;
            if (texture.FilterMode == FilterMode.Trilinear)
                entry.Filter = (FilterMode)(-1);
        }
        if (entry.Filter != texture.FilterMode)
        {
            var gpu = entry.Gpu;
            if (texture.FilterMode == FilterMode.Trilinear)
                RL.GenTextureMipmaps(ref gpu);
            entry.Gpu = gpu;
            RL.SetTextureFilter(gpu, texture.FilterMode switch
            {
                FilterMode.Point => TextureFilter.Point,
                FilterMode.Trilinear => TextureFilter.Trilinear,
                _ => TextureFilter.Bilinear,
            });
            entry.Filter = texture.FilterMode;
        }
        if (entry.Wrap != texture.WrapMode)
        {
            RL.SetTextureWrap(entry.Gpu, texture.WrapMode switch
            {
                TextureWrapMode.Clamp => TextureWrap.Clamp,
                TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
                _ => TextureWrap.Repeat,
            });
            entry.Wrap = texture.WrapMode;
        }
        return entry.Gpu;
    }

    /// <summary>Uploads pixels (top row first) as a new texture; throws when the GPU refuses.</summary>
    public static unsafe Raylib_cs.Texture2D Upload(byte* pixels, int width, int height, PixelFormat format)
    {
        var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = format };
        var gpu = RL.LoadTextureFromImage(image);
        if (gpu.Id == 0)
            throw new InvalidOperationException($"The GPU refused a {width}×{height} texture (too large for it, or out of memory).");
        return gpu;
    }

    public void ReleaseOrphans()
    {
        List<int>? dead = null;
        foreach (var (id, entry) in _entries)
        {
            if (!entry.Owner.TryGetTarget(out var owner) || !owner.IsAlive)
                (dead ??= []).Add(id);
        }
        if (dead is null)
            return;
        Rlgl.DrawRenderBatchActive();
        foreach (int id in dead)
        {
            if (_entries.Remove(id, out var entry) && entry.Gpu.Id != 0)
                RL.UnloadTexture(entry.Gpu);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            if (entry.Gpu.Id != 0)
                RL.UnloadTexture(entry.Gpu);
        }
        _entries.Clear();
    }
}
