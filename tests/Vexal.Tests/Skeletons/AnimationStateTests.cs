/*
 * Plays the fixture's animations through an AnimationState and checks the resulting pose and the
 * order of its events. The constructor subscribes a logger to the state's events, and Step
 * advances time and then applies the pose, so tests read either _log or the bones afterwards.
 * Rotation is the root's local value and includes its 90 degree setup angle, which is why \"up\",
 * keyed at 10, reads as 100.
 */
using Vexal.Skeletons;

namespace Vexal.Tests.Skeletons;

public sealed class AnimationStateTests : EngineTest
{
    private readonly Skeleton _skeleton = new(ChainFixture.Read());
    private readonly Vexal.Skeletons.AnimationState _state;
    private readonly List<string> _log = [];

    public AnimationStateTests()
    {
        // The state is built on the same data as the skeleton it poses, so animation names and
        // bones match.
        _state = new Vexal.Skeletons.AnimationState(_skeleton.Data);
        _state.Start += e => _log.Add("start " + e);
        _state.Interrupt += e => _log.Add("interrupt " + e);
        _state.End += e => _log.Add("end " + e);
        _state.Complete += e => _log.Add("complete " + e);
        _state.Event += (e, ev) => _log.Add($"event {ev.Name} {ev.Int} {ev.String}");
    }

    private void Step(float seconds, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            // Time must move before the pose is applied, or the bones would show the previous
            // step.
            _state.Update(seconds);
            _state.Apply(_skeleton);
        }
    }

    private float Rotation => _skeleton.FindBone("root")!.Rotation;

    [Fact]
    public void A_mix_at_half_its_duration_stands_halfway_between_the_two_poses()
    {
        _state.SetMix("up", "down", 0.5f);
        _state.SetAnimation(0, "up", true);
        Step(0.1f);
        Assert.Equal(100f, Rotation, 3);

        _state.SetAnimation(0, "down", true);
        Step(0.25f);

        // up: root 90 + 10; down: root 90 + 50 and the arm 4 further out. Halfway: 120 and 12.
        Assert.Equal(120f, Rotation, 3);
        Assert.Equal(12f, _skeleton.FindBone("arm")!.X, 3);
        Step(0.25f);
        Assert.Equal(140f, Rotation, 3);
        Assert.Null(_state.GetCurrent(0)!.MixingFrom);
        // \"up\" and \"down\" have a single key at time 0, so their length is zero: each completes
        // on its first step and, though looping, only once. \"end up\" comes last because the old
        // entry lives until the mix is over.
        Assert.Equal(["start up", "complete up", "interrupt up", "start down", "complete down", "end up"], _log);
    }

    [Fact]
    public void Event_keys_fire_once_per_loop_and_each_play_completes()
    {
        _state.SetAnimation(0, "walk", true);

        // 204 steps make 3.4 s of a 1 s loop. The key at 0 fires at 0, 1, 2 and 3 s, the one at
        // 0.5 fires at 0.5, 1.5 and 2.5 s, and three plays complete.
        Step(1 / 60f, 204);

        var events = _log.Where(l => l.StartsWith("event", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, events.Count(e => e == "event step 1 "));
        Assert.Equal(4 - 1, events.Count(e => e == "event half 7 mid"));
        Assert.Equal(3, _log.Count(l => l == "complete walk"));
        // In order: the step, then the half-way key, in every play.
        Assert.Equal(["event step 1 ", "event half 7 mid", "event step 1 ", "event half 7 mid"], events.Take(4));
    }

    [Fact]
    public void A_queued_animation_follows_when_the_one_before_ends_and_track_entry_handlers_hear_their_own_events()
    {
        var entries = new List<string>();
        var cheer = _state.SetAnimation(0, "walk", false);
        cheer.Complete += e => entries.Add("cheer complete");
        cheer.End += e => entries.Add("cheer end");
        // With a delay of 0 the entry waits for \"walk\" to end at 1 s: it is still queued after
        // 0.5 s and current after 1.1 s.
        var idle = _state.AddAnimation(0, "up", true, 0);
        idle.Start += e => entries.Add("idle start");

        Step(0.5f);
        Assert.Same(cheer, _state.GetCurrent(0));
        Step(0.6f);

        Assert.Same(idle, _state.GetCurrent(0));
        // With no mix the entry before ends as the next one starts.
        Assert.Equal(["cheer complete", "cheer end", "idle start"], entries);
        Assert.Equal(100f, Rotation, 3);
    }

    [Fact]
    public void A_delay_on_an_empty_track_holds_the_start_and_time_scales_slow_it_down()
    {
        var entry = _state.AddAnimation(0, "walk", true, 0.5f);
        _state.TimeScale = 0.5f;
        Step(0.5f);
        Assert.Equal(90f, Rotation, 3);
        Step(1f);
        // The time scale halves 1.5 s to 0.75 s; the 0.5 s delay uses up the first part, leaving
        // 0.25 s on the track.
        Assert.Equal(0.25f, entry.TrackTime, 4);
        Assert.Contains("event step 1 ", _log);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_run()
    {
        using var log = new LogCapture();
        _state.Start += _ => throw new InvalidOperationException("handler broke");
        // SetAnimation raises Start itself, with no Step needed, and the handler's exception goes
        // to the log rather than to this caller.
        _state.SetAnimation(0, "up", true);
        Assert.Contains("start up", _log);
        Assert.Contains(log.Problems, m => m.Contains("handler broke"));
    }
}
