using System.Runtime.InteropServices;

namespace Vantor.Desktop.Tests.UpdateEndToEnd;

/// <summary>
/// Clicks into another process's window through the X server's test extension (libXtst), the way a
/// person's clicks arrive. The window is the top-level one whose _NET_WM_PID is the process's id;
/// coordinates are window pixels, top-left origin.
/// </summary>
internal static partial class AppWindowInput
{
    private const string X11 = "libX11.so.6", Xtst = "libXtst.so.6";
    private const uint LeftButton = 1;

    /// <summary>True once the process has a mapped top-level window.</summary>
    public static bool HasWindow(int processId) => WithDisplay(d => FindWindow(d, processId) is not null);

    /// <summary>Moves the pointer to the point, presses the left button and releases it a few frames later.</summary>
    /// <exception cref="InvalidOperationException">There is no X display, or the process has no window.</exception>
    public static void Click(int processId, int x, int y)
    {
        WithDisplay(d =>
        {
            var window = FindWindow(d, processId) ?? throw new InvalidOperationException($"Process {processId} has no window on the X display.");
            XTranslateCoordinates(d, window, XDefaultRootWindow(d), x, y, out int rootX, out int rootY, out _);
            XTestFakeMotionEvent(d, -1, rootX, rootY, 0);
            XSync(d, 0);
            return true;
        });
        Thread.Sleep(100);
        WithDisplay(d => XTestFakeButtonEvent(d, LeftButton, 1, 0) != 0 && XSync(d, 0) >= 0);
        Thread.Sleep(100);
        WithDisplay(d => XTestFakeButtonEvent(d, LeftButton, 0, 0) != 0 && XSync(d, 0) >= 0);
    }

    private static unsafe nuint? FindWindow(IntPtr display, int processId)
    {
        var pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
        if (pidAtom == 0 || XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out uint count) == 0)
            return null;
        try
        {
            for (uint i = 0; i < count; i++)
            {
                if (XGetWindowProperty(display, children[i], pidAtom, 0, 1, 0, 0, out _, out int format, out nuint items, out _, out var data) != 0 || data == IntPtr.Zero)
                    continue;
                long pid = format == 32 && items == 1 ? *(long*)data : -1;
                XFree(data);
                if (pid == processId)
                    return children[i];
            }
            return null;
        }
        finally
        {
            XFree((IntPtr)children);
        }
    }

    private static T WithDisplay<T>(Func<IntPtr, T> action)
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY") ?? throw new InvalidOperationException("DISPLAY is not set; run under xvfb-run.");
        var display = XOpenDisplay(name);
        if (display == IntPtr.Zero)
            throw new InvalidOperationException($"The X server at {name} does not answer.");
        try
        {
            return action(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11)]
    private static unsafe partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [LibraryImport(X11)]
    private static partial int XTranslateCoordinates(IntPtr display, nuint source, nuint destination, int x, int y, out int destinationX, out int destinationY, out nuint child);

    [LibraryImport(X11)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
}
