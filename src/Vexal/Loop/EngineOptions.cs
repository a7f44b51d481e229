namespace Vexal;

/// <summary>How an engine is set up. Unset folders get their defaults beside the executable or in the user's data folder.</summary>
public sealed class EngineOptions
{
    public string ProductName { get; init; } = "Vexal";
    public string CompanyName { get; init; } = "";
    public string Version { get; init; } = "1.0.0";

    /// <summary>Where the app keeps its data; defaults to $XDG_DATA_HOME/product (or ~/.local/share/product).</summary>
    public string? PersistentDataPath { get; init; }

    /// <summary>The shipped content folder; defaults to StreamingAssets beside the executable.</summary>
    public string? StreamingAssetsPath { get; init; }

    /// <summary>The packaged resources folder; defaults to Resources beside the executable.</summary>
    public string? ResourcesPath { get; init; }

    /// <summary>When set, each frame advances time by this many seconds and frames are not paced: repeatable and fast.</summary>
    public double? SimulatedFrameSeconds { get; init; }

    /// <summary>Frames per second the run loop paces to; 0 or less runs unpaced.</summary>
    public int TargetFrameRate { get; init; } = 60;

    /// <summary>Frames per second at most while the window is unfocused or minimised; 0 or less leaves the pace alone.</summary>
    public int BackgroundFrameRate { get; init; } = 10;

    public IBackend? Backend { get; init; }

    /// <summary>The data folder these options give: <see cref="PersistentDataPath"/> made absolute, else the default.</summary>
    /// <exception cref="InvalidOperationException">No folder is set and there is no home folder to default to.</exception>
    public string ResolvePersistentDataPath()
    {
        if (!string.IsNullOrEmpty(PersistentDataPath))
            return Path.GetFullPath(PersistentDataPath);
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(dataHome) && Path.IsPathRooted(dataHome))
            return Path.Combine(dataHome, ProductName);
        // Never a folder relative to wherever the app was started.
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
            throw new InvalidOperationException("There is no home folder ($HOME is not set to a full path), so the data folder has no default.");
        return Path.Combine(home, ".local", "share", ProductName);
    }
}
