using System.Runtime.InteropServices;
using Vexal.X11;

namespace Vexal.TestSupport;

/// <summary>
/// A connection to the X display for tests: finds top-level windows (by title or by the process that
/// owns them), sends real input through the X server's test extension (libXtst), the way a person's
/// input arrives, and reads what a window shows. Coordinates are pixels, top-left origin.
/// </summary>
public sealed partial class XDisplay : IDisposable
{
    private const string X11 = "libX11.so.6", Xtst = "libXtst.so.6";
    private const int RevertToParent = 2, ZPixmap = 2, ClientMessage = 33;

    private readonly IntPtr _display;

    private XDisplay(IntPtr display) => _display = display;

    /// <exception cref="InvalidOperationException">DISPLAY is not set or its X server does not answer.</exception>
    public static XDisplay Open()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY") ?? throw new InvalidOperationException("DISPLAY is not set; run under xvfb-run.");
        var display = XOpenDisplay(name);
        return display == IntPtr.Zero ? throw new InvalidOperationException($"The X server at {name} does not answer.") : new XDisplay(display);
    }

    /// <summary>Runs the action on a new connection, waits until the X server has handled its requests, and closes the connection.</summary>
    public static T With<T>(Func<XDisplay, T> action)
    {
        using var display = Open();
        var result = action(display);
        display.Sync();
        return result;
    }

    /// <inheritdoc cref="With{T}(Func{XDisplay, T})"/>
    public static void With(Action<XDisplay> action) => With(d =>
    {
        action(d);
        return true;
    });

    public nuint RootWindow => XDefaultRootWindow(_display);

    /// <summary>The top-level window with this title (there is no window manager under Xvfb to ask).</summary>
    /// <exception cref="InvalidOperationException">No window has the title.</exception>
    public unsafe nuint WindowTitled(string title) =>
        FindTopLevel(window =>
        {
            if (XFetchName(_display, window, out var name) == 0 || name == IntPtr.Zero)
                return false;
            var found = Marshal.PtrToStringUTF8(name);
            _ = XFree(name);
            return found == title;
        }) ?? throw new InvalidOperationException($"No window is titled \"{title}\".");

    /// <summary>The top-level window whose _NET_WM_PID is the process's id, or null while it has none.</summary>
    public nuint? WindowOfProcess(int processId) =>
        ProcessWindows.Find(_display, processId, maxDepth: 1, newestFirst: false) is var window and not 0 ? window : null;

    /// <summary>The desktop point of a point of the window.</summary>
    public (int X, int Y) ToDesktop(nuint window, int x, int y)
    {
        XTranslateCoordinates(_display, window, RootWindow, x, y, out int rootX, out int rootY, out _);
        return (rootX, rootY);
    }

    /// <summary>Moves the pointer to the desktop point.</summary>
    public void MovePointer(int x, int y) => _ = XTestFakeMotionEvent(_display, -1, x, y, 0);

    /// <summary>Presses (or releases) a mouse button: 1 left, 2 middle, 3 right, 4 and 5 the wheel.</summary>
    public void Button(uint button, bool press) => _ = XTestFakeButtonEvent(_display, button, press ? 1 : 0, 0);

    /// <summary>Presses (or releases) the key of an X keysym (for letters, the lower-case character).</summary>
    public void Key(ulong keysym, bool press) => _ = XTestFakeKeyEvent(_display, XKeysymToKeycode(_display, keysym), press ? 1 : 0, 0);

    /// <summary>Gives the keyboard focus to the window.</summary>
    public void Focus(nuint window) => _ = XSetInputFocus(_display, window, RevertToParent, 0);

    /// <summary>Asks the window to close as a window manager's close button does.</summary>
    public unsafe void RequestClose(nuint window)
    {
        var message = stackalloc byte[192];
        new Span<byte>(message, 192).Clear();
        *(int*)message = ClientMessage;
        *(nuint*)(message + 32) = window;
        *(nuint*)(message + 40) = XInternAtom(_display, "WM_PROTOCOLS", 0);
        *(int*)(message + 48) = 32;
        *(nuint*)(message + 56) = XInternAtom(_display, "WM_DELETE_WINDOW", 0);
        _ = XSendEvent(_display, window, 0, 0, message);
    }

    /// <summary>Lays another window over the whole screen for a moment and takes it away again, so what lay under it is exposed.</summary>
    public void CoverScreenAMoment()
    {
        var cover = XCreateSimpleWindow(_display, RootWindow, 0, 0, 4000, 4000, 0, 0, 0);
        _ = XMapRaised(_display, cover);
        Sync();
        Thread.Sleep(100);
        _ = XDestroyWindow(_display, cover);
    }

    /// <summary>What the window shows now, as rows of RGB bytes from the top.</summary>
    /// <exception cref="InvalidOperationException">The picture cannot be read, or the display is not 32 bits per pixel.</exception>
    public unsafe (int Width, int Height, byte[] Rgb) Capture(nuint window)
    {
        XGetGeometry(_display, window, out _, out _, out _, out uint width, out uint height, out _, out _);
        var image = XGetImage(_display, window, 0, 0, width, height, ulong.MaxValue, ZPixmap);
        if (image == null)
            throw new InvalidOperationException("The window's picture could not be read.");
        try
        {
            if (image->BitsPerPixel != 32)
                throw new InvalidOperationException($"The display has {image->BitsPerPixel} bits per pixel; the capture reads 32 (run Xvfb with depth 24).");
            var rgb = new byte[width * height * 3];
            for (int y = 0; y < height; y++)
            {
                byte* row = image->Data + (long)y * image->BytesPerLine;
                for (int x = 0; x < width; x++)
                {
                    int o = (int)((y * width + x) * 3);
                    rgb[o] = row[x * 4 + 2];
                    rgb[o + 1] = row[x * 4 + 1];
                    rgb[o + 2] = row[x * 4];
                }
            }
            return ((int)width, (int)height, rgb);
        }
        finally
        {
            _ = XDestroyImage(image);
        }
    }

    /// <summary>Waits until the X server has handled every request sent so far.</summary>
    public void Sync() => _ = XSync(_display, 0);

    public void Dispose() => _ = XCloseDisplay(_display);

    private unsafe nuint? FindTopLevel(Func<nuint, bool> matches)
    {
        if (XQueryTree(_display, RootWindow, out _, out _, out var children, out uint count) == 0)
            throw new InvalidOperationException("The X server did not list its windows.");
        try
        {
            for (uint i = 0; i < count; i++)
            {
                if (matches(children[i]))
                    return children[i];
            }
            return null;
        }
        finally
        {
            _ = XFree((IntPtr)children);
        }
    }

    /// <summary>The leading fields of Xlib's XImage.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct XImage
    {
        public int Width, Height, XOffset, Format;
        public byte* Data;
        public int ByteOrder, BitmapUnit, BitmapBitOrder, BitmapPad, Depth, BytesPerLine, BitsPerPixel;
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
    private static partial int XFetchName(IntPtr display, nuint window, out IntPtr name);

    [LibraryImport(X11)]
    private static partial int XTranslateCoordinates(IntPtr display, nuint source, nuint destination, int x, int y, out int destinationX, out int destinationY, out nuint child);

    [LibraryImport(X11)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(X11)]
    private static partial byte XKeysymToKeycode(IntPtr display, ulong keysym);

    [LibraryImport(X11)]
    private static unsafe partial int XSendEvent(IntPtr display, nuint window, int propagate, long eventMask, byte* xevent);

    [LibraryImport(X11)]
    private static partial int XSetInputFocus(IntPtr display, nuint window, int revertTo, nuint time);

    [LibraryImport(X11)]
    private static partial nuint XCreateSimpleWindow(IntPtr display, nuint parent, int x, int y, uint width, uint height, uint borderWidth, nuint border, nuint background);

    [LibraryImport(X11)]
    private static partial int XMapRaised(IntPtr display, nuint window);

    [LibraryImport(X11)]
    private static partial int XDestroyWindow(IntPtr display, nuint window);

    [LibraryImport(X11)]
    private static partial int XGetGeometry(IntPtr display, nuint drawable, out nuint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);

    [LibraryImport(X11)]
    private static unsafe partial XImage* XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [LibraryImport(X11)]
    private static unsafe partial int XDestroyImage(XImage* image);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);
}
