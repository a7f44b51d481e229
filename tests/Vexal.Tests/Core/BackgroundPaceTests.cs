/*
 * Checks that the paced frame rate drops to the lower of target and background rate only without
 * focus, with zero meaning no limit.
 */
namespace Vexal.Tests.Core;

public sealed class BackgroundPaceTests
{
    [Theory]
    [InlineData(60, 10, true, 60)]
    [InlineData(60, 10, false, 10)]
    [InlineData(5, 10, false, 5)]    // a slower target stays
    [InlineData(0, 10, false, 10)]   // unpaced runs are capped too
    [InlineData(60, 0, false, 60)]   // no cap set
    public void An_unfocused_engine_paces_down_to_its_background_rate(int target, int background, bool focused, int paced)
    {
        // Declared before the engine, so the folder is disposed after it.
        using var dir = new TempFolder("vexal-pace-");
        using var engine = new Engine(new EngineOptions { PersistentDataPath = dir.Path, TargetFrameRate = target, BackgroundFrameRate = background });
        engine.SetFocused(focused);
        Assert.Equal(paced, engine.PacedFrameRate);
    }
}
