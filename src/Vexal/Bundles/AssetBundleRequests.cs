namespace Vexal;

/// <summary>An asynchronous bundle open. When done, <see cref="AssetBundle"/> is the bundle, or null when it could not be opened (the log says why).</summary>
public sealed class AssetBundleCreateRequest : AsyncOperation
{
    private volatile float _progress;

    public AssetBundle? AssetBundle { get; private set; }

    public override float Progress => IsDone ? 1f : _progress;

    internal void ReportProgress(float fraction) => _progress = Math.Clamp(fraction, 0f, 0.99f);

    /// <summary>Main thread.</summary>
    internal void Complete(AssetBundle? bundle)
    {
        AssetBundle = bundle;
        Finish();
    }
}

/// <summary>An asynchronous asset load from a bundle. When done, <see cref="Asset"/> is the asset or null (the log says why).</summary>
public sealed class AssetBundleRequest : AsyncOperation
{
    public EngineObject? Asset { get; private set; }

    /// <summary>Main thread. An asset destroyed meanwhile (the bundle unloaded with its assets) is handed out as null.</summary>
    internal void Complete(EngineObject? asset)
    {
        Asset = asset is { IsAlive: true } ? asset : null;
        Finish();
    }
}
