using Vexal;

namespace Vantor;

/// <summary>Draws the frames per second over the screen, measured in real time over intervals of <see cref="f_UpdateInterval"/> seconds.</summary>
public sealed class ShowFPS : GuiBehaviour
{
    private static readonly GuiStyle Style = new() { FontSize = 30, TextColor = Color.Red };
    private static readonly Rect Area = new(0, 100, 400, 400);

    public float f_UpdateInterval = 0.5f;

    private double _intervalStart;
    private int _frames;
    private float _fps;

    /// <summary>The frames per second of the last finished interval.</summary>
    public float Fps => _fps;

    protected override void Start() => _intervalStart = Time.RealtimeSinceStartup;

    protected override void Update()
    {
        _frames++;
        double now = Time.RealtimeSinceStartup;
        double elapsed = now - _intervalStart;
        if (elapsed <= f_UpdateInterval)
            return;
        _fps = (float)(_frames / elapsed);
        _frames = 0;
        _intervalStart = now;
    }

    protected override void OnGUI() => Gui.Label(Area, "FPS:" + _fps.ToString("F2", System.Globalization.CultureInfo.InvariantCulture), Style);
}
