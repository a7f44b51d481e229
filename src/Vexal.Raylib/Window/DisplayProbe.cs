using System.Runtime.InteropServices;

namespace Vexal.Raylib.Window;

/// <summary>
/// Tells whether an X server answers before any window call is made: opening a window without one
/// kills the process instead of failing. An X server that lost its last client resets and refuses
/// connections for a moment, so the probe retries briefly before it gives up.
/// </summary>
public static partial class DisplayProbe
{
    private const string X11 = "libX11.so.6";
    private const int Attempts = 20;
    private static readonly TimeSpan RetryDelay = TimeSpan.FromMilliseconds(50);

    /// <summary>Null when a window can be opened, else why not and what to do.</summary>
    public static string? WhyUnavailable()
    {
        var reason = TryConnect(out var connection);
        if (connection != IntPtr.Zero)
            Disconnect(connection);
        return reason;
    }

    public static bool IsAvailable => WhyUnavailable() is null;

    /// <summary>
    /// Opens a connection to the display (null reason) or says why none can be had. Holding the
    /// connection while the window opens keeps the server from resetting under it.
    /// </summary>
    internal static string? TryConnect(out IntPtr connection)
    {
        connection = IntPtr.Zero;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "No X display: DISPLAY is not set. Run under an X server (for example xvfb-run -a -s \"-screen 0 1280x720x24\") or use the headless backend.";
        if (!NativeLibrary.TryLoad(X11, out _))
            return $"The X client library {X11} is missing; install the Debian package libx11-6.";
        for (int attempt = 1; attempt <= Attempts; attempt++)
        {
            connection = XOpenDisplay(display);
            if (connection != IntPtr.Zero)
                return null;
            if (attempt < Attempts)
                Thread.Sleep(RetryDelay);
        }
        return $"The X server at DISPLAY={display} does not answer. Start it (or run under xvfb-run) or use the headless backend.";
    }

    internal static void Disconnect(IntPtr connection) => _ = XCloseDisplay(connection);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);
}
