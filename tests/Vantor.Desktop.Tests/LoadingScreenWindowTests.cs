/*
 * Loads the shipped start scene in an in-process engine with a real window and a server list that
 * leads nowhere, so that discovery fails and raises a tip. The test waits for that tip and the
 * background, then sets the progress and opens the modal box itself, so that all of them appear in
 * one screenshot. Pixel counts in fixed areas then show that each part is drawn in its place.
 */
using Vexal;
using Vexal.Raylib.Window;

namespace Vantor.Desktop.Tests;

/// <summary>The shipped start scene in a real window: the loading screen with a tip over its modal box.</summary>
public sealed class LoadingScreenWindowTests : IDisposable
{
    private readonly TempFolder _dir = new("vantor-loading-window-");

    public void Dispose() => _dir.Dispose();

    private string ContentWithUnreachableServer()
    {
        var content = _dir.Combine("content");
        Directory.CreateDirectory(Path.Combine(content, "Config"));
        Directory.CreateDirectory(Path.Combine(content, "Res"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "Res", "LoadingBG.png"), Path.Combine(content, "Res", "LoadingBG.png"));
        // The address names a free local port, where no server is expected to listen, so the
        // connection fails without any outside network.
        File.WriteAllText(Path.Combine(content, "Config", "config.xml"), $"<Config><Url url=\"http://127.0.0.1:{LoopbackPorts.Free()}\"/></Config>");
        return content;
    }

    [WindowFact]
    public void The_loading_screen_shows_its_progress_a_tip_from_discovery_and_the_modal_box()
    {
        var shot = _dir.Combine("loading.png");
        using var log = new LogCapture();
        // Registered before the scene is loaded, as the scene's components come from this
        // assembly.
        ComponentRegistry.RegisterAssembly(typeof(Main).Assembly);
        var window = new WindowBackend(new WindowOptions { Width = 1280, Height = 720, Title = nameof(LoadingScreenWindowTests), VSync = false });
        using (var engine = new Engine(new EngineOptions
        {
            SimulatedFrameSeconds = 1 / 60.0,
            PersistentDataPath = _dir.Combine("data"),
            StreamingAssetsPath = ContentWithUnreachableServer(),
            ResourcesPath = Path.Combine(AppContext.BaseDirectory, "Resources"),
            Backend = window,
        }))
        {
            engine.Scenes.Load("Start", Resources.Load<Scenode>("Scenes/Start")!);
            var loading = ZelmorLoadingManager.Instance!;
            var deadline = DateTime.UtcNow.AddSeconds(20);
            // The tip and the background arrive independently, so both are awaited; the loop fails
            // after 20 seconds of real time.
            while (!(loading.SystemTipsUI!.ActiveSelf && loading.LoadingGroup!.Transform.Find("BG")!.Scenode.GetComponent<Vexal.UI.UITexture>()!.mainTexture is not null))
            {
                Assert.True(DateTime.UtcNow < deadline, "discovery shows no tip, or the background does not load");
                engine.Frame();
                Thread.Sleep(2);
            }
            // 3 of 10 files gives the 30% fill that the bar pixels are tested for at the end.
            loading.FileDownloadAllCount = 10;
            loading.FileDownloadCount = 3;
            loading.ShowLoading(true, LoadingProgressType.Update);
            loading.ShowSystemBox(ZelmorLanguageManager.Instance!.GetLanguageByKey("NetworkError"), null, null);
            // Twenty frames of 1/60 second give the tip and the box a third of a second of engine
            // time to settle.
            for (int i = 0; i < 20; i++)
                engine.Frame();
            window.TakeScreenshot(shot);
        }
        var g = ScreenshotPixels.Load(shot, keepAs: "loading-screen.png");
        Assert.Equal((1280, 720), (g.Width, g.Height));
        // The edges are only two rows high: the tip's area holds 800 × 2 = 1600 pixels and needs
        // 1200, so a shift of a single row would fail.
        var checks = new (string What, int X0, int Y0, int X1, int Y1, (int, int, int) Colour, int AtLeast)[]
        {
            ("tip's gold edge, slid in at the top", 240, 78, 1040, 80, (242, 179, 61), 1200),
            ("tip's white text", 300, 90, 980, 130, (255, 255, 255), 300),
            ("box frame", 310, 187, 970, 189, (242, 179, 61), 1000),
            ("box text", 350, 255, 930, 405, (255, 255, 255), 300),
            ("OK button", 390, 442, 430, 500, (46, 158, 87), 1500),
            ("Cancel button", 680, 442, 720, 500, (168, 50, 74), 1500),
        };
        ScreenshotPixels.AssertAreas(g, checks);

        // Under the box's mask: the bar's filled 30% is warm, the rest of the track cool.
        var filled = g.GetPixel(300, 594);
        var empty = g.GetPixel(800, 594);
        Assert.True(filled.R > filled.B + 20 && empty.B > empty.R, $"bar pixels {filled} and {empty}");
        Assert.Empty(log.Of(LogType.Exception));
    }
}
