using Vexal;
using Vexal.Lua;
using Vexal.UI;

namespace Vantor;

/// <summary>How a <see cref="CountDown"/> writes the time left.</summary>
public enum COUNT_DOWN_MODE
{
    /// <summary>"hh:mm:ss"; whole days are not shown.</summary>
    MODE_HOUR_MINUTE_SECOND = 0,

    /// <summary>The seconds part only, "ss".</summary>
    MODE_SECOND_ONLY = 1,
}

/// <summary>Something to run when a count-down's seconds part reaches <see cref="stageTime"/>.</summary>
public sealed class CountDownEvent
{
    public int stageTime;

    /// <summary>What runs at that stage, in the order added.</summary>
    public Action? stageEvent;
}

/// <summary>
/// Counts down to an end time on the object's label, updating once per wall-clock second: the time
/// left as "hh:mm:ss" or "ss", the stage events of the current seconds part, and when the end has
/// passed the callback, once. The label then keeps its last text.
/// </summary>
public sealed class CountDown : Behaviour
{
    private UILabel? txtCountDown;
    private bool counting;
    private DateTime startTime, endTime, nowTime;
    private TimeSpan timeLeft;
    private LuaFunction? callback;

    public COUNT_DOWN_MODE mode = COUNT_DOWN_MODE.MODE_HOUR_MINUTE_SECOND;

    public List<CountDownEvent> eventList = [];

    /// <summary>The local clock the count-down reads.</summary>
    internal Func<DateTime> Clock { get; set; } = () => DateTime.Now;

    public bool Counting => counting;

    public TimeSpan TimeLeft => timeLeft;

    /// <summary>Counts down <paramref name="durationSeconds"/> from now; the label first changes at the clock's next second.</summary>
    public void BeginCountDown(double durationSeconds)
    {
        startTime = nowTime = Clock();
        endTime = startTime.AddSeconds(durationSeconds);
        counting = true;
    }

    /// <summary>Called once, without arguments, when the end time has passed; replaces (and releases) an earlier one.</summary>
    public void SetCallback(LuaFunction? callback)
    {
        if (!ReferenceEquals(this.callback, callback))
            this.callback?.Dispose();
        this.callback = callback;
    }

    /// <summary>Runs the stage event of every entry whose stage time is <paramref name="s"/>, in list order.</summary>
    public void OnStageEvent(int s)
    {
        foreach (var entry in eventList.ToArray())
        {
            if (entry.stageTime == s)
                entry.stageEvent?.Invoke();
        }
    }

    protected override void Start() => txtCountDown = GetComponent<UILabel>();

    protected override void Update()
    {
        if (!counting)
            return;
        var now = Clock();
        if (now.Second == nowTime.Second)
            return;
        nowTime = now;
        timeLeft = endTime - now;
        if (timeLeft < TimeSpan.Zero)
        {
            counting = false;
            var finished = callback;
            callback = null;
            if (finished is not null)
            {
                using (finished)
                    finished.Call();
            }
            return;
        }
        if (txtCountDown != null)
            txtCountDown.Text = Format(timeLeft, mode);
        OnStageEvent(timeLeft.Seconds);
    }

    protected override void OnDestroy() => SetCallback(null);

    internal static string Format(TimeSpan left, COUNT_DOWN_MODE mode) => mode == COUNT_DOWN_MODE.MODE_SECOND_ONLY
        ? string.Format("{0:D2}", left.Seconds)
        : string.Format("{0:D2}:{1:D2}:{2:D2}", left.Hours, left.Minutes, left.Seconds);
}
