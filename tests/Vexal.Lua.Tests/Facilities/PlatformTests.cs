/*
 * Runs one Lua script that writes preferences, picks a quality level and copies platform facts
 * into the global table result, then compares that table with the same facts read from C#. Lua
 * numbers reach C# as doubles, so integer settings are compared as 42.0 or cast first.
 */
namespace Vexal.Lua.Tests.Facilities;

/// <summary>Preferences, screen, quality, system and application facts from a script.</summary>
public sealed class PlatformTests : ScriptFixture
{
    [Fact]
    public void Scripts_keep_preferences_and_read_the_platform()
    {
        Lua.DoString("""
            local P = Vexal.PlayerPrefs
            P.SetString("name", "ann")
            P.SetInt("score", 42)
            P.SetFloat("volume", 0.25)
            P.Save()
            local Q = Vexal.QualitySettings
            Q.SetQualityLevel(#Q.Names - 1)
            Vexal.Screen.SleepTimeout = Vexal.SleepTimeout.NeverSleep
            result = {
              name = P.GetString("name"), score = P.GetInt("score"), volume = P.GetFloat("volume"),
              fallback = P.GetInt("missing", 7), had = P.HasKey("name"),
              width = Vexal.Screen.Width, level = Q.GetQualityLevel(), levels = #Q.Names,
              cpus = Vexal.SystemInfo.ProcessorCount, os = Vexal.SystemInfo.OperatingSystem,
              data = Vexal.Application.PersistentDataPath,
            }
            P.DeleteKey("name")
            result.kept = P.HasKey("name")
            """);
        var r = Table("result");
        Assert.Equal("ann", r["name"]);
        Assert.Equal(42.0, r["score"]);
        Assert.Equal(0.25, r["volume"]);
        // The key missing is never set, so GetInt hands back its second argument, 7.
        Assert.Equal(7.0, r["fallback"]);
        Assert.Equal(true, r["had"]);
        // The table is filled before DeleteKey runs, so had is true while kept, added afterwards,
        // is false for the same key.
        Assert.Equal(false, r["kept"]);
        Assert.Equal(42, PlayerPrefs.GetInt("score")); // the same store the engine reads
        Assert.Equal((double)Screen.Width, r["width"]);
        // Levels count from 0, so #Q.Names - 1 selects the last one: four names would give level
        // 3.
        Assert.Equal((double)r["levels"]! - 1, r["level"]);
        Assert.Equal(QualitySettings.Names.Length - 1, QualitySettings.GetQualityLevel());
        Assert.Equal(SleepTimeout.NeverSleep, Screen.SleepTimeout);
        Assert.Equal((double)Environment.ProcessorCount, r["cpus"]);
        Assert.Equal(SystemInfo.OperatingSystem, r["os"]);
        Assert.Equal(Application.PersistentDataPath, r["data"]);
    }
}
