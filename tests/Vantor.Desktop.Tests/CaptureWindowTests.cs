/*
 * Drives a real window frame by frame and lets Lua code ask for captures and a rotation. The
 * constructor builds the window, the engine on top of it and a Lua state whose global "camera" can
 * start tasks. Each test starts a script and runs frames until its callback has set a global or
 * the screen has changed. It then loads the JPEG from the data folder and checks its size, and in
 * the first test its pixels too.
 */
using Vantor.Desktop.Tests.Platform;
using Vexal;
using Vexal.Lua;
using Vexal.Raylib.Window;

namespace Vantor.Desktop.Tests;

/// <summary>Screen captures and orientation changes that scripts make, in a real window.</summary>
[Collection(ActivityTest.EngineCollection)]
public sealed class CaptureWindowTests : IDisposable
{
    private const int Width = 640, Height = 360;

    private readonly TempFolder _dir = new("vantor-capture-window-");
    private readonly WindowBackend _window;
    private readonly Engine _engine;
    private readonly LuaState _lua;

    public CaptureWindowTests()
    {
        _window = new WindowBackend(new WindowOptions { Width = Width, Height = Height, Title = nameof(CaptureWindowTests), VSync = false });
        _engine = new Engine(new EngineOptions { SimulatedFrameSeconds = 1 / 60.0, PersistentDataPath = _dir.Combine("data"), Backend = _window });
        _ = new Scenode("GameManager");
        _lua = AppFacade.Instance.AddManager<ZelmorLuaManager>(ManagerName.Lua).Lua!;
        _lua.SetGlobal("camera", new Scenode("Camera").AddComponent<LuaBehaviour>());
        // Four coloured blocks on grey, so a picture that is shifted, flipped or of another frame does not match.
        _window.Drawing += canvas =>
        {
            canvas.DrawRect(new Rect(0, 0, 4000, 4000), new Color(0.5f, 0.5f, 0.5f));
            canvas.DrawRect(new Rect(20, 20, 200, 120), Color.Red);
            canvas.DrawRect(new Rect(300, 40, 150, 250), Color.Blue);
            canvas.DrawRect(new Rect(40, 200, 220, 100), Color.Green);
            canvas.DrawRect(new Rect(500, 250, 100, 60), Color.White);
        };
    }

    /// <summary>
    /// Captures and rotation finish some frames after the script asks for them, so the tests run
    /// frames until the condition holds, with a limit of 10 seconds.
    /// </summary>
    private void RunUntil(Func<bool> done, string what) => Frames.RunUntil(_engine, done, what, timeoutSeconds: 10, pauseMilliseconds: 2);

    [WindowFact]
    public void CaptureScreen_writes_a_JPEG_whose_pixels_are_those_of_the_frame()
    {
        for (int i = 0; i < 3; i++)
            _engine.Frame();

        _lua.DoString("""camera:StartTask(Vantor.Util.CaptureScreen("capture.jpg", function(path) captured = path end))""", "=capture");
        RunUntil(() => _lua.GetGlobal("captured") is string, "the capture reported its file");
        // The drawing is the same in every frame, so pixels read after the capture can stand for
        // the captured frame.
        var frame = _window.ReadScreenPixels(0, 0, Width, Height);

        var path = (string)_lua.GetGlobal("captured")!;
        Assert.Equal(Application.PersistentDataPath + "/capture.jpg", path);
        var picture = ScreenshotPixels.Load(path);
        Assert.Equal((Width, Height), (picture.Width, picture.Height));
        // Sums the differences over 640 × 360 × 3 = 691,200 channel values; the mean reaches the
        // limit of 4 at a sum of 2,764,800.
        long error = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
                error += Difference(picture, frame, x, y);
        }
        // JPEG loses a little, mostly at the blocks' edges; inside the blocks and on the background the colours stay.
        Assert.True(error / (Width * Height * 3.0) < 4, $"mean difference per channel {error / (Width * Height * 3.0):F2}");
        // The first four points are the centres of their blocks, far from the edges where JPEG
        // blurs: red starts at (20, 20) and is 200 × 120, so its centre is (120, 80).
        var inside = new (string What, int X, int Y)[] { ("red", 120, 80), ("blue", 375, 165), ("green", 150, 250), ("white", 550, 280), ("grey", 620, 20), ("grey", 280, 340) };
        // The 24 bounds the sum of the three channels, not each one.
        var off = inside.Where(s => Difference(picture, frame, s.X, s.Y) > 24).Select(s => $"{s.What} at ({s.X}, {s.Y})").ToArray();
        Assert.True(off.Length == 0, "the picture differs from the frame: " + string.Join(", ", off));
        // Checks the frame itself, because a blank frame and an equally blank picture would pass
        // the comparisons above.
        Assert.Equal((255, 0, 0), Rgb(frame, 120, 80));
    }

    [WindowFact]
    public void Portrait_orientation_turns_the_window_and_the_next_capture()
    {
        AppConst.ScreenWidth = Width;
        AppConst.ScreenHeight = Height;
        _engine.Frame();

        _lua.DoString("Vantor.Util.SetScreenOrientation(1, false)", "=portrait");
        // The wait ends only when width and height have swapped, so that the capture below is
        // taken at the new size.
        RunUntil(() => Screen.Width == Height && Screen.Height == Width, "the window became 360×640");
        _engine.Frame();
        // Unlike CaptureScreen, this one hands its callback the bytes; the picture is still loaded
        // from the file in the data folder.
        _lua.DoString("""camera:StartTask(Vantor.Util.CaptureScreenshot("portrait.jpg", function(bytes) jpeg = bytes end))""", "=capture");
        RunUntil(() => _lua.GetGlobal("jpeg") is not null, "the capture passed its bytes");

        var picture = ScreenshotPixels.Load(Application.PersistentDataPath + "/portrait.jpg");
        Assert.Equal((Height, Width), (picture.Width, picture.Height));
        Assert.Equal(ScreenOrientation.Portrait, Screen.Orientation);
    }

    /// <summary>Sum over the colour channels of the difference between the picture and the frame at (x, y).</summary>
    private static int Difference(Texture2D picture, byte[] frame, int x, int y)
    {
        var p = picture.GetPixel(x, y);
        // The frame is stored row by row from the top with four bytes per pixel: (120, 80) starts
        // at (80 × 640 + 120) × 4 = 205,280. The fourth byte is not compared.
        int i = (y * Width + x) * 4;
        return Math.Abs(p.R - frame[i]) + Math.Abs(p.G - frame[i + 1]) + Math.Abs(p.B - frame[i + 2]);
    }

    private static (int, int, int) Rgb(byte[] rgba, int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    public void Dispose()
    {
        // The engine goes before the folder, because its data path lies inside it.
        _engine.Dispose();
        // The observers hang on a shared instance, so they would otherwise outlast this test and
        // reach the next one.
        NotifacitionCenter.getInstance().removeAllObservers();
        _dir.Dispose();
    }
}
