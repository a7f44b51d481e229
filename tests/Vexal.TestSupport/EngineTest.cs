namespace Vexal.TestSupport;

/// <summary>
/// Base of tests that need a running engine: simulated 60 fps time and a fresh folder below which lie
/// the data ("data"), streaming-assets ("streaming") and packaged-resources ("resources") folders.
/// </summary>
public abstract class EngineTest : IDisposable
{
    /// <param name="folderPrefix">The name the temporary folder starts with, to tell whose it is.</param>
    /// <param name="productName">The engine's product name.</param>
    protected EngineTest(string folderPrefix = "vexal-test-", string productName = "Vexal")
    {
        DataDir = Directory.CreateTempSubdirectory(folderPrefix).FullName;
        Engine = new Engine(new EngineOptions
        {
            ProductName = productName,
            SimulatedFrameSeconds = 1 / 60.0,
            PersistentDataPath = Path.Combine(DataDir, "data"),
            StreamingAssetsPath = Path.Combine(DataDir, "streaming"),
            ResourcesPath = Path.Combine(DataDir, "resources"),
        });
    }

    protected Engine Engine { get; }

    /// <summary>The test's own temporary folder, removed at the end.</summary>
    protected string DataDir { get; }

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
        TestFiles.DeleteFolder(DataDir);
    }
}
