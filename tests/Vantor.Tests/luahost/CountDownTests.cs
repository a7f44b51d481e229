/*
 * Checks the countdown label, its stage events and its final callback with a clock that the tests
 * move by hand. CountDown asks its Clock on each frame and acts when the clock's second has
 * changed, so a test first moves _now, then runs one frame, then reads the label.
 */
using Vexal;
using Vexal.UI;

namespace Vantor.Tests.luahost;

public sealed class CountDownTests : LuaBehaviourTest
{
    /// <summary>
    /// The Clock lambdas read this field at each call, so a new value takes effect on the next
    /// frame. It starts on a full second, which makes the steps below easy to add up.
    /// </summary>
    private DateTime _now = new(2026, 12, 23, 12, 0, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// 3724.6 is 1 h 2 min 4.6 s, and the fraction is cut, not rounded. 86400 + 3600 + 30.2 loses
    /// its whole day and shows one hour and 30 seconds.
    /// </summary>
    [Theory]
    [InlineData(3724.6, COUNT_DOWN_MODE.MODE_HOUR_MINUTE_SECOND, "01:02:04")]
    [InlineData(3724.6, COUNT_DOWN_MODE.MODE_SECOND_ONLY, "04")]
    [InlineData(86400 + 3600 + 30.2, COUNT_DOWN_MODE.MODE_HOUR_MINUTE_SECOND, "01:00:30")]
    [InlineData(0.4, COUNT_DOWN_MODE.MODE_HOUR_MINUTE_SECOND, "00:00:00")]
    public void The_label_shows_whole_parts_and_drops_days(double secondsLeft, COUNT_DOWN_MODE mode, string expected) =>
        Assert.Equal(expected, CountDown.Format(TimeSpan.FromSeconds(secondsLeft), mode));

    [Fact]
    public void The_label_changes_once_per_clock_second_runs_stage_events_and_the_callback_fires_once()
    {
        var node = new Scenode("Timer");
        var label = node.AddComponent<UILabel>();
        var countDown = node.AddComponent<CountDown>();
        countDown.Clock = () => _now;
        var stages = new List<string>();
        countDown.eventList.Add(new CountDownEvent { stageTime = 1, stageEvent = () => stages.Add("one") });
        countDown.eventList.Add(new CountDownEvent { stageTime = 2, stageEvent = () => stages.Add("two") });
        countDown.eventList.Add(new CountDownEvent { stageTime = 1, stageEvent = () => stages.Add("one again") });
        Lua.SetGlobal("countDown", countDown);
        Run("""
            fired = 0
            countDown:SetCallback(function() fired = fired + 1 end)
            """);
        // Starts in mid-second, at .400, so that clock seconds and elapsed seconds do not
        // coincide.
        _now = _now.AddMilliseconds(400);
        countDown.BeginCountDown(2.2);
        // Emptied so that any write by the next frame would be noticed; the clock has not moved,
        // so none may come.
        label.Text = "";

        RunFrames(1);
        Assert.Equal("", label.Text);
        // The clock reaches the next full second: 0.6 have passed, 2.2 - 0.6 = 1.6 are left, and
        // the label shows 1.
        _now = _now.AddMilliseconds(600);
        RunFrames(1);
        Assert.Equal("00:00:01", label.Text);
        Assert.Equal(["one", "one again"], stages);

        _now = _now.AddMilliseconds(999);
        RunFrames(1);
        Assert.Equal("00:00:01", label.Text);
        // 999 ms stayed within the same second; this last one completes it. 0.6 s are left, so the
        // label is at zero but the callback must still wait.
        _now = _now.AddMilliseconds(1);
        RunFrames(1);
        Assert.Equal("00:00:00", label.Text);
        Assert.Equal(0.0, Global("fired"));

        _now = _now.AddSeconds(1);
        RunFrames(1);
        // One second beyond the end, to show that the callback is not repeated.
        _now = _now.AddSeconds(1);
        RunFrames(1);
        Assert.Equal(1.0, Global("fired"));
        Assert.Equal("00:00:00", label.Text);
        Assert.False(countDown.Counting);
    }

    [Fact]
    public void Seconds_only_mode_writes_two_digits()
    {
        var node = new Scenode("Timer");
        var label = node.AddComponent<UILabel>();
        var countDown = node.AddComponent<CountDown>();
        countDown.Clock = () => _now;
        countDown.mode = COUNT_DOWN_MODE.MODE_SECOND_ONLY;
        countDown.BeginCountDown(65.5);
        _now = _now.AddSeconds(1);
        RunFrames(1);
        // 64.5 seconds are left, and this mode shows the seconds part of 1 min 4 s, not the total
        // of 64.
        Assert.Equal("04", label.Text);
    }
}
