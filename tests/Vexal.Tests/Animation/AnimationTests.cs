/*
 * Exercises the clip-playing component by building objects with in-memory clips, then checking the
 * resulting pose, playback state and event log. The helpers inherited from AnimationTest supply a
 * one-second clip that moves x from 0 to 10 and an object whose automatic play is off. A test that
 * advances time therefore starts playback on the component first and then calls the inherited
 * Play(seconds), which runs 60 simulated frames per second. Expected values follow from the linear
 * curves at the time reached.
 */
namespace Vexal.Tests.Animation;

public class AnimationTests : AnimationTest
{
    [Fact]
    public void Clip_curves_pose_the_object_and_the_objects_below_it_over_time()
    {
        var clip = new AnimationClip("Show");
        // The first argument is a path of child names from the animated object: an empty path is
        // the object itself and "Arm/Hand" is a grandchild. The Scenode names and parents below
        // must match these paths for the curves to find their targets.
        clip.SetCurve("", "localPosition.y", AnimationCurve.Linear(0, 0, 2, 4));
        clip.SetCurve("Arm", "localScale.x", AnimationCurve.Linear(0, 1, 2, 3));
        clip.SetCurve("Arm/Hand", "localEulerAngles.z", AnimationCurve.Linear(0, 0, 2, 90));
        // Colour curves land on different kinds of target: alpha reaches the Tinted component on
        // Hand, while color.g reaches the material of Lamp's SpriteRenderer.
        clip.SetCurve("Arm/Hand", "alpha", AnimationCurve.Linear(0, 1, 2, 0));
        clip.SetCurve("Lamp", "color.g", AnimationCurve.Linear(0, 1, 2, 0));
        var animation = Animated(clip);
        var arm = new Scenode("Arm");
        arm.Transform.SetParent(animation.Transform);
        var hand = new Scenode("Hand");
        hand.Transform.SetParent(arm.Transform);
        var tint = hand.AddComponent<Tinted>();
        var lamp = new Scenode("Lamp");
        lamp.Transform.SetParent(animation.Transform);
        var lampRenderer = lamp.AddComponent<SpriteRenderer>();

        Assert.Equal(2, clip.Length);
        Assert.True(animation.Play("Show"));
        Play(1f);

        // One second is the midpoint of each two-second curve: y from 0 to 4 gives 2, scale from 1
        // to 3 gives 2, and 90 degrees gives 45. Red has no curve, so it must keep its starting 1
        // while alpha changes.
        Assert.Equal(2, animation.Transform.LocalPosition.Y, 1e-3f);
        Assert.Equal(2, arm.Transform.LocalScale.X, 1e-3f);
        Assert.Equal(45, hand.Transform.LocalEulerAngles.Z, 0.01f);
        Assert.Equal(0.5f, tint.Color.A, 1e-3f);
        Assert.Equal(1, tint.Color.R);
        Assert.Equal(0.5f, lampRenderer.Material.Color.G, 1e-3f);
    }

    /// <summary>
    /// The clip lasts 1 s and is played for 1.25 s. Loop wraps to 0.25 s, so x is 2.5; PingPong
    /// turns back to 0.75 s, so x is 7.5. Once and ClampForever both leave x at 10, but only
    /// ClampForever still counts as playing.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, 10f, false)]
    [InlineData(WrapMode.ClampForever, 10f, true)]
    [InlineData(WrapMode.Loop, 2.5f, true)]
    [InlineData(WrapMode.PingPong, 7.5f, true)]
    public void Wrap_modes_decide_what_happens_past_the_end(WrapMode wrap, float x, bool stillPlaying)
    {
        var animation = Animated(Slide(wrap: wrap));
        animation.Play("Slide");
        Play(1.25f);
        Assert.Equal(x, animation.Transform.LocalPosition.X, 1e-3f);
        Assert.Equal(stillPlaying, animation.IsPlaying("Slide"));
        // A finished Once state is rewound to time 0, although the object keeps the end pose
        // checked above.
        if (!stillPlaying)
            Assert.Equal(0, animation["Slide"]!.Time);
    }

    [Fact]
    public void Events_fire_once_per_pass_with_their_parameter_in_the_form_the_receiver_takes()
    {
        // The events are added out of time order, so the expected log shows that they fire by
        // time. The two at 0.75 s share a time and fire in the order they were added.
        var clip = Slide(wrap: WrapMode.Loop);
        clip.AddEvent(new AnimationEvent { Time = 0.5f, FunctionName = "Said", StringParameter = "half" });
        clip.AddEvent(new AnimationEvent { Time = 0, FunctionName = "Beat" });
        clip.AddEvent(new AnimationEvent { Time = 0.75f, FunctionName = "Counted", IntParameter = 3 });
        clip.AddEvent(new AnimationEvent { Time = 0.75f, FunctionName = "Whole", StringParameter = "w" });
        var animation = Animated(clip);
        var log = animation.Scenode.AddComponent<EventLog>();
        animation.Play("Slide");

        Play(2.1f);

        string[] pass = ["beat", "said half", "counted 3", "whole w from Slide"];
        // 2.1 s covers two full passes and the start of a third, whose only event so far is the
        // one at time 0.
        Assert.Equal([.. pass, .. pass, "beat"], log.Calls);
    }

    [Fact]
    public void Playing_backward_from_the_end_fires_the_events_in_reverse_and_stops_at_the_start()
    {
        var clip = Slide();
        clip.AddEvent(new AnimationEvent { Time = 0.2f, FunctionName = "Said", StringParameter = "early" });
        clip.AddEvent(new AnimationEvent { Time = 1f, FunctionName = "Said", StringParameter = "end" });
        var animation = Animated(clip);
        var log = animation.Scenode.AddComponent<EventLog>();
        var state = animation["Slide"]!;
        // Speed -1 runs time downwards, so the state has to start at its end. Time is set before
        // Play, which keeps it rather than rewinding.
        state.Time = state.Length;
        state.Speed = -1;
        animation.Play("Slide");

        Play(0.5f);
        // After 0.5 s the time is near 0.5 and x near 5. One frame moves x by about 0.17, which
        // the tolerance covers.
        Assert.Equal(5, animation.Transform.LocalPosition.X, 0.2f);
        Play(0.6f);

        // The event at 1 s sits exactly on the starting time and still fires. The total of 1.1 s
        // runs past the start, so the state stops with x at 0.
        Assert.Equal(["said end", "said early"], log.Calls);
        Assert.False(animation.IsPlaying("Slide"));
        Assert.Equal(0, animation.Transform.LocalPosition.X, 1e-3f);
    }

    [Fact]
    public void Sample_and_SampleAnimation_pose_without_moving_time_or_firing_events()
    {
        var clip = Slide();
        clip.AddEvent(new AnimationEvent { Time = 0.3f, FunctionName = "Beat" });
        var animation = Animated(clip);
        var log = animation.Scenode.AddComponent<EventLog>();
        animation.Play("Slide");
        // The event lies at the very time being sampled, so a Sample that fired events would show
        // up in the log. No frame runs in this test; the pose comes from the sampling calls alone.
        animation["Slide"]!.NormalizedTime = 0.3f;
        animation.Sample();
        Assert.Equal(3, animation.Transform.LocalPosition.X, 1e-3f);
        Assert.Equal(0.3f, animation["Slide"]!.NormalizedTime, 1e-5f);

        var other = new Scenode("Other");
        clip.SampleAnimation(other, 0.8f);
        Assert.Equal(8, other.Transform.LocalPosition.X, 1e-3f);
        Assert.Empty(log.Calls);
    }

    [Fact]
    public void CrossFade_moves_the_weight_from_the_old_state_to_the_new_and_then_stops_the_old()
    {
        var left = new AnimationClip("Left") { WrapMode = WrapMode.Loop, Length = 1 };
        // Both curves are constant, 0 and 10, so the blended x is ten times the weight of Right
        // and doesn't depend on either clip's time.
        left.SetCurve("", "localPosition.x", AnimationCurve.Linear(0, 0, 1, 0));
        var right = new AnimationClip("Right") { WrapMode = WrapMode.Loop, Length = 1 };
        right.SetCurve("", "localPosition.x", AnimationCurve.Linear(0, 10, 1, 10));
        var animation = Animated(left, right);
        animation.Play("Left");
        Play(0.5f);
        Assert.Equal(0, animation.Transform.LocalPosition.X);

        animation.CrossFade("Right", 0.5f);
        // Halfway through the 0.5 s fade both weights are near 0.5, which puts x near 5.
        Play(0.25f);
        Assert.Equal(0.5f, animation["Left"]!.Weight, 0.02f);
        Assert.Equal(0.5f, animation["Right"]!.Weight, 0.02f);
        Assert.Equal(5, animation.Transform.LocalPosition.X, 0.2f);

        // This passes the end of the fade, 0.75 s after it began, so Left is stopped and no longer
        // pulls x below 10.
        Play(0.5f);
        Assert.False(animation.IsPlaying("Left"));
        Assert.True(animation.IsPlaying("Right"));
        Assert.Equal(10, animation.Transform.LocalPosition.X, 1e-3f);
    }

    [Fact]
    public void Unknown_states_and_missing_receivers_are_reported_not_thrown()
    {
        var clip = Slide();
        clip.AddEvent(new AnimationEvent { Time = 0.1f, FunctionName = "NobodyListens" });
        var animation = Animated(clip);
        var warnings = new List<string>();
        LogCallback onLog = (message, _, type) =>
        {
            if (type == LogType.Warning)
                warnings.Add(message);
        };
        // The log event is static, so the handler must come off in the finally block even when an
        // assertion fails; otherwise it would stay attached during later tests.
        Application.LogMessageReceived += onLog;
        try
        {
            Assert.False(animation.Play("Missing"));
            // Play without a name also returns false here, where only the clips array was
            // assigned.
            Assert.False(animation.Play());
            animation.Play("Slide");
            Play(0.5f);
        }
        finally
        {
            Application.LogMessageReceived -= onLog;
        }
        Assert.Contains(warnings, w => w.Contains("no state named \"Missing\""));
        Assert.Contains(warnings, w => w.Contains("\"NobodyListens\"") && w.Contains("no receiver"));
    }
}
