/*
 * Caches one GPU texture per engine texture, keyed by instance id, and brings it up to date lazily
 * when Get is called. Get compares the pixels' version and size, the filter and the wrap mode with
 * what the entry last recorded, and redoes just the parts that differ. Pixel uploads go through
 * the shared writer, which may hand back a new GPU texture and keeps the replaced one until
 * ReleaseRetired. ReleaseOrphans drops entries whose engine texture is gone.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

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
        /// <summary>
        /// Weak, so that the cache does not keep an engine texture from being collected.
        /// </summary>
        public WeakReference<Vexal.Texture2D> Owner { get; } = owner;
        public Raylib_cs.Texture2D Gpu { get; set; } = gpu;
        /// <summary>
        /// The -1 here and in the two modes below means not yet applied, so a first Get normally
        /// uploads, filters and wraps, raising Changes by 3; an unchanged repeat adds 0.
        /// </summary>
        public int Version { get; set; } = -1;
        public FilterMode Filter { get; set; } = (FilterMode)(-1);
        public TextureWrapMode Wrap { get; set; } = (TextureWrapMode)(-1);
    }

    private readonly Dictionary<int, Entry> _entries = [];
    private readonly TextureWriter _writer = new();

    public int Count => _entries.Count;

    /// <summary>Counts every change of GPU pixels or sampling, so a frame drawn again can tell that its textures moved on.</summary>
    public int Changes { get; private set; }

    public Raylib_cs.Texture2D Get(Vexal.Texture2D texture)
    {
        if (!_entries.TryGetValue(texture.InstanceId, out var entry))
            _entries[texture.InstanceId] = entry = new Entry(new WeakReference<Vexal.Texture2D>(texture), default);
        if (entry.Version != texture.Version || entry.Gpu.Width != texture.Width || entry.Gpu.Height != texture.Height)
        {
            Changes++;
            entry.Gpu = _writer.Write(entry.Gpu, texture.PixelBytes, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, out bool created);
            if (created)
            {
                // A new GPU texture has none of the old one's sampling settings, so both are
                // marked for reapplying below.
                entry.Filter = (FilterMode)(-1);
                entry.Wrap = (TextureWrapMode)(-1);
            }
            entry.Version = texture.Version;
            // Trilinear filtering reads mipmaps, which still show the old pixels after an upload;
            // resetting the filter makes the next block generate them again.
            if (texture.FilterMode == FilterMode.Trilinear)
                entry.Filter = (FilterMode)(-1);
        }
        if (entry.Filter != texture.FilterMode)
        {
            Changes++;
            // A property cannot be passed by ref, so the struct is changed in a local and stored
            // back.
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
            Changes++;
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

    public void ReleaseOrphans()
    {
        List<int>? dead = null;
        foreach (var (id, entry) in _entries)
        {
            // A destroyed texture can still be referenced by managed code, so a live weak
            // reference alone does not keep the entry.
            if (!entry.Owner.TryGetTarget(out var owner) || !owner.IsAlive)
                (dead ??= []).Add(id);
        }
        if (dead is null)
            return;
        foreach (int id in dead)
        {
            // Id 0 means no GPU copy was made, as when the first upload threw after the entry was
            // added.
            if (_entries.Remove(id, out var entry) && entry.Gpu.Id != 0)
                RL.UnloadTexture(entry.Gpu);
        }
    }

    /// <summary>Unloads the copies replaced during the frame, once it was sent.</summary>
    public void ReleaseRetired() => _writer.ReleaseRetired();

    public void Dispose()
    {
        _writer.Dispose();
        foreach (var entry in _entries.Values)
        {
            if (entry.Gpu.Id != 0)
                RL.UnloadTexture(entry.Gpu);
        }
        _entries.Clear();
    }
}
