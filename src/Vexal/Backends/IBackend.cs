namespace Vexal;

/// <summary>What the engine needs from a platform: input, a screen to draw on, a clipboard.</summary>
public interface IBackend : IDisposable
{
    /// <summary>"Headless", "Window", ...</summary>
    string Name { get; }

    /// <summary>Name and ids of the graphics device, for <see cref="SystemInfo"/>.</summary>
    GraphicsDeviceInfo Graphics { get; }

    void Initialize(Engine engine);

    /// <summary>Feeds the input that arrived since the last frame into <paramref name="input"/>.</summary>
    void PollInput(InputState input);

    /// <summary>Draws the frame.</summary>
    void Render(Engine engine);

    /// <summary>True while the window is minimised; frames are then paced down like unfocused ones.</summary>
    bool IsMinimized => false;

    /// <summary>True when the user asked to close the window.</summary>
    bool CloseRequested { get; }

    string ClipboardText { get; set; }

    (int Width, int Height) ScreenSize { get; }

    void SetResolution(int width, int height, bool fullScreen);

    /// <summary>Copies the drawn screen into RGBA pixels, top row first.</summary>
    byte[] ReadScreenPixels(int x, int y, int width, int height);
}

public readonly record struct GraphicsDeviceInfo(string DeviceName, int DeviceId, string VendorName, int VendorId, string Version);
