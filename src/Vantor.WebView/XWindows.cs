using System.Runtime.InteropServices;

namespace Vantor.WebView;

/// <summary>Finds the X window of another process by its _NET_WM_PID property.</summary>
internal static unsafe partial class XWindows
{
    private const string X11 = "libX11.so.6";
    private const nint AnyPropertyType = 0;
    private const int MaxDepth = 4;

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete,
        nint requestedType, out nuint actualType, out int actualFormat, out nuint itemCount, out nuint bytesAfter, out byte* data);

    [LibraryImport(X11)]
    private static partial int XFree(void* data);

    /// <summary>The first window (depth first from the root) whose _NET_WM_PID is <paramref name="pid"/>; 0 when none.</summary>
    public static nuint FindByProcess(int pid)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
            return 0;
        try
        {
            var atom = XInternAtom(display, "_NET_WM_PID", 1);
            return atom == 0 ? 0 : Search(display, XDefaultRootWindow(display), atom, pid, 0);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    private static nuint Search(IntPtr display, nuint window, nuint atom, int pid, int depth)
    {
        if (depth > 0 && ProcessOf(display, window, atom) == pid)
            return window;
        if (depth == MaxDepth || XQueryTree(display, window, out _, out _, out var children, out var count) == 0)
            return 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var found = Search(display, children[i], atom, pid, depth + 1);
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

    private static long ProcessOf(IntPtr display, nuint window, nuint atom)
    {
        if (XGetWindowProperty(display, window, atom, 0, 1, 0, AnyPropertyType, out _, out var format, out var items, out _, out var data) != 0 || data == null)
            return -1;
        try
        {
            // 32-bit properties come back as C longs.
            return format == 32 && items == 1 ? *(long*)data : -1;
        }
        finally
        {
            _ = XFree(data);
        }
    }
}
