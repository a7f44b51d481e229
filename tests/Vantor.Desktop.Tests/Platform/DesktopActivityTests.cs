/*
 * Checks what DesktopActivity takes from the desktop: packaged texts, launch data, the clipboard,
 * the program search path, links and the window title. The base class has already started an
 * engine and an activity when a test begins, so a test that needs other launch data or resources
 * calls Start again and gets a fresh Activity. The search path test needs no activity and calls
 * InstalledPrograms directly.
 */
using Vantor.Desktop.Platform;
using Vexal;

namespace Vantor.Desktop.Tests.Platform;

[Collection(ActivityTest.EngineCollection)]
public sealed class DesktopActivityTests : ActivityTest
{
    [Fact]
    public void Channel_version_launch_data_and_clipboard_come_from_the_desktop()
    {
        Start(launchData: "room=7");
        Assert.Equal("317", Activity.GetChannelInfo());
        Assert.Equal("57|1.4.2", Activity.GetVersionInfo(Activity.GetPackagerName()));
        Assert.Contains("only this app's", Assert.Throws<ArgumentException>(() => Activity.GetVersionInfo("com.other")).Message);
        Assert.Equal("room=7", Activity.getLaunchData());

        Activity.ClipDataToClipboard("invite 42");
        Assert.Equal("invite 42", Input.Clipboard);
        Input.Clipboard = "pasted";
        Assert.Equal("pasted", Activity.GetTextFromClipboard());

        // Launch data belongs to one start: a restart without any gives an empty text, not the
        // earlier room=7.
        Start();
        Assert.Equal("", Activity.getLaunchData());
    }

    [Fact]
    public void A_missing_version_resource_is_an_error_that_names_the_file()
    {
        // The file goes before the restart, so the new engine never sees it.
        File.Delete(Path.Combine(Root, "resources", "VersionInfo.txt"));
        Start();
        var error = Assert.Throws<InvalidOperationException>(() => Activity.GetVersionInfo(PackagedAppFacts.PackageName));
        Assert.Contains("Resources/VersionInfo.txt", error.Message);
    }

    [Theory]
    [InlineData("tool", true)]
    [InlineData("plain-file", false)]
    [InlineData("absent", false)]
    [InlineData("bin/tool", false)]
    [InlineData("..", false)]
    [InlineData("", false)]
    public void A_package_is_installed_when_an_executable_of_that_name_is_on_the_search_path(string name, bool installed)
    {
        // Seen from this folder, \"..\" and the empty name both lead to folders that exist, so
        // existence alone must not count as installed.
        var bin = Directory.CreateDirectory(Path.Combine(Root, "bin")).FullName;
        File.WriteAllText(Path.Combine(bin, "tool"), "#!/bin/sh\n");
        // Without the execute bit the tool would look just like plain-file on Unix. Windows has no
        // such bit to set.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(Path.Combine(bin, "tool"), UnixFileMode.UserRead | UnixFileMode.UserExecute);
        File.WriteAllText(Path.Combine(bin, "plain-file"), "");
        // The search path begins with a folder that does not exist, which the lookup has to pass
        // over to reach the second entry.
        Assert.Equal(installed, InstalledPrograms.IsInstalled(name, "/nonexistent" + Path.PathSeparator + bin));
    }

    [Fact]
    public void WhatsApp_opens_a_chat_link_with_the_numbers_digits_and_the_escaped_message()
    {
        var opened = new List<string>();
        // The opener is static and outlives this test, so it is put back even when an assertion
        // fails.
        var previous = Application.UrlOpener;
        Application.UrlOpener = opened.Add;
        try
        {
            Activity.OpenWhatsAppAndSendMsg("+49 (170) 555-01", "Hi & join room #7?");
            Assert.Equal(["https://wa.me/4917055501?text=Hi%20%26%20join%20room%20%237%3F"], opened);
            Assert.Throws<ArgumentException>(() => Activity.OpenWhatsAppAndSendMsg("call me", "x"));
            // Still one link: a number without digits is refused before anything is opened.
            Assert.Single(opened);
        }
        finally
        {
            Application.UrlOpener = previous;
        }
    }

    [Fact]
    public void The_badge_is_a_count_in_the_window_title()
    {
        Activity.SetAppBadge(3);
        Assert.Equal("Vantor (3)", Title);
        Activity.SetAppBadge(0);
        Assert.Equal("Vantor", Title);
        Activity.SetAppBadge(12);
        Activity.RemoveAppBadge();
        Assert.Equal("Vantor", Title);
    }
}
