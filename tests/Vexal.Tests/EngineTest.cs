using Vexal;

namespace Vexal.Tests;

/// <summary>Base of tests that need a running engine: simulated 60 fps time and a fresh data folder.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        DataDir = Directory.CreateTempSubdirectory("vexal-test-").FullName;
        Engine = new Engine(new EngineOptions
        {
            SimulatedFrameSeconds = 1 / 60.0,
            PersistentDataPath = Path.Combine(DataDir, "data"),
            StreamingAssetsPath = Path.Combine(DataDir, "streaming"),
            ResourcesPath = Path.Combine(DataDir, "resources"),
        });
    }

    protected Engine Engine { get; }

    protected string DataDir { get; }

    protected void RunFrames(int count)
    {
        for (int i = 0; i < count; i++)
            Engine.Frame();
    }

    /// <summary>Runs frames until the condition holds; fails after the limit (real waits, for I/O).</summary>
    protected void RunUntil(Func<bool> condition, double timeoutSeconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"The condition did not hold within {timeoutSeconds} s.");
            Engine.Frame();
            Thread.Sleep(1);
        }
    }

    public virtual void Dispose()
    {
        Engine.Dispose();
        GC.SuppressFinalize(this);
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
