using System.Runtime.InteropServices;

namespace Vexal.X11;

/// <summary>Finds the X window of a process by its _NET_WM_PID property.</summary>
public static unsafe partial class ProcessWindows
{
    private const string X11 = "libX11.so.6";
    private const nint CardinalAtom = 6;

    /// <summary>
    /// The first window of process <paramref name="pid"/> on <paramref name="display"/>, searched depth first
    /// from the root down to <paramref name="maxDepth"/> levels below it; siblings in stacking order, bottom
    /// first, or top (newest) first with <paramref name="newestFirst"/>. 0 when there is none.
    /// </summary>
    public static nuint Find(IntPtr display, int pid, int maxDepth, bool newestFirst)
    {
        if (display == IntPtr.Zero)
            return 0;
        var atom = XInternAtom(display, "_NET_WM_PID", 1);
        return atom == 0 ? 0 : Search(display, XDefaultRootWindow(display), atom, pid, 0, maxDepth, newestFirst);
    }

    private static nuint Search(IntPtr display, nuint window, nuint atom, int pid, int depth, int maxDepth, bool newestFirst)
    {
        if (depth > 0 && ProcessOf(display, window, atom) == pid)
            return window;
        if (depth == maxDepth || XQueryTree(display, window, out _, out _, out var children, out var count) == 0)
            return 0;
        try
        {
            for (int k = 0; k < count; k++)
            {
                var found = Search(display, children[newestFirst ? count - 1 - k : k], atom, pid, depth + 1, maxDepth, newestFirst);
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
        if (XGetWindowProperty(display, window, atom, 0, 1, 0, CardinalAtom, out _, out var format, out var items, out _, out var data) != 0 || data == null)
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
}
