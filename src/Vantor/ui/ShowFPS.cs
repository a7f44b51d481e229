using System.Globalization;
using Vexal;

namespace Vantor;

/// <summary>
/// Draws the frames per second over the screen, measured in real time over intervals of <see cref="f_UpdateInterval"/> seconds,
/// and under it the engine's 95th-percentile frame time and the phase that takes most of it.
/// </summary>
public sealed class ShowFPS : GuiBehaviour
{
    private const double TimingPercentile = 95;

    private static readonly GuiStyle Style = new() { FontSize = 30, TextColor = Color.Red };
    private static readonly Rect Area = new(0, 100, 400, 400);

    public float f_UpdateInterval = 0.5f;

    private double _intervalStart;
    private int _frames;
    private float _fps;

    /// <summary>The frames per second of the last finished interval.</summary>
    public float Fps => _fps;

    /// <summary>What the counter draws, refreshed at the end of each interval.</summary>
    public string Text { get; private set; } = "";

    protected override void Start()
    {
        _intervalStart = Time.RealtimeSinceStartup;
        Text = Describe();
    }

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
        Text = Describe();
    }

    protected override void OnGUI() => Gui.Label(Area, Text, Style);

    private string Describe()
    {
        var timings = Engine.Current?.FrameTimings;
        var fps = "FPS:" + _fps.ToString("F2", CultureInfo.InvariantCulture);
        if (timings is null)
            return fps;
        var biggest = timings.BiggestPhase(TimingPercentile);
        return string.Create(CultureInfo.InvariantCulture,
            $"{fps}\np95 {timings.TotalPercentile(TimingPercentile) * 1000:F1} ms, {biggest} {timings.Percentile(biggest, TimingPercentile) * 1000:F1} ms");
    }
}
