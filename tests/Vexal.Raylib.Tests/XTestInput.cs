using Vexal.Raylib.Window;

namespace Vexal.Raylib.Tests;

/// <summary>
/// Real input for the test's window through the X server's test extension: the events travel
/// the same way as a person's. Coordinates are window pixels, top-left origin.
/// </summary>
internal static class XTestInput
{
    public static void MoveMouse(WindowBackend window, int x, int y)
    {
        var at = window.DesktopPosition;
        XDisplay.With(d => d.MovePointer(at.X + x, at.Y + y));
    }

    /// <inheritdoc cref="XDisplay.Button"/>
    public static void Button(uint button, bool press) => XDisplay.With(d => d.Button(button, press));

    /// <inheritdoc cref="XDisplay.Key"/>
    public static void Key(ulong keysym, bool press) => XDisplay.With(d => d.Key(keysym, press));

    /// <summary>Asks the window with this title to close as a window manager's close button does.</summary>
    public static void RequestClose(string title) => XDisplay.With(d => d.RequestClose(d.WindowTitled(title)));

    /// <inheritdoc cref="XDisplay.CoverScreenAMoment"/>
    public static void CoverScreenAMoment() => XDisplay.With(d => d.CoverScreenAMoment());

    /// <summary>Gives the keyboard focus to the window with this title, or to the desktop's root window when null.</summary>
    public static void Focus(string? title) => XDisplay.With(d => d.Focus(title is null ? d.RootWindow : d.WindowTitled(title)));
}
