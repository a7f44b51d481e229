/*
 * Exercises tween sequences by building a timeline, stepping a fixed 60-frames-a-second clock and
 * comparing transforms and logged callbacks with exact expectations. The constructor spends one
 * frame before a test body runs, so a sequence created there gets its first step in frame 2, and
 * an event at time t lands in frame 1 + 60t. Callbacks write to a shared log through Note, which
 * stamps them with the frame number, so one list proves order, timing and count together.
 */
using System.Numerics;

namespace Vexal.Tests.Tweening;

public sealed class SequenceTests : EngineTest
{
    private readonly Transform _mover;
    private readonly List<string> _log = [];

    public SequenceTests()
    {
        _mover = new Scenode("Mover").Transform;
        RunFrames(1);
    }

    private void Note(string what) => _log.Add($"{Time.FrameCount}:{what}");

    [Fact]
    public void Append_join_insert_intervals_and_callbacks_keep_their_times_on_a_fixed_clock()
    {
        // 0..0.5 move x, joined 0..0.5 scale; interval to 0.75; callback at 0.75; 0.75..1.25 move y; callback inserted at 0.25.
        var sequence = Tweens.Sequence()
            .Append(Tweens.MoveLocal(_mover, new Vector3(30, 0, 0), 0.5f))
            .Join(Tweens.ScaleTo(_mover, 2f, 0.5f))
            .AppendInterval(0.25f)
            .AppendCallback(() => Note("gap over"))
            .Append(Tweens.MoveLocal(_mover, new Vector3(30, 60, 0), 0.5f).OnComplete(() => Note("second move")))
            .InsertCallback(0.25f, () => Note("quarter"));
        sequence.OnComplete(() => Note("done"));
        Assert.Equal(1.25f, sequence.Duration, 5);

        // Fifteen frames are 0.25 s, half of the two joined tweens: x is 15 of 30 and the scale is
        // 1.5 on its way from 1 to 2.
        RunFrames(15);
        Assert.Equal(new Vector3(15, 0, 0), _mover.LocalPosition);
        Assert.Equal(1.5f, _mover.LocalScale.X, 4);
        // Forty frames in all put the clock at about 0.67 s, inside the interval from 0.5 to 0.75,
        // where no tween writes the position and the test can move it.
        RunFrames(25);
        // In the interval the second move has not begun: it reads its start value when it does.
        _mover.LocalPosition = new Vector3(30, 20, 0);
        // At 1.0 s the second move is half done: from the y of 20 set by hand to 60 gives 40. A
        // start value read at build time would not.
        RunFrames(20);
        Assert.True(Vector3.Distance(new Vector3(30, 40, 0), _mover.LocalPosition) < 1e-3f, $"{_mover.LocalPosition}");
        RunFrames(15);

        Assert.Equal(["16:quarter", "46:gap over", "76:second move", "76:done"], _log);
        Assert.True(sequence.IsComplete);
        Assert.Equal(new Vector3(30, 60, 0), _mover.LocalPosition);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_looping_sequence_restarts_its_tweens_and_runs_its_callbacks_once_per_play()
    {
        var sequence = Tweens.Sequence()
            .AppendCallback(() => Note("start"))
            .Append(Tweens.MoveLocal(_mover, new Vector3(60, 0, 0), 0.5f).OnComplete(() => Note("moved")))
            .AppendInterval(0.5f)
            .SetLoops(3);

        // One play lasts 1 s, so 75 frames end 0.25 s into the second play, half way through its
        // move.
        RunFrames(75);
        Assert.True(Vector3.Distance(new Vector3(30, 0, 0), _mover.LocalPosition) < 1e-3f, $"{_mover.LocalPosition}");
        RunFrames(105);

        Assert.Equal(["2:start", "31:moved", "61:start", "91:moved", "121:start", "151:moved"], _log);
        Assert.True(sequence.IsComplete);
    }

    [Fact]
    public void A_PingPong_sequence_plays_its_timeline_back_then_forth()
    {
        Tweens.Sequence()
            .Append(Tweens.MoveLocal(_mover, new Vector3(60, 0, 0), 1f))
            .SetLoops(2, LoopType.PingPong);

        // At 1.5 s the second play is half way back, so x is 30.
        RunFrames(90);
        Assert.Equal(30f, _mover.LocalPosition.X, 3);
        RunFrames(30);
        Assert.Equal(Vector3.Zero, _mover.LocalPosition);
    }

    [Fact]
    public void Kill_with_completion_jumps_to_the_end_and_runs_what_is_left()
    {
        var sequence = Tweens.Sequence()
            .Append(Tweens.MoveLocal(_mover, new Vector3(10, 0, 0), 1f))
            .AppendCallback(() => Note("end"))
            .Append(Tweens.ScaleTo(_mover, 3f, 1f));
        RunFrames(10);

        // The rest of the timeline runs inside this call, so the callback carries frame 11, the
        // frame already reached, and the scale tween that had not begun still lands on its end
        // value.
        sequence.Kill(complete: true);

        Assert.Equal(["11:end"], _log);
        Assert.Equal(new Vector3(10, 0, 0), _mover.LocalPosition);
        Assert.Equal(new Vector3(3), _mover.LocalScale);
    }

    [Fact]
    public void A_sequence_refuses_tweens_it_cannot_play_and_changes_once_started()
    {
        var sequence = Tweens.Sequence();
        var endless = Tweens.MoveLocal(_mover, Vector3.One, 1f).SetLoops(-1);
        Assert.Contains("no end", Assert.Throws<ArgumentException>(() => sequence.Append(endless)).Message);
        var placed = Tweens.MoveLocal(_mover, Vector3.One, 1f);
        sequence.Append(placed);
        Assert.Contains("already in a sequence", Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(placed)).Message);
        endless.Kill();

        // Two frames start the sequence but leave its one-second tween running, so the refusal
        // comes from having started, not from having ended.
        RunFrames(2);
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f));
    }

    [Fact]
    public void A_DelayedCall_runs_once_after_its_delay_and_a_virtual_tween_hands_out_its_values()
    {
        Tweens.DelayedCall(0.5f, () => Note("called"));
        var values = new List<float>();
        Tweens.Virtual(0f, 3f, 0.05f, values.Add);

        RunFrames(60);

        Assert.Equal(["31:called"], _log);
        // 0.05 s is three frames, and the setter gets a value in each; the start value 0 is not
        // handed out.
        Assert.Equal([1f, 2f, 3f], values.Select(v => MathF.Round(v, 3)));
    }
}
