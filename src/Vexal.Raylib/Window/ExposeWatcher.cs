using System.Runtime.InteropServices;
using Vexal.X11;

namespace Vexal.Raylib.Window;

/// <summary>
/// Tells when the X server lost part of the window's picture (the window was uncovered, mapped again
/// or restored) and the frame must be shown again even though nothing changed. It listens on the
/// backend's own display connection to the window of this process (found by its _NET_WM_PID).
/// </summary>
internal sealed unsafe partial class ExposeWatcher
{
    private const string X11 = "libX11.so.6";
    private const long ExposureMask = 1L << 15;
    // The backend's window is a child of the root, or below a frame or two of a window manager.
    private const int SearchDepth = 3;
    private const int XEventBytes = 192;

    private readonly IntPtr _display;
    private readonly ulong _window;

    private ExposeWatcher(IntPtr display, ulong window)
    {
        _display = display;
        _window = window;
        _ = XSelectInput(display, window, ExposureMask);
        _ = XFlush(display);
    }

    /// <summary>The watcher of this process's window, or null when none can be found (then frames are shown when they change only).</summary>
    public static ExposeWatcher? Find(IntPtr display)
    {
        // Of several windows of this process the newest, which stands last among its siblings.
        var window = ProcessWindows.Find(display, Environment.ProcessId, SearchDepth, newestFirst: true);
        return window == 0 ? null : new ExposeWatcher(display, window);
    }

    /// <summary>True when expose events came since the last call.</summary>
    public bool TakeExposed()
    {
        bool exposed = false;
        byte* xEvent = stackalloc byte[XEventBytes];
        while (XCheckWindowEvent(_display, _window, ExposureMask, xEvent) != 0)
            exposed = true;
        return exposed;
    }

    [LibraryImport(X11)]
    private static partial int XSelectInput(IntPtr display, ulong window, long mask);

    [LibraryImport(X11)]
    private static partial int XCheckWindowEvent(IntPtr display, ulong window, long mask, byte* xEvent);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);
}
