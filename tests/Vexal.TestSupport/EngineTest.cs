namespace Vexal.TestSupport;

/// <summary>
/// Base of tests that need a running engine: simulated 60 fps time and a fresh folder below which lie
/// the data ("data"), streaming-assets ("streaming") and packaged-resources ("resources") folders.
/// </summary>
public abstract class EngineTest : IDisposable
{
    private readonly TempFolder _folder;

    /// <param name="folderPrefix">The name the temporary folder starts with, to tell whose it is.</param>
    /// <param name="productName">The engine's product name.</param>
    protected EngineTest(string folderPrefix = "vexal-test-", string productName = "Vexal")
    {
        _folder = new TempFolder(folderPrefix);
        Engine = new Engine(new EngineOptions
        {
            ProductName = productName,
            SimulatedFrameSeconds = 1 / 60.0,
            PersistentDataPath = _folder.Combine("data"),
            StreamingAssetsPath = _folder.Combine("streaming"),
            ResourcesPath = _folder.Combine("resources"),
        });
    }

    protected Engine Engine { get; }

    /// <summary>The test's own temporary folder, removed at the end.</summary>
    protected string DataDir => _folder.Path;

    protected void RunFrames(int count)
    {
        for (int i = 0; i < count; i++)
            Engine.Frame();
    }

    /// <summary>Runs frames until the condition holds; fails after the limit (real waits, for I/O and other threads).</summary>
    /// <exception cref="TimeoutException">The condition did not hold in time; the message says what did not happen, and <see cref="WhatHappened"/>.</exception>
    protected void RunUntil(Func<bool> condition, string what = "the condition holds", double timeoutSeconds = 20) =>
        Frames.RunUntil(Engine, condition, what, timeoutSeconds, whatHappened: () => WhatHappened);

    /// <summary>What the test saw meanwhile (its log, say), for the message of a wait that failed; empty by default.</summary>
    protected virtual string WhatHappened => "";

    public virtual void Dispose()
    {
        Engine.Dispose();
        GC.SuppressFinalize(this);
        _folder.Dispose();
    }
}
