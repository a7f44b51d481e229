/*
 * Checks the members of Util that act on the screen, the platform, the log and the data folder, by
 * calling them from Lua and reading the resulting state in C#. Much of that state is static, so
 * the constructor sets a known 1280 by 720 size and empties the log, and Dispose puts the URL
 * opener back. Captures work as tasks: the script starts them on a binding, and the file and the
 * callback are checked after a frame has run.
 */
using Vantor.Tests.luahost;
using Vexal;
using Vexal.Lua;

namespace Vantor.Tests.util;

/// <summary>The screen, device, system, log and capture members of <see cref="Util"/>, as scripts call them (headless screen).</summary>
public sealed class UtilScreenScriptTests : LuaBehaviourTest
{
    /// <summary>
    /// Application.UrlOpener is static and replaced by one test; the earlier value is kept here for
    /// Dispose.
    /// </summary>
    private readonly Action<string> _opener = Application.UrlOpener;

    public UtilScreenScriptTests()
    {
        AppConst.ScreenWidth = 1280;
        AppConst.ScreenHeight = 720;
        Screen.SetResolution(1280, 720, false);
        ClearLog(); // what the Lua manager's creation logged is not the members' doing
    }

    [Theory]
    [InlineData(1, ScreenOrientation.Portrait, 720, 1280)]
    [InlineData(3, ScreenOrientation.LandscapeLeft, 1280, 720)]
    public void SetScreenOrientation_turns_the_chosen_size_with_the_screen(int code, ScreenOrientation orientation, int width, int height)
    {
        // A current size that differs from the chosen one shows where the result comes from:
        // portrait gives 720 by 1280, the AppConst size turned round, not 500 by 1000.
        Screen.SetResolution(1000, 500, false);

        Run($"Vantor.Util.SetScreenOrientation({code}, false)");

        Assert.Equal(orientation, Screen.Orientation);
        Assert.Equal((width, height), (Screen.Width, Screen.Height));
        Assert.DoesNotContain("未定义!", Log);
    }

    [Fact]
    public void Other_orientation_codes_are_set_and_leave_the_resolution()
    {
        Run("Vantor.Util.SetScreenOrientation(5, false)");

        Assert.Equal(ScreenOrientation.AutoRotation, Screen.Orientation);
        Assert.Equal((1280, 720), (Screen.Width, Screen.Height));
        // Code 5 is still applied as an orientation, but it logs the undefined notice and skips
        // the change of size.
        Assert.Equal(["未定义!"], LogOf(LogType.Log));
    }

    [Fact]
    public void The_short_orientation_members_set_landscape_left_and_portrait()
    {
        Run("Vantor.Util.SetScreenOrientationPortrait()");
        Assert.Equal(ScreenOrientation.Portrait, Screen.Orientation);
        Run("Vantor.Util.SetScreenOrientationLeft()");
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.Orientation);
    }

    [Fact]
    public void SetResolution_applies_the_size_and_keeps_it_for_the_next_run()
    {
        Run("Vantor.Util.SetResolution(800, 600, false)");

        Assert.Equal((800, 600), (AppConst.ScreenWidth, AppConst.ScreenHeight));
        Assert.Equal((800, 600), (Screen.Width, Screen.Height));
        // The size has to arrive in three places: the constants used while running, the screen
        // itself, and the stored keys.
        Assert.Equal((800, 600), (PlayerPrefs.GetInt("AppScreenWidth"), PlayerPrefs.GetInt("AppScreenHeight")));
    }

    [Fact]
    public void Quality_device_and_URL_members_reach_the_platform()
    {
        var opened = new List<string>();
        Application.UrlOpener = opened.Add;

        var model = Run("Vantor.Util.SetQualityLevel(1); Vantor.Util.OpenURL('https://example.com/help?a=1'); return Vantor.Util.GetDeviceModel()");

        Assert.Equal(1, QualitySettings.GetQualityLevel());
        Assert.Equal(["https://example.com/help?a=1"], opened);
        // The firmware's product name (after its maker), else the processor's model name.
        const string Product = "/sys/devices/virtual/dmi/id/product_name";
        // The expected model is worked out from the files of the machine that runs the test, so
        // the result may differ between machines. An absent or blank product name leads to the
        // processor line, and without that line to PC.
        var product = File.Exists(Product) ? File.ReadAllText(Product).Trim() : "";
        if (product.Length > 0)
            Assert.EndsWith(product, Assert.IsType<string>(model));
        else
            Assert.Equal(File.ReadLines("/proc/cpuinfo").Where(l => l.StartsWith("model name")).Select(l => l[(l.IndexOf(':') + 1)..].Trim()).FirstOrDefault() ?? "PC", model);
    }

    [Fact]
    public void Random_draws_integers_below_the_end_and_floats_up_to_it()
    {
        // Whole-number arguments select the integer draw, with 3 excluded; fractional ones select
        // the float draw. With 2000 even draws, the chance that none falls below 0.6 is 0.9 to the
        // power 2000, under 1e-90, so the range checks do not fail by luck. Equal ends give that
        // value.
        var r = (LuaTable)Run("""
            local ints, floats = {}, { low = 1e9, high = -1e9 }
            for i = 1, 2000 do
              local n = Vantor.Util.Random(0, 3)
              ints[n] = (ints[n] or 0) + 1
              local f = Vantor.Util.Random(0.5, 1.5)
              floats.low, floats.high = math.min(floats.low, f), math.max(floats.high, f)
            end
            return { ints = ints, low = floats.low, high = floats.high, same = Vantor.Util.Random(4, 4) }
            """)!;

        var ints = (LuaTable)r["ints"]!;
        Assert.All(new[] { 0, 1, 2 }, n => Assert.NotNull(ints[n]));
        Assert.Null(ints[3]);
        Assert.InRange((double)r["low"]!, 0.5, 0.6);
        Assert.InRange((double)r["high"]!, 1.4, 1.5);
        Assert.Equal(4.0, r["same"]);
    }

    [Fact]
    public void Log_members_write_at_their_level()
    {
        Run("Vantor.Util.Log('i'); Vantor.Util.LogWarning('w'); Vantor.Util.LogError('e')");

        Assert.Equal(["i"], LogOf(LogType.Log));
        Assert.Equal(["w"], LogOf(LogType.Warning));
        Assert.Equal(["e"], LogOf(LogType.Error));
    }

    [Fact]
    public void The_string_array_pair_stores_one_text_and_reads_up_to_the_first_line_feed()
    {
        // Both readers see the same stored text: Util returns only the part before the line feed,
        // while StavelX splits it into two elements.
        var r = (LuaTable)Run("""
            Vantor.Util.SetStringArray("note", "first\nsecond")
            return { first = Vantor.Util.GetStringArray("note"), all = Vantor.StavelX.GetStringArray("note").Length }
            """)!;

        Assert.Equal("first\nsecond", PlayerPrefs.GetString("note"));
        Assert.Equal("first", r["first"]);
        Assert.Equal(2.0, r["all"]);
        Assert.Contains("no string array is stored under \"missing\"", Assert.Throws<LuaException>(() => Run("return Vantor.Util.GetStringArray('missing')")).Message);
    }

    [Fact]
    public void CaptureScreen_replaces_the_file_with_a_JPEG_of_the_screen_and_reports_its_path()
    {
        var path = Application.PersistentDataPath + "/shot.jpg";
        // An older file under the same name makes the test cover replacement and not only
        // creation.
        File.WriteAllText(path, "an older file");
        Binding("Camera");

        Run("""
            binding:StartTask(Vantor.Util.CaptureScreen("shot.jpg", function(p) shotPath = p end))
            binding:StartTask(Vantor.Util.CaptureScreenshot("bytes.jpg", function(b) shotBytes = b end))
            """);
        // Starting the task must not call back at once; the picture is taken during the frame that
        // follows.
        Assert.Null(Global("shotPath"));
        RunFrames(1);

        Assert.Equal(path, Global("shotPath"));
        var jpeg = File.ReadAllBytes(path);
        Assert.Equal("jpeg", Util.GetImageType(jpeg));
        var picture = new Texture2D(1, 1);
        Assert.True(picture.LoadImage(jpeg));
        // The texture starts at 1 by 1, so this size can only come from the decoded JPEG.
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        // The length operator counts the bytes handed to the callback, which must match the file
        // written.
        Assert.Equal((double)File.ReadAllBytes(Application.PersistentDataPath + "/bytes.jpg").Length, Run("return #shotBytes"));
        Assert.Contains("截屏了一张图片: " + path, LogOf(LogType.Log));
    }

    /// <summary>
    /// Any separator is refused, even where the folder would lie inside the data folder. The
    /// doubled backslashes become one after C# and Lua have each read the escape.
    /// </summary>
    [Theory]
    [InlineData("../outside.jpg")]
    [InlineData("..")]
    [InlineData("/tmp/outside.jpg")]
    [InlineData("sub/inside.jpg")]
    [InlineData("sub\\\\inside.jpg")]
    [InlineData("")]
    public void Capture_names_that_would_leave_the_data_folder_are_refused(string name)
    {
        var before = Directory.GetFileSystemEntries(Root, "*", SearchOption.AllDirectories).Length;

        // The error comes from the call itself, before a task is started, so the script sees it
        // directly.
        var e = Assert.Throws<LuaException>(() => Run($"return Vantor.Util.CaptureScreen('{name}', nil)"));

        Assert.Contains("would leave it", e.Message);
        Assert.Equal(before, Directory.GetFileSystemEntries(Root, "*", SearchOption.AllDirectories).Length);
    }

    [Fact]
    public void A_capture_that_cannot_be_written_fails_in_the_task_without_calling_back()
    {
        // A folder with content under the target name cannot be overwritten as a file, which
        // forces the write to fail.
        Directory.CreateDirectory(Application.PersistentDataPath + "/taken.jpg/inside");
        Binding("Camera");

        Run("binding:StartTask(Vantor.Util.CaptureScreen('taken.jpg', function(p) shotPath = p end))");
        RunFrames(1);

        Assert.Null(Global("shotPath"));
        // The failure happens inside the task, so it reaches the log as an exception and Run does
        // not throw.
        Assert.Contains(LogOf(LogType.Exception), m => m.Contains("taken.jpg"));
    }

    public override void Dispose()
    {
        Application.UrlOpener = _opener;
        base.Dispose();
    }
}
