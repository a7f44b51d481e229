namespace Vexal;

/// <summary>Keeps the body and decodes it (PNG or JPEG) into <see cref="Texture"/>, off the main thread.</summary>
public sealed class DownloadHandlerTexture : DownloadHandlerBuffer
{
    public DownloadHandlerTexture()
    {
    }

    /// <summary>A handler that fails the request once the body exceeds <paramref name="maxBytes"/>.</summary>
    public DownloadHandlerTexture(long maxBytes)
        : base(maxBytes)
    {
    }

    /// <summary>The decoded image once the request succeeded; null otherwise.</summary>
    public Texture2D? Texture { get; private set; }

    protected internal override async ValueTask CompleteContentAsync(CancellationToken cancellation)
    {
        await base.CompleteContentAsync(cancellation);
        var texture = new Texture2D(1, 1);
        if (!texture.TryLoadImage(Data, out var error))
            throw new InvalidDataException($"The {Data.Length} downloaded bytes are no PNG or JPEG image a texture may take ({error}).");
        Texture = texture;
    }
}
