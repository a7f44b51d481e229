using System.Numerics;
using Vantor.Desktop.Platform;
using Vexal;

namespace Vantor.Desktop.Tests.Platform;

/// <summary>
/// A headless 1280×720 engine over a data folder that outlives restarts, packaged channel and version texts,
/// a "GameManager" that records the messages it receives, and the log collected.
/// </summary>
/// <remarks>Only one engine may run at a time: every class using one belongs to <see cref="EngineCollection"/>.</remarks>
public abstract class ActivityTest : IDisposable
{
    public const string EngineCollection = "In-process engine";

    private readonly TempFolder _folder = new("vantor-activity-");
    private readonly LogCapture _log = new();
    private Engine? _engine;

    protected ActivityTest()
    {
        Directory.CreateDirectory(_folder.Combine("resources"));
        File.WriteAllText(_folder.Combine("resources", "ChannelConfig.txt"), "317\n");
        File.WriteAllText(_folder.Combine("resources", "VersionInfo.txt"), "57|1.4.2\n");
        Start();
    }

    protected string Root => _folder.Path;

    protected Engine Engine => _engine!;

    protected GameManagerInbox Inbox { get; private set; } = null!;

    internal DesktopActivity Activity { get; private set; } = null!;

    protected string Title { get; private set; } = "";

    /// <summary>Ends the running engine, if any, and starts a new one on the same data folder.</summary>
    protected void Start(string? launchData = null)
    {
        _engine?.Dispose();
        _engine = new Engine(new EngineOptions
        {
            SimulatedFrameSeconds = 1 / 60.0,
            PersistentDataPath = _folder.Combine("data"),
            ResourcesPath = _folder.Combine("resources"),
            Backend = new HeadlessBackend(1280, 720),
        });
        Inbox = new Scenode("GameManager").AddComponent<GameManagerInbox>();
        Activity = DesktopActivity.Create(launchData, new BadgeTitle("Vantor", t => Title = t));
    }

    protected void RunFrames(int count = 1)
    {
        for (int i = 0; i < count; i++)
            Engine.Frame();
    }

    /// <summary>Clicks the screen point of a UI point (one pixel per unit on this screen).</summary>
    protected void Click(Vector2 ui)
    {
        Engine.Input.MousePosition = new Vector2(640 + ui.X, 360 - ui.Y);
        RunFrames();
        Engine.Input.ReportMouseButton(0, true);
        RunFrames();
        Engine.Input.ReportMouseButton(0, false);
        RunFrames();
    }

    /// <summary>Runs frames until <paramref name="done"/>, failing with the log after <paramref name="seconds"/>.</summary>
    protected void RunUntil(Func<bool> done, string what = "the condition holds", double seconds = 30) =>
        Frames.RunUntil(Engine, done, what, seconds, pauseMilliseconds: 10, whatHappened: () => "Log: " + string.Join(" | ", _log.Messages));

    protected IReadOnlyList<string> LogOf(LogType type) => _log.Of(type);

    public virtual void Dispose()
    {
        _engine?.Dispose();
        _log.Dispose();
        GC.SuppressFinalize(this);
        _folder.Dispose();
    }
}

/// <summary>Records the purchase messages "GameManager" receives.</summary>
public sealed class GameManagerInbox : Behaviour
{
    public readonly List<string> Received = [];

    public void GooglePaySuccess(string token) => Received.Add("success " + token);

    public void GooglePayReplenishment(string token) => Received.Add("replenish " + token);
}
