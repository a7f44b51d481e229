using System.Runtime.InteropServices;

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
    private const long CardinalAtom = 6;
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
        if (display == IntPtr.Zero)
            return null;
        ulong pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
        if (pidAtom == 0)
            return null;
        var window = Search(display, XDefaultRootWindow(display), pidAtom, (uint)Environment.ProcessId, depth: 3);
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

    private static ulong Search(IntPtr display, ulong window, ulong pidAtom, uint pid, int depth)
    {
        if (PidOf(display, window, pidAtom) == pid)
            return window;
        if (depth == 0 || XQueryTree(display, window, out _, out _, out var children, out uint count) == 0)
            return 0;
        try
        {
            // The newest windows are last.
            for (int i = (int)count - 1; i >= 0; i--)
            {
                var found = Search(display, children[i], pidAtom, pid, depth - 1);
                if (found != 0)
                    return found;
            }
            return 0;
        }
        finally
        {
            if (children != null)
                _ = XFree(children);
        }
    }

    private static uint? PidOf(IntPtr display, ulong window, ulong pidAtom)
    {
        int status = XGetWindowProperty(display, window, pidAtom, 0, 1, 0, CardinalAtom, out _, out int format, out ulong items, out _, out byte* data);
        if (data == null)
            return null;
        try
        {
            return status == 0 && format == 32 && items == 1 ? (uint)*(ulong*)data : null;
        }
        finally
        {
            _ = XFree(data);
        }
    }

    [LibraryImport(X11)]
    private static partial ulong XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out ulong* children, out uint count);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, int delete, ulong type,
        out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out byte* data);

    [LibraryImport(X11)]
    private static partial int XSelectInput(IntPtr display, ulong window, long mask);

    [LibraryImport(X11)]
    private static partial int XCheckWindowEvent(IntPtr display, ulong window, long mask, byte* xEvent);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XFree(void* data);
}
