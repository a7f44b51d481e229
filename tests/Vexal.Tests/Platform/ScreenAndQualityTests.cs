/*
 * Checks the static Screen, SleepTimeout and QualitySettings values against the engine that the
 * base class has started. Screen changes must reach the backend, bad values are refused by an
 * exception, a log entry or clamping depending on the setting, and a new engine must start from
 * the defaults again.
 */
namespace Vexal.Tests.Platform;

public sealed class ScreenAndQualityTests : EngineTest
{
    [Fact]
    public void SetResolution_goes_through_the_backend()
    {
        Screen.SetResolution(800, 600, fullScreen: true);

        Assert.Equal((800, 600), Engine.Backend.ScreenSize);
        Assert.Equal((800, 600, true), (Screen.Width, Screen.Height, Screen.FullScreen));

        // Changing the mode alone must keep the size set before.
        Screen.FullScreen = false;
        Assert.Equal((800, 600, false), (Screen.Width, Screen.Height, Screen.FullScreen));
        Assert.Throws<ArgumentOutOfRangeException>(() => Screen.SetResolution(0, 600, false));
    }

    [Fact]
    public void Orientation_and_sleep_use_the_engine_codes()
    {
        // GetValues returns the members in ascending order, so this pins the whole set; adding or
        // renumbering an orientation fails here.
        Assert.Equal([1, 2, 3, 4, 5], Enum.GetValues<ScreenOrientation>().Select(o => (int)o));
        Assert.Equal((-1, -2), (SleepTimeout.NeverSleep, SleepTimeout.SystemSetting));

        Screen.Orientation = (ScreenOrientation)1;
        Screen.SleepTimeout = SleepTimeout.NeverSleep;

        Assert.Equal((ScreenOrientation.Portrait, -1), (Screen.Orientation, Screen.SleepTimeout));
        Assert.Throws<ArgumentOutOfRangeException>(() => Screen.Orientation = (ScreenOrientation)6);
    }

    [Fact]
    public void Quality_levels_carry_their_VSync_and_refuse_unknown_levels()
    {
        var names = QualitySettings.Names;
        Assert.True(names.Length >= 3);

        // The lowest level turns VSync off and the highest sets it to 1, so choosing a level also
        // overwrites VSyncCount.
        QualitySettings.SetQualityLevel(0, applyExpensiveChanges: false);
        Assert.Equal((0, 0), (QualitySettings.GetQualityLevel(), QualitySettings.VSyncCount));
        QualitySettings.SetQualityLevel(names.Length - 1);
        Assert.Equal((names.Length - 1, 1), (QualitySettings.GetQualityLevel(), QualitySettings.VSyncCount));

        using var log = new LogCapture();
        // Valid levels run from 0 to Length - 1, so Length is the first unknown one. It is logged
        // and ignored, not thrown, and the capture has to exist before the call to see the
        // message.
        QualitySettings.SetQualityLevel(names.Length);
        Assert.Equal(names.Length - 1, QualitySettings.GetQualityLevel());
        Assert.Contains(log.Problems, m => m.Contains("does not exist"));

        // Values above the limit are clamped to 4 without an exception.
        QualitySettings.VSyncCount = 9;
        Assert.Equal(4, QualitySettings.VSyncCount);
    }

    [Fact]
    public void Settings_start_afresh_with_a_new_engine()
    {
        // Read before anything is changed, because the default level is not a fixed number here.
        int defaultLevel = QualitySettings.GetQualityLevel();
        Screen.Orientation = ScreenOrientation.Portrait;
        Screen.SleepTimeout = 30;
        Screen.SetResolution(640, 480, fullScreen: true);
        QualitySettings.SetQualityLevel(0);
        var defaults = (ScreenOrientation.LandscapeLeft, SleepTimeout.SystemSetting, false);
        // The first engine has to be gone before the second starts, and the second gets its own
        // data folder so that no stored file can carry settings over.
        Engine.Dispose();

        using (new Engine(new EngineOptions { SimulatedFrameSeconds = 1 / 60.0, PersistentDataPath = Path.Combine(DataDir, "second") }))
        {
            Assert.Equal(defaults, (Screen.Orientation, Screen.SleepTimeout, Screen.FullScreen));
            Assert.Equal(defaultLevel, QualitySettings.GetQualityLevel());
        }
    }
}
