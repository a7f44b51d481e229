/*
 * Calls Xlib and XTest directly to find another process's window, click in it and copy its pixels.
 * Click, Capture and HasWindow all go through WithDisplay, which opens a connection for one action
 * and closes it afterwards, and FindWindow, which maps a process id to a window. Nothing is kept
 * between calls, so each one sees the window as it is at that moment. DISPLAY must name a running
 * X server, or every one of them throws.
 */
using System.Runtime.InteropServices;

namespace Vantor.Desktop.Tests.UpdateEndToEnd;

/// <summary>
/// Another process's window on the X display: clicks through the X server's test extension (libXtst),
/// the way a person's clicks arrive, and pictures of what it shows. The window is the top-level one
/// whose _NET_WM_PID is the process's id; coordinates are window pixels, top-left origin.
/// </summary>
internal static partial class AppWindow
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
            // XTest moves the pointer in screen coordinates, so the window point is translated to
            // the root window first.
            XTranslateCoordinates(d, window, XDefaultRootWindow(d), x, y, out int rootX, out int rootY, out _);
            // Screen -1 means the one the pointer is on, and the last argument is a delay of 0 ms.
            _ = XTestFakeMotionEvent(d, -1, rootX, rootY, 0);
            // Sends the buffered request and waits until the server has handled it, before the
            // connection closes.
            _ = XSync(d, 0);
            return true;
        });
        // The pauses let the app run frames between move, press and release. One that reads the
        // mouse once per frame could miss a press and release that fall into the same frame.
        Thread.Sleep(100);
        WithDisplay(d => XTestFakeButtonEvent(d, LeftButton, 1, 0) != 0 && XSync(d, 0) >= 0);
        Thread.Sleep(100);
        WithDisplay(d => XTestFakeButtonEvent(d, LeftButton, 0, 0) != 0 && XSync(d, 0) >= 0);
    }

    /// <summary>What the window shows now.</summary>
    /// <exception cref="InvalidOperationException">There is no X display, or the process has no window.</exception>
    public static unsafe WindowPicture Capture(int processId) => WithDisplay(d =>
    {
        var window = FindWindow(d, processId) ?? throw new InvalidOperationException($"Process {processId} has no window on the X display.");
        XGetGeometry(d, window, out _, out _, out _, out uint width, out uint height, out _, out _);
        // ulong.MaxValue sets every bit of the plane mask, so whole pixel values are read.
        var image = XGetImage(d, window, 0, 0, width, height, ulong.MaxValue, ZPixmap);
        if (image == null)
            throw new InvalidOperationException($"The picture of process {processId}'s window could not be read.");
        try
        {
            if (image->BitsPerPixel != 32)
                throw new InvalidOperationException($"The display has {image->BitsPerPixel} bits per pixel; the capture reads 32 (run Xvfb with depth 24).");
            var rgb = new byte[width * height * 3];
            for (int y = 0; y < height; y++)
            {
                // Rows lie BytesPerLine apart, which may be more than width * 4 because of
                // padding.
                byte* row = image->Data + (long)y * image->BytesPerLine;
                for (int x = 0; x < width; x++)
                {
                    // Three bytes per pixel without padding: in a window 1280 wide, x = 2 and y =
                    // 1 give (1280 + 2) * 3 = 3846.
                    int o = (int)((y * width + x) * 3);
                    // The pixel's bytes are read as blue, green, red and one unused, and stored as
                    // red, green, blue: 77 AA 22 becomes 22 AA 77.
                    rgb[o] = row[x * 4 + 2];
                    rgb[o + 1] = row[x * 4 + 1];
                    rgb[o + 2] = row[x * 4];
                }
            }
            return new WindowPicture((int)width, (int)height, rgb);
        }
        finally
        {
            // Frees both the structure and its pixel data, also when the depth check above throws.
            _ = XDestroyImage(image);
        }
    });

    private const int ZPixmap = 2;

    /// <summary>The leading fields of Xlib's XImage.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct XImage
    {
        /// <summary>
        /// Order and types must match Xlib's, since the fields are read through a pointer to memory
        /// that Xlib allocated. Fields after the last one needed can be left out for the same
        /// reason.
        /// </summary>
        public int Width, Height, XOffset, Format;
        public byte* Data;
        public int ByteOrder, BitmapUnit, BitmapBitOrder, BitmapPad, Depth, BytesPerLine, BitsPerPixel;
    }

    /// <summary>
    /// Returns the first direct child of the root window that carries the process id, or null. A
    /// window that a window manager has put inside a frame is no direct child and is not found.
    /// </summary>
    private static unsafe nuint? FindWindow(IntPtr display, int processId)
    {
        // The 1 asks for the atom only if it exists. A result of 0 means that no client has used
        // the name, so no window can carry the property.
        var pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
        if (pidAtom == 0 || XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out uint count) == 0)
            return null;
        try
        {
            for (uint i = 0; i < count; i++)
            {
                if (XGetWindowProperty(display, children[i], pidAtom, 0, 1, 0, 0, out _, out int format, out nuint items, out _, out var data) != 0 || data == IntPtr.Zero)
                    continue;
                // Xlib returns 32-bit property items as C longs, which take 8 bytes on 64-bit
                // Linux, hence the read through long*. The fallback of -1 matches no process.
                long pid = format == 32 && items == 1 ? *(long*)data : -1;
                // Must come after the id has been read, and before the return below so that no
                // path leaks it.
                _ = XFree(data);
                if (pid == processId)
                    return children[i];
            }
            return null;
        }
        finally
        {
            _ = XFree((IntPtr)children);
        }
    }

    /// <summary>
    /// The action must return plain values, as the display pointer is invalid once this method
    /// returns. The connection is closed even when the action throws.
    /// </summary>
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
            _ = XCloseDisplay(display);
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

    /// <summary>
    /// Atoms, windows and C longs are passed as nuint or nint, which have the width of a C long on
    /// 64-bit Linux. Offset and length count 32-bit units, and type 0 accepts any property type.
    /// </summary>
    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [LibraryImport(X11)]
    private static partial int XTranslateCoordinates(IntPtr display, nuint source, nuint destination, int x, int y, out int destinationX, out int destinationY, out nuint child);

    [LibraryImport(X11)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(X11)]
    private static partial int XGetGeometry(IntPtr display, nuint drawable, out nuint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);

    [LibraryImport(X11)]
    private static unsafe partial XImage* XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [LibraryImport(X11)]
    private static unsafe partial int XDestroyImage(XImage* image);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    /// <summary>
    /// An isPress of 1 presses the button and 0 releases it, so each press needs a matching
    /// release.
    /// </summary>
    [LibraryImport(Xtst)]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
}
