/*
 * Runs scripts/run.sh as a child process, lets the app quit by itself, and judges the run by its
 * exit code, its output and the screenshot it leaves behind. No clicks are made, so the picture
 * must still show the sign-in panel.
 */
using Vantor.Desktop.Tests.UpdateEndToEnd;

namespace Vantor.Desktop.Tests.Demo;

/// <summary>The README's run command with options: it still runs the demo, in a real window.</summary>
[Collection(PointerInputCollection.Name)]
public sealed class RunScriptTests : IDisposable
{
    private readonly TempFolder _folder = new("vantor-run-sh-");

    [WindowFact]
    public void Run_sh_with_a_data_folder_shows_the_demo()
    {
        var shot = _folder.Combine("last.png");
        // The timeout is far above the 20 seconds of --quit-after, because the script's own work
        // before the app starts counts too.
        var (exit, stdout, stderr) = ChildProcess.Run("bash", ["scripts/run.sh", "--data-dir", _folder.Combine("data"), "--quit-after", "20", "--screenshot", shot],
            workingDirectory: Repository, timeoutSeconds: 240);
        var output = stdout + stderr;

        Assert.True(exit == 0, output);
        Assert.Contains("Demo: servers on http://127.0.0.1:", output);
        Assert.Contains("hall scripts loaded", output);
        var picture = ScreenshotPixels.Load(shot);
        var guest = TemplateLayout.ScreenPoint("hall/bundles/Frabels/Login.bundle/Login.frabel", "Frame/GuestButton");
        // The area holds 160 × 20 = 3,200 pixels, of which more than 1,000 must be the button's
        // gold.
        Assert.True(ScreenshotPixels.Count(picture, guest.X - 80, guest.Y - 10, guest.X + 80, guest.Y + 10, (0xF0, 0xB8, 0x50)) > 1000, "the sign-in panel shows");
    }

    private static string Repository => Path.GetFullPath(Path.Combine(DemoContentFolder.Repository, ".."));

    public void Dispose() => _folder.Dispose();
}
