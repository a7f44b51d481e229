/*
 * Checks how command lines become options, for the app itself through CommandLine.Parse and for
 * the demo through DemoCommandLine.Parse, which passes what it does not use itself on to the app's
 * options. Each parser takes the arguments and a function that looks up environment variables, so
 * the tests need no real environment. Refusals are expected as UsageException and matched on part
 * of the message. Other tests hold the README to the help text and check the shell command that
 * LuaCommandLine.Build produces.
 */
using Vantor.Demo;

namespace Vantor.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// The lookup answers null for every variable, so a setting on the machine running the tests
    /// cannot change a result.
    /// </summary>
    private static DesktopOptions Parse(params string[] args) => CommandLine.Parse(args, _ => null);

    [Fact]
    public void The_README_lists_the_options_that_the_help_lists()
    {
        var readme = File.ReadAllText(Path.Combine(Demo.DemoContentFolder.Repository, "..", "README.md"));
        // Takes the option from table rows that open with a pipe and a backquoted name. These are
        // not made distinct, so an option with two rows in the README fails the comparison.
        var documented = System.Text.RegularExpressions.Regex.Matches(readme, @"^\| `(--[a-z-]+)", System.Text.RegularExpressions.RegexOptions.Multiline).Select(m => m.Groups[1].Value);
        // Both help texts are searched together, and an option named in both counts once through
        // Distinct below.
        var helped = System.Text.RegularExpressions.Regex.Matches(CommandLine.Usage + DemoCommandLine.Usage, @"^\s+(--[a-z-]+)", System.Text.RegularExpressions.RegexOptions.Multiline).Select(m => m.Groups[1].Value);

        Assert.Equal(helped.Distinct().Order(StringComparer.Ordinal), documented.Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("1024x768", 1024, 768)]
    [InlineData("2520x1080", 2520, 1080)]
    public void The_window_size_is_read(string text, int width, int height) =>
        Assert.Equal((width, height), Parse("--window-size", text).WindowSize);

    [Theory]
    [InlineData("1024")]
    [InlineData("100x100")]
    [InlineData("axb")]
    public void A_window_size_that_is_not_a_usable_size_is_refused(string text) =>
        Assert.Contains("--window-size takes a size", Assert.Throws<UsageException>(() => Parse("--window-size", text)).Message);

    [Fact]
    public void Every_option_is_read()
    {
        var options = Parse("--data-dir", "/d", "--content", "/c", "--frames", "120",
            "--quit-after", "2.5", "--log-file", "/l.txt", "--scene", "gallery", "--screenshot", "g.png");
        // One comparison of the whole object also catches an option that spills into a property
        // not named here, since those must keep their defaults.
        Assert.Equal(new DesktopOptions
        {
            DataDir = "/d", ContentDir = "/c", Frames = 120, QuitAfterSeconds = 2.5, LogFile = "/l.txt", Scene = "gallery", ScreenshotPath = "g.png",
        }, options);
        Assert.True(Parse("--headless").Headless);
        // The option is in MiB and the property in bytes: 3 becomes 3 × 1024 × 1024 = 3,145,728.
        Assert.Equal((3L * 1024 * 1024, true), (Parse("--log-max-mb", "3", "--log-debug").LogFileMaxBytes, Parse("--log-debug").LogDebug));
        Assert.Equal((Vexal.Debug.DefaultLogFileMaxBytes, false), (Parse().LogFileMaxBytes, Parse().LogDebug));
        Assert.Equal("room=7&code=a b", Parse("--launch-data", "room=7&code=a b").LaunchData);
        // Everything after the script's name belongs to the script, so "--frames a" is not refused
        // here although "a" is no number.
        var lua = Parse("--data-dir", "/d", "--lua", "x.lua", "--frames", "a");
        Assert.Equal(("x.lua", "/d"), (lua.LuaFile, lua.DataDir));
        Assert.Equal(["--frames", "a"], lua.LuaArgs);
    }

    /// <summary>
    /// When the process is the dotnet host, the dll must follow it. A single quote inside a quoted
    /// path closes the quotes, is escaped, and opens them again.
    /// </summary>
    [Theory]
    [InlineData("/opt/vantor/vantor", null, null, "/opt/vantor/vantor --lua")]
    [InlineData("/usr/bin/dotnet", null, null, "/usr/bin/dotnet /opt/vantor/vantor.dll --lua")]
    [InlineData("/opt/vantor/vantor", "/tmp/my data", null, "/opt/vantor/vantor --data-dir '/tmp/my data' --lua")]
    [InlineData("/opt/it's/vantor", "/d", "/c", "'/opt/it'\\''s/vantor' --data-dir /d --content /c --lua")]
    public void The_lua_interpreter_command_runs_this_executable_with_this_runs_folders(string process, string? data, string? content, string expected)
    {
        Assert.Equal(expected, LuaCommandLine.Build(process, "/opt/vantor/vantor.dll", new DesktopOptions { DataDir = data, ContentDir = content, LuaFile = "x.lua" }));
    }

    /// <summary>
    /// The huge MiB value covers overflow: times 1,048,576 it no longer fits a long. "--scene
    /// --headless" shows that a following option is not taken as a value.
    /// </summary>
    [Theory]
    [InlineData("Unknown option \"--fast\"", "--fast")]
    [InlineData("needs a value", "--data-dir")]
    [InlineData("needs a value", "--launch-data")]
    [InlineData("needs a value", "--scene", "--headless")]
    [InlineData("whole number above zero", "--frames", "0")]
    [InlineData("whole number above zero", "--frames", "-3")]
    [InlineData("seconds above zero", "--quit-after", "soon")]
    [InlineData("number of MiB from 1", "--log-max-mb", "0")]
    [InlineData("number of MiB from 1", "--log-max-mb", "99999999999999")]
    [InlineData("needs the window", "--headless", "--screenshot", "x.png")]
    public void Bad_command_lines_are_refused_with_a_reason(string reason, params string[] args)
    {
        var error = Assert.Throws<UsageException>(() => Parse(args));
        Assert.Contains(reason, error.Message);
    }

    [Theory]
    [InlineData("--demo")]
    [InlineData("--demo-content", "/src")]
    public void The_demo_options_name_the_demo_command_without_the_option_list(params string[] args)
    {
        var error = Assert.Throws<UsageException>(() => Parse(args));
        Assert.Equal((CommandLine.DemoMoved, false), (error.Message, error.ShowUsage));
    }

    [Fact]
    public void The_demo_reads_its_sources_and_passes_the_rest_to_the_app()
    {
        var options = DemoCommandLine.Parse(["--headless", "--demo-content", "/src", "--demo", "--frames", "3"], _ => null);
        Assert.Equal(("/src", true, 3L), (options.ContentSource, options.App.Headless, options.App.Frames));
        Assert.Null(DemoCommandLine.Parse([], _ => null).ContentSource);
    }

    /// <summary>
    /// The first two rows use options that the app's own parser accepts but the demo refuses.
    /// </summary>
    [Theory]
    [InlineData("leave out --content", "--content", "/c")]
    [InlineData("with vantor", "--lua", "x.lua")]
    [InlineData("needs a value", "--demo-content")]
    [InlineData("Unknown option \"--fast\"", "--fast")]
    public void Bad_demo_command_lines_are_refused_with_a_reason(string reason, params string[] args) =>
        Assert.Contains(reason, Assert.Throws<UsageException>(() => DemoCommandLine.Parse(args, _ => null)).Message);

    [Fact]
    public void The_data_folder_comes_from_the_environment_unless_the_option_is_given()
    {
        string? Env(string name) => name == CommandLine.DataDirVariable ? "/from-env" : null;
        Assert.Equal("/from-env", CommandLine.Parse([], Env).DataDir);
        Assert.Equal("/opt", CommandLine.Parse(["--data-dir", "/opt"], Env).DataDir);
    }
}
