namespace Vexal;

/// <summary>
/// A texture that cameras draw into: set it as a camera's <see cref="Camera.targetTexture"/> and the
/// camera draws there instead of on the screen, once a frame before the screen's cameras, and its
/// pixels are uploaded like any texture's (so a UI texture can show it). The drawing is done on the
/// CPU, so small textures suit it.
/// </summary>
public sealed class RenderTexture : Texture2D
{
    public RenderTexture(int width, int height) : base(width, height)
    {
        Surface = new TextureSurface(width, height);
    }

    internal TextureSurface Surface { get; }

    /// <summary>Copies what was drawn into the texture's pixels and marks them for upload.</summary>
    internal void Resolve()
    {
        SetPixels32(Surface.Pixels);
        Apply();
    }
}
