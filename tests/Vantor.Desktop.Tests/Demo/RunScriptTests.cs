using Vantor.Desktop.Tests.UpdateEndToEnd;

namespace Vantor.Desktop.Tests.Demo;

/// <summary>The README's run command with options: it still runs the demo, in a real window.</summary>
[Collection(PointerInputCollection.Name)]
public sealed class RunScriptTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vantor-run-sh-").FullName;

    [WindowFact]
    public void Run_sh_with_a_data_folder_shows_the_demo()
    {
        var shot = Path.Combine(_folder, "last.png");
        var (exit, stdout, stderr) = ChildProcess.Run("bash", ["scripts/run.sh", "--data-dir", Path.Combine(_folder, "data"), "--quit-after", "20", "--screenshot", shot],
            workingDirectory: Repository, timeoutSeconds: 240);
        var output = stdout + stderr;

        Assert.True(exit == 0, output);
        Assert.Contains("Demo: servers on http://127.0.0.1:", output);
        Assert.Contains("hall scripts loaded", output);
        var picture = ScreenshotPixels.Load(shot);
        var guest = TemplateLayout.ScreenPoint("hall/bundles/Frabels/Login.bundle/Login.frabel", "Frame/GuestButton");
        Assert.True(ScreenshotPixels.Count(picture, guest.X - 80, guest.Y - 10, guest.X + 80, guest.Y + 10, (0xF0, 0xB8, 0x50)) > 1000, "the sign-in panel shows");
    }

    private static string Repository => Path.GetFullPath(Path.Combine(DemoContentFolder.Repository, ".."));

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
