/*
 * Checks how AppConst reads its small text resources, and which fallback and log lines follow when
 * one is missing, malformed or unreadable; the last two tests cover what initPlatform takes from
 * the deployment settings. Most tests write a resource, read one property and compare the log with
 * the exact lines expected. UpdateURL and the picture limits are static and outlive a test, so the
 * tests that change them restore them in a finally block.
 */
using Vexal;

namespace Vantor.Tests.framework;

public sealed class AppConstTests : ShellTest
{
    /// <summary>
    /// Comment lines and blank lines are skipped and names are trimmed. The match ignores case and
    /// returns the list's spelling, so "THEMEC" gives "themeC". An unknown or missing theme gives
    /// the first one listed; a list without names gives ThemeA, even when CurTheme names another.
    /// </summary>
    [Theory]
    [InlineData("# comment\nThemeB\n\n  themeC  \n", "THEMEC", "themeC", null)]
    [InlineData("ThemeB\r\nThemeC\r\n\r\n", "themec", "ThemeC", null)]
    [InlineData("ThemeB\nThemeC", "ThemeZ", "ThemeB", "CurTheme is not present in Resources/ThemeList.txt. Falling back to ThemeB.")]
    [InlineData("ThemeB\nThemeC", null, "ThemeB", "Resources/CurTheme was not found. Falling back to ThemeB.")]
    [InlineData("# only a comment\n", "ThemeB", "ThemeA", "CurTheme is not present in Resources/ThemeList.txt. Falling back to ThemeA.")]
    public void The_current_theme_is_spelled_as_in_the_list_or_falls_back(string themeList, string? curTheme, string expected, string? warning)
    {
        WriteResource("ThemeList", themeList);
        // A null leaves the resource unwritten, which tests a missing file rather than an empty
        // one.
        if (curTheme is not null)
            WriteResource("CurTheme", curTheme);

        Assert.Equal(expected, AppConst.CurTheme);
        if (warning is null)
            Assert.Empty(LogOf(LogType.Warning));
        else
            Assert.Equal([warning], LogOf(LogType.Warning));
    }

    [Fact]
    public void Windows_line_ends_give_no_empty_themes()
    {
        // Holds both kinds of blank line: bare line ends and a line of spaces.
        WriteResource("ThemeList", "\r\nThemeB\r\n\r\n  \r\nThemeC\r\n");
        Assert.Equal(["ThemeB", "ThemeC"], AppConst.GetConfiguredThemes());
    }

    [Fact]
    public void Without_theme_resources_the_hall_url_uses_ThemeA_and_both_warnings_are_logged()
    {
        AppConst.UpdateURL = "http://127.0.0.1:8000";
        try
        {
            Assert.Equal("http://127.0.0.1:8000/Android/", AppConst.WebUrl);
            // The hall address is WebUrl plus the current theme. Finding the theme looks for the
            // list first and CurTheme second, which fixes the order of the two warnings below.
            Assert.Equal("http://127.0.0.1:8000/Android/ThemeA/", AppConst.HallWebUrl);
            Assert.Equal(
                ["Resources/ThemeList.txt was not found. Falling back to ThemeA.", "Resources/CurTheme was not found. Falling back to ThemeA."],
                LogOf(LogType.Warning));
        }
        finally
        {
            AppConst.UpdateURL = "";
        }
    }

    /// <summary>
    /// Surrounding blanks and a minus sign are accepted. 99999999999 is all digits but exceeds the
    /// int maximum of 2147483647, so it is treated like "abc". A missing resource has its own
    /// message.
    /// </summary>
    [Theory]
    [InlineData(" 205 \n", 205, null)]
    [InlineData("-7", -7, null)]
    [InlineData("abc", 100, "ChannelConfig 配置不是合法整数，使用默认值 100")]
    [InlineData("99999999999", 100, "ChannelConfig 配置不是合法整数，使用默认值 100")]
    [InlineData(null, 100, "无法读取渠道配置，使用默认值 100")]
    public void The_channel_id_is_a_decimal_integer_or_100(string? text, int expected, string? warning)
    {
        if (text is not null)
            WriteResource("ChannelConfig", text);
        Assert.Equal(expected, AppConst.PackageID);
        Assert.Equal(warning is null ? [] : [warning], LogOf(LogType.Warning));
        // Reading the channel id must not read the operator id as a side effect, which would leave
        // a line in the log.
        Assert.DoesNotContain(Log, m => m.StartsWith("OperatorId"));
    }

    [Theory]
    [InlineData("42\n", 42, "OperatorId:42")]
    [InlineData("4 2", 0, "OperatorId配置不是合法整数，使用默认值0")]
    [InlineData(null, 0, "无法读取 OperatorId 配置，使用默认值 0")]
    public void The_operator_id_is_a_decimal_integer_or_0(string? text, int expected, string logLine)
    {
        if (text is not null)
            WriteResource("OperatorId", text);
        Assert.Equal(expected, AppConst.OperatorId);
        // Compares the whole log and not just the warnings, because a successful read writes a
        // line too.
        Assert.Equal([logLine], Log);
    }

    /// <summary>
    /// Text that is blank after trimming counts as missing and gives the same warning.
    /// </summary>
    [Theory]
    [InlineData("  Vantor_Oasis \n", "Vantor_Oasis", null)]
    [InlineData(" \n\t", "Vantor", "无法读取 ProjectName 配置，使用应用名称: Vantor")]
    [InlineData(null, "Vantor", "无法读取 ProjectName 配置，使用应用名称: Vantor")]
    public void The_project_name_falls_back_to_the_product_name(string? text, string expected, string? warning)
    {
        if (text is not null)
            WriteResource("ProjectName", text);
        Assert.Equal(expected, AppConst.ProjectName);
        Assert.Equal(warning is null ? [] : [warning], LogOf(LogType.Warning));
    }

    [Fact]
    public void A_resource_that_cannot_be_read_gives_the_fallback_with_the_error()
    {
        Engine.Dispose();   // loading packaged resources needs a running engine

        // The order of these four reads matters, as the errors are compared by position below.
        // PackageID and OperatorId log the same prefix, so the first two entries are alike.
        Assert.Equal(100, AppConst.PackageID);
        Assert.Equal(0, AppConst.OperatorId);
        Assert.Equal("Vantor", AppConst.ProjectName);
        Assert.Equal("ThemeA", AppConst.CurTheme);
        // Each message is cut after "running", so that details behind it do not matter here; the
        // ending of the third is checked on its own.
        Assert.Equal(
            ["读取渠道配置出错: No engine is running", "读取渠道配置出错: No engine is running", "读取 ProjectName 配置出错: No engine is running", "Failed to read CurTheme: No engine is running"],
            LogOf(LogType.Error).Select(m => m[..m.IndexOf("running", StringComparison.Ordinal)] + "running"));
        Assert.EndsWith("，使用应用名称: Vantor", LogOf(LogType.Error)[2]);
    }

    [Fact]
    public void Without_readable_deployment_settings_the_platform_runs_at_60_frames_per_second()
    {
        DeploymentSettings.Use(null);
        // Any value other than 60 would do: it shows that initPlatform really sets the rate.
        Application.TargetFrameRate = 20;

        AppConst.initPlatform();

        Assert.Equal(60, Application.TargetFrameRate);
        Assert.Contains(LogOf(LogType.Warning), m => m.StartsWith("The frame rate comes from the deployment settings, which cannot be read"));
        // Settings that leave out the frame rate give 60 as well, so the fallback agrees with the
        // default.
        Assert.Equal(60, DeploymentSettings.Parse("""{ "wavCode": "Vx!qT#zr.Lm&Wp?Ke%" }""", "test").TargetFrameRate);
    }

    [Fact]
    public void The_platform_settings_set_the_largest_picture_the_engine_decodes()
    {
        DeploymentSettings.Use(new DeploymentSettings { WavCode = "Vx!qT#zr.Lm&Wp?Ke%", MaxPictureWidth = 640, MaxPictureHeight = 480 });
        try
        {
            AppConst.initPlatform();

            Assert.Equal((640, 480), (Texture2D.MaxImageWidth, Texture2D.MaxImageHeight));
            // 641 is one pixel over the width limit while the height of 1 is within its own, so
            // the width alone causes the refusal.
            Assert.False(new Texture2D(1, 1).LoadImage(new Texture2D(641, 1).EncodeToPNG()));
        }
        finally
        {
            // Left in place, the small limits would make later tests fail to decode larger
            // pictures.
            DeploymentSettings.Use(null);
            (Texture2D.MaxImageWidth, Texture2D.MaxImageHeight) = (8192, 8192);
        }
    }
}
