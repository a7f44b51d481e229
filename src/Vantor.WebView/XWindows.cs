using System.Runtime.InteropServices;
using Vexal.X11;

namespace Vantor.WebView;

/// <summary>Finds the X window of another process on the default display.</summary>
internal static partial class XWindows
{
    private const string X11 = "libX11.so.6";
    private const int MaxDepth = 4;

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>The first window (depth first from the root, bottom of each stack first) of process <paramref name="pid"/>; 0 when none.</summary>
    public static nuint FindByProcess(int pid)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
            return 0;
        try
        {
            return ProcessWindows.Find(display, pid, MaxDepth, newestFirst: false);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }
}
