/*
 * Stores preference arrays from a Lua script in one engine run and reads them back in a second run
 * over the same data folder, under an English and a German culture. Each run builds its own engine
 * and disposes it before returning, so the second starts from what the first left on disk.
 * Disposing the test restores the culture, the observers and the folder.
 */
using System.Globalization;
using Vexal;

namespace Vantor.Tests.util;

/// <summary>Preference arrays written by one run of the app and read by the next, over the same data folder.</summary>
public sealed class StavelXRestartTests : IDisposable
{
    private readonly TempFolder _root = new("vantor-stavelx-");
    /// <summary>
    /// Taken before the test changes the culture of the thread, so that Dispose can put it back.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    /// <summary>One run: an engine, "GameManager" with the Lua manager, <paramref name="script"/>, then a clean shutdown. The script's text result.</summary>
    private string RunApp(string script)
    {
        using var engine = new Engine(new EngineOptions { ProductName = "Vantor", SimulatedFrameSeconds = 1 / 60.0, PersistentDataPath = _root.Combine("data") });
        _ = new Scenode("GameManager");
        var lua = AppFacade.Instance.AddManager<ZelmorLuaManager>(ManagerName.Lua);
        // Only a first result that is text counts; a script that returns nothing gives an empty
        // string.
        var result = lua.Lua!.DoString(script, "=run") is [string text, ..] ? text : "";
        engine.Frame();
        return result;
    }

    /// <summary>
    /// Stored floats follow the culture, so 1.5 is kept as "1,5" in German. The "|" between
    /// elements keeps that decimal comma from splitting a number.
    /// </summary>
    [Theory]
    [InlineData("en-US", "1.5|-0.25")]
    [InlineData("de-DE", "1,5|-0,25")]
    public void Every_form_reads_back_in_the_next_run_under_the_same_culture(string culture, string storedFloats)
    {
        // The culture is set ahead of both runs, because the text has to be parsed under the one
        // it was written in.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        RunApp("""
            local S = Vantor.StavelX
            S.SetIntArray("ints", {5, 6, 7})
            S.SetFloatArray("floats", {1.5, -0.25})
            S.SetBoolArray("bools", {false, true})
            S.SetStringArray("names", {"甲", "乙"})
            S.SetStringArray("csv", ",", {"a", "b"})
            S.SetBool("sound", true)
            S.SetVector3("spot", System.Numerics.Vector3(1, 2, 3))
            Vantor.Util.SetStringArray("last", "hall")
            """);

        // The arrays come back as .NET arrays counted from 0, which table.concat does not take, so
        // the script copies them into a table first. The last value is the raw stored text of the
        // floats, which shows the format on disk.
        var read = RunApp("""
            local S = Vantor.StavelX
            local function joined(a)
              local parts = {}
              for i = 0, a.Length - 1 do parts[#parts + 1] = tostring(a[i]) end
              return table.concat(parts, ",")
            end
            local v = S.GetVector3("spot")
            return table.concat({ joined(S.GetIntArray("ints")), joined(S.GetFloatArray("floats")), joined(S.GetBoolArray("bools")),
              joined(S.GetStringArray("names")), joined(S.GetStringArray("csv", ",")), tostring(S.GetBool("sound")),
              v.X .. "," .. v.Y .. "," .. v.Z, Vantor.Util.GetStringArray("last"),
              Vexal.PlayerPrefs.GetString("floats") }, " ")
            """);

        Assert.Equal($"5,6,7 1.5,-0.25 false,true 甲,乙 a,b true 1,2,3 hall {storedFloats}", read);
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        // The notification centre is reached through a static instance, so observers left in it
        // would carry over into later tests.
        NotifacitionCenter.getInstance().removeAllObservers();
        _root.Dispose();
    }
}
