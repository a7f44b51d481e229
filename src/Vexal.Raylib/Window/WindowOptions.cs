using Vexal.Raylib.Text;

namespace Vexal.Raylib.Window;

/// <summary>How the window backend opens its window.</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Vexal";
    public bool VSync { get; init; } = true;
    public bool Resizable { get; init; } = true;
    public bool FullScreen { get; init; }

    /// <summary>What each frame is cleared to before drawing.</summary>
    public Color ClearColor { get; init; } = Color.Black;

    /// <summary>Faces for text; the Debian defaults (<see cref="SystemFonts"/>) when null.</summary>
    public FontCollection? Fonts { get; init; }

    /// <summary>Leaves a frame undrawn when it would put on screen what the window shows already; off, every frame is drawn.</summary>
    public bool SkipUnchangedFrames { get; init; } = true;

    /// <summary>Opens the audio device; with no sound card the app runs on silently either way.</summary>
    public bool Audio { get; init; } = true;
}
