namespace Vexal.Tests.Animation;

/// <summary>Base of animation tests: 60 frames a second, the first (timeless) frame already run.</summary>
public abstract class AnimationTest : EngineTest
{
    protected AnimationTest()
    {
        RunFrames(1);
    }

    protected void Play(float seconds) => RunFrames((int)MathF.Round(seconds * 60));

    /// <summary>A clip moving the object's x linearly from 0 to 10 over one second.</summary>
    protected static AnimationClip Slide(string name = "Slide", WrapMode wrap = WrapMode.Once)
    {
        var clip = new AnimationClip(name) { WrapMode = wrap };
        clip.SetCurve("", "localPosition.x", AnimationCurve.Linear(0, 0, 1, 10));
        return clip;
    }

    protected static Vexal.Animation Animated(params AnimationClip[] clips)
    {
        var animation = new Scenode("Animated").AddComponent<Vexal.Animation>();
        animation.clips = clips;
        animation.playAutomatically = false;
        return animation;
    }
}

/// <summary>Receives clip events in each of the forms a receiver can take.</summary>
public sealed class EventLog : Component
{
    public readonly List<string> Calls = [];

    private void Said(string text) => Calls.Add("said " + text);
    private void Counted(int number) => Calls.Add("counted " + number);
    private void Beat() => Calls.Add("beat");
    private void Whole(AnimationEvent e) => Calls.Add($"whole {e.StringParameter} from {e.AnimationState?.Name}");
}

/// <summary>A colour target such as a widget.</summary>
public sealed class Tinted : Component, IColorTarget
{
    public Color Color { get; set; } = Color.White;
}
