/*
 * Tests tween components that are configured from a JSON template and driven by the frame loop.
 * The constructor instantiates the panel after one frame has passed, and each test then looks up
 * the component it needs on the Box node and counts frames at 60 a second. All the enabled tweens
 * of the template run side by side in every test, but they drive different properties, so a test
 * can watch one of them alone. End reports travel by method name from the template to
 * FinishListener, which records the sender and the frame.
 */
using System.Numerics;

namespace Vexal.Tests.Tweening;

/// <summary>Receives finished callbacks sent by name from tween components.</summary>
public sealed class FinishListener : Component
{
    public readonly List<(TweenComponent Tween, long Frame)> Calls = [];

    /// <summary>
    /// The template names this method as a string, so renaming it breaks the link without a compile
    /// error.
    /// </summary>
    public void OnTweenDone(TweenComponent tween) => Calls.Add((tween, Time.FrameCount));
}

public sealed class TweenComponentTests : EngineTest
{
    /// <summary>
    /// The move waits 0.5 s and then plays for 1 s, so it ends 90 frames after the panel is made.
    /// The scale tween is disabled and gives no duration, which leaves it to the component's
    /// default.
    /// </summary>
    private const string Json = """
        {"name": "Panel", "children": [
          {"name": "Listener", "components": [{"type": "FinishListener"}]},
          {"name": "Box", "components": [
            {"type": "TintedBox"},
            {"type": "TweenPosition", "from": [0, 0, 0], "to": [0, 60, 0], "duration": 1, "delay": 0.5,
             "ease": "InQuad", "onFinished": [{"target": {"$ref": "Listener"}, "method": "OnTweenDone"}]},
            {"type": "TweenAlpha", "from": 1, "to": 0, "duration": 0.5, "style": "PingPong"},
            {"type": "TweenRotation", "from": [0, 0, 0], "to": [0, 0, 360], "duration": 2, "style": "Loop", "ignoreTimeScale": true},
            {"type": "TweenScale", "from": [1, 1, 1], "to": [3, 3, 3], "enabled": false}
          ]}
        ]}
        """;

    private readonly Scenode _panel;
    private readonly Transform _box;

    public TweenComponentTests()
    {
        RunFrames(1);
        _panel = Scenode.Instantiate(TemplateReader.Read(Json, "panel", (_, _) => null));
        _box = _panel.Transform.Find("Box")!;
    }

    private T Tween<T>() where T : TweenComponent => _box.Scenode.GetComponent<T>()!;

    private List<(TweenComponent Tween, long Frame)> Calls => _panel.Transform.Find("Listener")!.Scenode.GetComponent<FinishListener>()!.Calls;

    [Fact]
    public void A_template_configures_a_tween_that_waits_plays_its_curve_and_reports_its_end()
    {
        var move = Tween<TweenPosition>();
        long start = Time.FrameCount;

        // Thirty frames only use up the delay. Thirty more reach the middle of the curve, where
        // InQuad gives 0.5 × 0.5 = 0.25, and 0.25 × 60 = 15.
        RunFrames(30);
        Assert.Equal(0f, _box.LocalPosition.Y, 3);
        RunFrames(30);
        Assert.Equal(15f, _box.LocalPosition.Y, 3);
        RunFrames(30);

        Assert.Equal(new Vector3(0, 60, 0), _box.LocalPosition);
        Assert.False(move.Enabled);
        var call = Assert.Single(Calls);
        Assert.Same(move, call.Tween);
        Assert.Equal(start + 90, call.Frame);
        // The finished tween has disabled itself, so further frames must not report a second end.
        RunFrames(10);
        Assert.Single(Calls);
    }

    [Fact]
    public void PlayReverse_goes_back_from_where_it_is_without_the_delay()
    {
        var move = Tween<TweenPosition>();
        move.ease = Ease.Linear;
        RunFrames(90);

        move.PlayReverse();
        // A quarter of a second back from 60 gives 45. If the 0.5 s delay applied again, the box
        // would still be at 60 here.
        RunFrames(15);
        Assert.Equal(45f, _box.LocalPosition.Y, 3);
        RunFrames(45);

        Assert.Equal(Vector3.Zero, _box.LocalPosition);
        // One report came from the forward play and one from the reverse play.
        Assert.Equal(2, Calls.Count);
        Assert.False(move.IsForward);
    }

    [Fact]
    public void ResetToBeginning_returns_to_the_start_and_runs_the_delay_again()
    {
        var move = Tween<TweenPosition>();
        move.ease = Ease.Linear;
        RunFrames(60);

        move.ResetToBeginning();
        Assert.Equal(Vector3.Zero, _box.LocalPosition);
        // Of these 45 frames, 30 go to the repeated delay and 15 to the move: a quarter of 60 is
        // 15.
        RunFrames(45);
        Assert.Equal(15f, _box.LocalPosition.Y, 3);
        Assert.Equal(0.25f, move.Factor, 3);
    }

    [Fact]
    public void PingPong_turns_at_each_end_and_never_finishes()
    {
        var box = _box.Scenode.GetComponent<TintedBox>()!;
        var fade = Tween<TweenAlpha>();

        RunFrames(15);
        Assert.Equal(0.5f, box.Color.A, 3);
        // The fade takes 30 frames each way, so frame 45 is half way back: the alpha equals that
        // of frame 15, and only the direction tells them apart.
        RunFrames(30);
        Assert.Equal(0.5f, box.Color.A, 3);
        Assert.False(fade.IsForward);
        RunFrames(15);
        Assert.Equal(1f, box.Color.A, 3);
        Assert.Equal(new Color(1, 1, 1, box.Color.A), box.Color);
        RunFrames(300);
        Assert.True(fade.Enabled);
    }

    [Fact]
    public void A_loop_starts_over_and_can_ignore_the_TimeScale()
    {
        Time.TimeScale = 0;
        RunFrames(30);
        Assert.Equal(90f, _box.LocalEulerAngles.Z, 2);
        Assert.Equal(Vector3.Zero, _box.LocalPosition);

        // 120 frames are one whole two-second turn, so the angle and the factor come back to the
        // quarter they had after 30 frames.
        RunFrames(120);
        Assert.Equal(90f, _box.LocalEulerAngles.Z, 2);
        Assert.Equal(0.25f, Tween<TweenRotation>().Factor, 3);
    }

    [Fact]
    public void A_disabled_tween_waits_for_play_and_begin_sets_up_a_fresh_one()
    {
        var scale = Tween<TweenScale>();
        RunFrames(10);
        Assert.Equal(Vector3.One, _box.LocalScale);

        scale.PlayForward();
        // Half way from 1 to 3 is 2, which relies on a default duration of one second.
        RunFrames(30);
        Assert.Equal(2f, _box.LocalScale.X, 3);

        var other = new Scenode("Other");
        other.Transform.LocalPosition = new Vector3(4, 0, 0);
        var tween = TweenPosition.Begin(other, 0.5f, new Vector3(8, 0, 0));
        TweenComponent? seen = null;
        // Current is read inside the handler because the test expects it to name the tween whose
        // callback is running.
        tween.Finished += t => seen = TweenComponent.Current;
        RunFrames(30);
        Assert.Equal(new Vector3(8, 0, 0), other.Transform.LocalPosition);
        Assert.Same(tween, seen);
    }

    [Fact]
    public void A_colour_tween_with_nothing_to_drive_warns_once()
    {
        var bare = new Scenode("Bare");
        using var log = new LogCapture();
        var tween = bare.AddComponent<TweenColor>();
        tween.to = Color.Red;

        RunFrames(10);

        // Ten frames pass with no colour target on the node, so a warning repeated per frame would
        // fail the single match.
        Assert.Single(log.Problems, m => m.Contains("nothing to drive"));
    }
}
