namespace Vexal;

/// <summary>
/// Keeps the body and opens it as an asset bundle once the last byte is in, off the main thread. The
/// request ends with <see cref="WebRequestResult.DataProcessingError"/> when the body is no bundle or
/// the bundle is already open; otherwise <see cref="AssetBundle"/> is the open bundle.
/// </summary>
public sealed class DownloadHandlerAssetBundle : DownloadHandlerBuffer
{
    public AssetBundle? AssetBundle { get; private set; }

    protected internal override async ValueTask CompleteContentAsync(CancellationToken cancellation)
    {
        await base.CompleteContentAsync(cancellation);
        var engine = Engine.Current ?? throw new InvalidOperationException("The engine shut down before the downloaded bundle could be opened.");
        var (bundle, error) = AssetBundle.OpenDownloaded(engine, Data, $"the {Data.Length} downloaded bytes");
        AssetBundle = bundle ?? throw new InvalidDataException($"The downloaded bytes could not be opened as an asset bundle: {error}.");
    }
}
