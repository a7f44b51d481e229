/*
 * Tests the tweens made by the static Tweens factory, which the engine advances as frames run.
 * Every test works on the Mover node and relies on the constructor having used up the zero-length
 * first frame, so that 30 frames mean half a second. Intermediate positions are mostly compared
 * through Near, which allows for rounding of summed frame times, while end values are compared
 * exactly because a finished tween must land on its target. Many tests also check the tween's own
 * state, as IsActive, IsComplete and ActiveCount show whether it ended and how.
 */
using System.Numerics;

namespace Vexal.Tests.Tweening;

public sealed class TweenLibraryTests : EngineTest
{
    private readonly Scenode _node;

    public TweenLibraryTests()
    {
        _node = new Scenode("Mover");
        // The engine's first frame has no length; start the tests with the clock running.
        RunFrames(1);
    }

    private Transform Mover => _node.Transform;

    /// <summary>
    /// Compares by distance, so the combined error of the three axes must stay below 0.001.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    public void A_move_follows_its_curve_frame_by_frame_and_completes_on_time(Ease ease, float halfway)
    {
        Mover.LocalPosition = new Vector3(10, 0, 0);
        int completions = 0;
        var tween = Tweens.MoveLocal(Mover, new Vector3(10, 100, 0), 1f, ease).OnComplete(() => completions++);

        RunFrames(30);
        // OutBack overshoots: at half time its factor is about 1.088, so y is near 108.8, past the
        // target of 100, before it settles back.
        Near(new Vector3(10, 100 * halfway, 0), Mover.LocalPosition);
        Assert.True(tween.IsActive);

        RunFrames(30);
        Assert.Equal(new Vector3(10, 100, 0), Mover.LocalPosition);
        Assert.True(tween.IsComplete);
        Assert.Equal(1, completions);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_delay_holds_the_start_until_it_is_over_and_the_start_value_is_read_then()
    {
        var tween = Tweens.ScaleTo(Mover, 3f, 1f).SetDelay(0.5f);

        // The scale changes in the middle of the delay, 15 frames into 30, after the tween was
        // made but before it starts.
        RunFrames(15);
        Mover.LocalScale = new Vector3(2);
        RunFrames(15);
        Assert.Equal(new Vector3(2), Mover.LocalScale);

        RunFrames(30);
        // Half way from 2 to 3 is 2.5. With the start read at creation it would be half way from 1
        // to 3, which is 2.
        Near(new Vector3(2.5f), Mover.LocalScale);
        RunFrames(30);
        Assert.True(tween.IsComplete);
        Assert.Equal(new Vector3(3), Mover.LocalScale);
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, 90, 50f, 180, 100f)]
    [InlineData(LoopType.PingPong, 2, 90, 50f, 120, 0f)]
    [InlineData(LoopType.PingPong, 3, 75, 75f, 180, 100f)]
    [InlineData(LoopType.Incremental, 3, 90, 150f, 180, 300f)]
    [InlineData(LoopType.Yoyo, 2, 90, 50f, 120, 0f)]
    public void Loops_restart_or_PingPong_and_end_where_their_last_play_ends(LoopType type, int loops, int midFrames, float midX, int endFrames, float endX)
    {
        // One play is 60 frames. For Incremental, 90 frames are one full play of 100 plus half of
        // the next, so x is 150; for PingPong, 75 frames are a quarter of the way back, so x is
        // 75.
        var tween = Tweens.MoveLocal(Mover, new Vector3(100, 0, 0), 1f).SetLoops(loops, type);

        RunFrames(midFrames);
        Near(new Vector3(midX, 0, 0), Mover.LocalPosition);
        // Stops one frame short of the end, so the two checks around the last frame pin completion
        // to that exact frame.
        RunFrames(endFrames - midFrames - 1);
        Assert.True(tween.IsActive);
        RunFrames(1);
        Assert.True(tween.IsComplete);
        Assert.Equal(new Vector3(endX, 0, 0), Mover.LocalPosition);
    }

    [Fact]
    public void Kill_stops_in_place_or_completes_and_KillAll_takes_every_tween_of_the_object()
    {
        var box = _node.AddComponent<TintedBox>();
        var other = new Scenode("Other").Transform;
        bool completed = false;
        var move = Tweens.MoveLocal(Mover, new Vector3(60, 0, 0), 1f).OnComplete(() => completed = true);
        var fade = Tweens.AlphaTo(box, 0f, 1f);
        var elsewhere = Tweens.MoveLocal(other, new Vector3(0, 60, 0), 1f);
        RunFrames(30);

        move.Kill();
        // The extra frames show that the killed move no longer writes: x stays at the 30 it had
        // reached after half a second.
        RunFrames(5);
        Near(new Vector3(30, 0, 0), Mover.LocalPosition);
        Assert.False(completed);

        var second = Tweens.MoveLocal(Mover, new Vector3(0, 0, 9), 1f).OnComplete(() => completed = true);
        // The count of 2 is the fade and the second move. The fade targets a component and the
        // call passes the transform, so matching goes by the node that owns both. The second move
        // has not had a frame yet and still jumps to its end.
        Assert.Equal(2, Tweens.KillAll(_node.Transform, complete: true));
        Assert.True(completed);
        Assert.True(second.IsComplete);
        Assert.Equal(new Vector3(0, 0, 9), Mover.LocalPosition);
        Assert.Equal(0f, box.Color.A);
        Assert.False(fade.IsActive);
        Assert.True(elsewhere.IsActive);
        Assert.False(Tweens.IsTweening(_node));
        Assert.True(Tweens.IsTweening(other));
    }

    [Fact]
    public void Colour_and_alpha_tweens_drive_a_colour_target()
    {
        var box = _node.AddComponent<TintedBox>();
        box.Color = new Color(1, 0, 0, 1);
        Tweens.ColorTo(box, new Color(0, 0, 1, 0.5f), 1f);
        RunFrames(30);
        Assert.Equal(0.5f, box.Color.R, 3);
        Assert.Equal(0.5f, box.Color.B, 3);
        Assert.Equal(0.75f, box.Color.A, 3);

        // Without this the first tween would go on writing the whole colour while the alpha tween
        // runs. The kill leaves red and blue at 0.5, and the last assertion finds them unchanged.
        Tweens.KillAll(box);
        Tweens.AlphaTo(box, 0f, 0.5f, Ease.OutBack);
        RunFrames(30);
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0), box.Color);
    }

    [Fact]
    public void Rotations_take_the_short_way_round()
    {
        Mover.LocalEulerAngles = new Vector3(0, 0, 350);
        Tweens.RotateLocal(Mover, new Vector3(0, 0, 30), 1f);

        RunFrames(30);
        // From 350 to 30 the short way is 40 degrees up through 360, so the middle is 370, or 10.
        // The long way would pass 190.
        Assert.Equal(10f, Mover.LocalEulerAngles.Z, 2);
        RunFrames(30);
        Assert.Equal(30f, Mover.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void TimeScale_holds_scaled_tweens_but_not_unscaled_ones()
    {
        var held = new Scenode("Held").Transform;
        Tweens.MoveLocal(held, new Vector3(100, 0, 0), 1f);
        Tweens.MoveLocal(Mover, new Vector3(100, 0, 0), 1f).SetIgnoreTimeScale();
        Time.TimeScale = 0;

        RunFrames(30);

        Assert.Equal(Vector3.Zero, held.LocalPosition);
        Near(new Vector3(50, 0, 0), Mover.LocalPosition);
    }

    [Fact]
    public void A_tween_stops_quietly_when_its_target_is_destroyed()
    {
        var tween = Tweens.MoveLocal(Mover, new Vector3(5, 0, 0), 1f);
        RunFrames(3);
        EngineObject.Destroy(_node);
        // Stopping because the target is gone differs from completing: the tween becomes inactive
        // but IsComplete stays false.
        RunFrames(2);

        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_started_by_a_completion_begins_in_the_next_frame()
    {
        var log = new List<(long Frame, float Value)>();
        Tweens.Value(this, 0f, 1f, 0.5f, _ => { }).OnComplete(() =>
            Tweens.Value(this, 10f, 20f, 0.5f, v => log.Add((Time.FrameCount, v))));

        // The first tween completes in frame 31, so the second gets its first step in frame 32 and
        // its next in frame 33, the last one run. Two entries therefore prove that it neither
        // stepped in the frame that created it nor skipped one.
        RunFrames(32);

        Assert.Equal(2, log.Count);
        Assert.Equal(32L, log[0].Frame);
        Assert.Equal(10f + 10f / 30, log[0].Value, 3);
        Assert.Equal(10f + 20f / 30, log[1].Value, 3);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_ends_only_its_tween()
    {
        var bad = Tweens.Value(this, 0f, 1f, 1f, _ => throw new InvalidOperationException("setter broke"));
        var good = Tweens.MoveLocal(Mover, new Vector3(6, 0, 0), 1f);
        using var log = new LogCapture();

        // The setter throws on its first step. The other tween reaching 3 of 6 shows that the
        // exception did not stop the update loop.
        RunFrames(30);

        Assert.False(bad.IsActive);
        Assert.Contains(log.Problems, m => m.Contains("setter broke"));
        Near(new Vector3(3, 0, 0), Mover.LocalPosition);
        Assert.True(good.IsActive);
    }
}
