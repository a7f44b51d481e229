/*
 * Exercises a window from opening to closing: size and graphics details, a close request,
 * reopening, resizing, the clipboard and the rule that calls stay on one thread. Most tests use
 * the base class's window, which opens at the first RunFrames or Window access. The last class
 * needs no X display, since it checks the errors raised when none can be reached.
 */
using Vexal.Raylib.Window;

namespace Vexal.Raylib.Tests;

public class WindowLifeTests : WindowTest
{
    [WindowFact]
    public void Opens_with_the_asked_size_and_reports_the_graphics_device()
    {
        RunFrames(3);
        Assert.Equal((ScreenWidth, ScreenHeight), Window.ScreenSize);
        Assert.Equal("Window", Window.Name);
        Assert.StartsWith("OpenGL ", Window.Graphics.Version);
        Assert.Matches("[0-9]\\.[0-9]", Window.Graphics.Version);
        Assert.False(string.IsNullOrWhiteSpace(Window.Graphics.DeviceName));
        Assert.NotEqual("Unknown", Window.Graphics.VendorName);
    }

    [WindowFact]
    public void Closing_the_window_quits_the_engine_in_order()
    {
        RunFrames(2);
        // The window is found by its title on the X server, so it has to be open already; the
        // frames above see to that.
        XTestInput.RequestClose(Title);
        RunUntil(() => Engine.HasQuit, "the engine quits after the window was asked to close");
        Assert.True(Window.CloseRequested);
    }

    [WindowFact]
    public void Another_window_opens_after_the_first_is_closed()
    {
        RunFrames(2);
        // The first engine goes before the second opens. The base class disposes it once more at
        // the end of the test, so Engine.Dispose has to bear a second call.
        Engine.Dispose();
        using var engine = new Engine(new EngineOptions
        {
            SimulatedFrameSeconds = 1 / 60.0,
            PersistentDataPath = Path.Combine(DataDir, "second"),
            Backend = new WindowBackend(new WindowOptions { Width = 200, Height = 100, VSync = false }),
        });
        engine.Frame();
        Assert.Equal((200, 100), engine.Backend.ScreenSize);
    }

    [WindowFact]
    public void New_resolution_resizes_the_frame_that_is_drawn_and_read_back()
    {
        // The square covers x 390 to 399 and y 290 to 299, the bottom right corner of the new 400
        // by 300 frame. Pixel (389, 289) is just outside it and must stay black.
        Window.Drawing += c => c.DrawRect(new Rect(390, 290, 10, 10), Color.Red);
        RunFrames(1);
        Window.SetResolution(400, 300, fullScreen: false);
        RunUntil(() => Window.ScreenSize == (400, 300), "the window takes its new size");
        RunFrames(1);
        Assert.Equal(new Color32(255, 0, 0), PixelAt(399, 299));
        Assert.Equal(new Color32(0, 0, 0), PixelAt(389, 289));
        // One pixel wider than the new size is refused, so the bounds check follows the resize.
        Assert.Throws<ArgumentOutOfRangeException>(() => Window.ReadScreenPixels(0, 0, 401, 1));
    }

    [WindowFact]
    public void ClipboardText_round_trips()
    {
        RunFrames(1);
        Window.ClipboardText = "copied ﺳﻼﻡ 中文";
        RunFrames(1);
        Assert.Equal("copied ﺳﻼﻡ 中文", Window.ClipboardText);
    }

    [WindowFact]
    public void Raylib_calls_from_another_thread_are_refused()
    {
        RunFrames(1);
        Exception? error = null;
        // The window was opened by RunFrames on the test's thread, so this thread only attempts
        // the read. Record.Exception keeps the error from ending the process, and Join makes sure
        // it is stored before it is examined.
        var other = new Thread(() => error = Record.Exception(() => Window.ReadScreenPixels(0, 0, 1, 1)));
        other.Start();
        other.Join();
        Assert.IsType<InvalidOperationException>(error);
        Assert.Contains("main thread", error!.Message);
    }
}

public class DisplayProbeTests
{
    [Fact]
    public void No_display_gives_a_clear_error_instead_of_a_crash()
    {
        // DISPLAY belongs to the whole process, so the old value is put back in the finally block
        // even when an assertion fails.
        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            var error = Assert.Throws<DisplayUnavailableException>(() => new WindowBackend());
            Assert.Contains("DISPLAY is not set", error.Message);
            // A well-formed name with no server expected behind it, which must give a different
            // message from a missing variable.
            Environment.SetEnvironmentVariable("DISPLAY", ":98765");
            error = Assert.Throws<DisplayUnavailableException>(() => new WindowBackend());
            Assert.Contains("does not answer", error.Message);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved);
        }
    }
}
