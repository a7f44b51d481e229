namespace Vantor.Desktop.Tests.UpdateEndToEnd;

/// <summary>
/// Another process's window on the X display: clicks through the X server's test extension, the way
/// a person's clicks arrive, and pictures of what it shows. The window is the top-level one whose
/// _NET_WM_PID is the process's id; coordinates are window pixels, top-left origin.
/// </summary>
internal static class AppWindow
{
    private const uint LeftButton = 1;

    /// <summary>True once the process has a mapped top-level window.</summary>
    public static bool HasWindow(int processId) => XDisplay.With(d => d.WindowOfProcess(processId) is not null);

    /// <summary>Moves the pointer to the point, presses the left button and releases it a few frames later.</summary>
    /// <exception cref="InvalidOperationException">There is no X display, or the process has no window.</exception>
    public static void Click(int processId, int x, int y)
    {
        XDisplay.With(d =>
        {
            var (rootX, rootY) = d.ToDesktop(WindowOf(d, processId), x, y);
            d.MovePointer(rootX, rootY);
        });
        Thread.Sleep(100);
        XDisplay.With(d => d.Button(LeftButton, press: true));
        Thread.Sleep(100);
        XDisplay.With(d => d.Button(LeftButton, press: false));
    }

    /// <summary>What the window shows now.</summary>
    /// <exception cref="InvalidOperationException">There is no X display, or the process has no window.</exception>
    public static WindowPicture Capture(int processId) => XDisplay.With(d =>
    {
        var (width, height, rgb) = d.Capture(WindowOf(d, processId));
        return new WindowPicture(width, height, rgb);
    });

    private static nuint WindowOf(XDisplay display, int processId) =>
        display.WindowOfProcess(processId) ?? throw new InvalidOperationException($"Process {processId} has no window on the X display.");
}
