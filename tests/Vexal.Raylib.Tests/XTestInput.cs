using System.Runtime.InteropServices;
using Vexal.Raylib.Window;

namespace Vexal.Raylib.Tests;

/// <summary>
/// Real input for the window through the X server's test extension (libXtst): the events travel
/// the same way as a person's. Coordinates are window pixels, top-left origin.
/// </summary>
internal static partial class XTestInput
{
    private const string X11 = "libX11.so.6", Xtst = "libXtst.so.6";

    public static void MoveMouse(WindowBackend window, int x, int y)
    {
        var at = window.DesktopPosition;
        Send(d => XTestFakeMotionEvent(d, -1, at.X + x, at.Y + y, 0));
    }

    /// <summary>Presses (or releases) a mouse button: 1 left, 2 middle, 3 right, 4 and 5 the wheel.</summary>
    public static void Button(uint button, bool press) => Send(d => XTestFakeButtonEvent(d, button, press ? 1 : 0, 0));

    /// <summary>Presses (or releases) the key of an X keysym (for letters, the lower-case character).</summary>
    public static void Key(ulong keysym, bool press) =>
        Send(d => XTestFakeKeyEvent(d, XKeysymToKeycode(d, keysym), press ? 1 : 0, 0));

    /// <summary>Asks the window to close as a window manager's close button does.</summary>
    public static unsafe void RequestClose(string title)
    {
        Send(d =>
        {
            var window = FindWindow(d, title);
            var message = stackalloc byte[192];
            new Span<byte>(message, 192).Clear();
            *(int*)message = 33; // ClientMessage
            *(nuint*)(message + 32) = window;
            *(nuint*)(message + 40) = XInternAtom(d, "WM_PROTOCOLS", 0);
            *(int*)(message + 48) = 32;
            *(nuint*)(message + 56) = XInternAtom(d, "WM_DELETE_WINDOW", 0);
            _ = XSendEvent(d, window, 0, 0, message);
            return 1;
        });
    }

    /// <summary>Lays another window over the whole screen for a moment and takes it away again, so what lay under it is exposed.</summary>
    public static void CoverScreenAMoment() => Send(d =>
    {
        var cover = XCreateSimpleWindow(d, XDefaultRootWindow(d), 0, 0, 4000, 4000, 0, 0, 0);
        _ = XMapRaised(d, cover);
        _ = XSync(d, 0);
        Thread.Sleep(100);
        _ = XDestroyWindow(d, cover);
        return 1;
    });

    /// <summary>Gives the keyboard focus to the window, or to the desktop's root window when null.</summary>
    public static void Focus(string? title) =>
        Send(d => XSetInputFocus(d, title is null ? XDefaultRootWindow(d) : FindWindow(d, title), RevertToParent, 0));

    /// <summary>The top-level window with this title (there is no window manager under Xvfb to ask).</summary>
    private static unsafe nuint FindWindow(IntPtr display, string title)
    {
        if (XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out uint count) == 0)
            throw new InvalidOperationException("The X server did not list its windows.");
        try
        {
            for (uint i = 0; i < count; i++)
            {
                if (XFetchName(display, children[i], out var name) == 0 || name == IntPtr.Zero)
                    continue;
                var found = Marshal.PtrToStringUTF8(name);
                _ = XFree(name);
                if (found == title)
                    return children[i];
            }
        }
        finally
        {
            _ = XFree((IntPtr)children);
        }
        throw new InvalidOperationException($"No window is titled \"{title}\".");
    }

    private const int RevertToParent = 2;

    private static void Send(Func<IntPtr, int> action)
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY") ?? throw new InvalidOperationException("DISPLAY is not set.");
        var display = XOpenDisplay(name);
        if (display == IntPtr.Zero)
            throw new InvalidOperationException($"The X server at {name} does not answer.");
        try
        {
            action(display);
            _ = XSync(display, 0);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    [LibraryImport(X11)]
    private static partial nuint XCreateSimpleWindow(IntPtr display, nuint parent, int x, int y, uint width, uint height, uint borderWidth, nuint border, nuint background);

    [LibraryImport(X11)]
    private static partial int XMapRaised(IntPtr display, nuint window);

    [LibraryImport(X11)]
    private static partial int XDestroyWindow(IntPtr display, nuint window);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport(X11)]
    private static partial byte XKeysymToKeycode(IntPtr display, ulong keysym);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static unsafe partial int XSendEvent(IntPtr display, nuint window, int propagate, long eventMask, byte* xevent);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11)]
    private static unsafe partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    [LibraryImport(X11)]
    private static partial int XFetchName(IntPtr display, nuint window, out IntPtr name);

    [LibraryImport(X11)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(X11)]
    private static partial int XSetInputFocus(IntPtr display, nuint window, int revertTo, nuint time);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);
}
