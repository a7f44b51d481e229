/*
 * Checks the Animator component and the ways clips and controllers are loaded: from JSON, through
 * templates, from an asset bundle and from the resources folder. Most of the loading tests share
 * one JSON clip and follow it from text to a played pose, so its numbers fix the expected angles.
 * The simulated frames come from the AnimationTest base, whose Play(seconds) advances time, while
 * the Animator's own Play(name) switches state.
 */
using System.Text;

namespace Vexal.Tests.Animation;

public class AnimatorAndAssetTests : AnimationTest
{
    /// <summary>
    /// The clip turns z by 90 degrees per second over a two-second loop and has one event at 1 s.
    /// Changing its length, keys or event breaks the expectations of the tests that use it.
    /// </summary>
    private const string SpinJson = """
        { "wrapMode": "Loop", "length": 2,
          "curves": [ { "path": "", "property": "localEulerAngles.z", "tangents": "linear", "keys": [[0, 0], [2, 180]] } ],
          "events": [ { "time": 1, "functionName": "Said", "stringParameter": "half turn" } ] }
        """;

    [Fact]
    public void Animator_starts_in_the_DefaultState_switches_by_name_and_scales_by_speed()
    {
        var idle = Slide("Idle", WrapMode.Loop);
        var run = new AnimationClip("Run");
        run.SetCurve("", "localPosition.y", AnimationCurve.Linear(0, 0, 1, 5));
        var animator = new Scenode("Runner").AddComponent<Animator>();
        // No Play call follows, so reaching Idle depends on the controller's default state alone.
        animator.controller = new AnimatorController([idle, run], defaultState: "Idle");

        Play(0.5f);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(5, animator.Transform.LocalPosition.X, 0.2f);

        Assert.True(animator.Play("Run"));
        // At speed 2, a quarter second advances the one-second Run clip by 0.5, which gives y =
        // 2.5.
        animator.speed = 2;
        Play(0.25f);
        var info = animator.GetCurrentStateInfo();
        Assert.True(info.IsName("Run"));
        Assert.Equal(0.5f, info.NormalizedTime, 0.02f);
        Assert.Equal(2.5f, animator.Transform.LocalPosition.Y, 0.1f);

        // A clip that plays once holds its last pose.
        Play(1f);
        Assert.Equal(5, animator.Transform.LocalPosition.Y, 1e-3f);
        // Asking for an unknown state returns false and leaves the current state in place.
        Assert.False(animator.Play("Fly"));
        Assert.Equal("Run", animator.CurrentStateName);
        Assert.Same(run, animator.controller.FindClip("Run"));
    }

    [Fact]
    public void Clips_read_from_JSON_play_from_a_template_and_fire_their_events()
    {
        var spin = AnimationClip.FromJson(SpinJson, "Spin");
        const string template = """
            { "name": "Wheel", "components": [ { "type": "Animation", "clip": { "$asset": "Spin" } }, { "type": "EventLog" } ] }
            """;
        // The callback resolves the "$asset" names met in the template; it knows only "Spin" and
        // returns null for other names.
        var wheel = Scenode.Instantiate(TemplateReader.Read(template, "wheel", (name, _) => name == "Spin" ? spin : null));
        var animation = wheel.GetComponent<Vexal.Animation>()!;

        Play(1.5f);

        Assert.True(animation.IsPlaying("Spin"));
        Assert.Equal(WrapMode.Loop, animation["Spin"]!.EffectiveWrap);
        // The template's clip starts without a Play call. At 1.5 s of the loop the angle is 1.5 ×
        // 90 = 135 degrees, and the event at 1 s has been passed once.
        Assert.Equal(135, wheel.Transform.LocalEulerAngles.Z, 0.5f);
        Assert.Equal(["said half turn"], wheel.GetComponent<EventLog>()!.Calls);
    }

    [Fact]
    public void Bundles_carry_clips_and_controllers_that_templates_name()
    {
        // References go by asset name in two steps: the Cart template names the controller Wheel,
        // and Wheel names the clip Spin.
        var bytes = new AssetBundleBuilder("anims")
            .Add("Spin", AssetKind.AnimationClip, Encoding.UTF8.GetBytes(SpinJson))
            .Add("Wheel", AssetKind.AnimatorController, Encoding.UTF8.GetBytes("""{ "clips": ["Spin"], "defaultState": "Spin" }"""))
            .AddTemplate("Cart", """{ "name": "Cart", "components": [ { "type": "Animator", "controller": { "$asset": "Wheel" } } ] }""")
            .Build();
        var bundle = AssetBundle.LoadFromMemory(bytes)!;

        var clip = bundle.LoadAsset<AnimationClip>("Spin")!;
        Assert.Equal(2, clip.Length);
        Assert.Equal("half turn", Assert.Single(clip.Events).StringParameter);
        var cart = Scenode.Instantiate(bundle.LoadAsset<Scenode>("Cart")!);
        Play(1f);
        var animator = cart.GetComponent<Animator>()!;
        Assert.Equal("Spin", animator.CurrentStateName);
        // The controller must hold the very instance that LoadAsset returned, not a second clip
        // read from the same bytes.
        Assert.Same(clip, animator.controller!.AnimationClips[0]);
        Assert.Equal(90, cart.Transform.LocalEulerAngles.Z, 0.5f);
    }

    [Fact]
    public void Packaged_clips_and_controllers_load_from_the_resources_folder()
    {
        var folder = Path.Combine(DataDir, "resources", "anims");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "spin.anim"), SpinJson);
        // The controller lists its clip by path from the resources root without an extension, the
        // same form Resources.Load takes below.
        File.WriteAllText(Path.Combine(folder, "wheel.controller"), """{ "clips": ["anims/spin"] }""");

        var controller = Resources.Load<AnimatorController>("anims/wheel")!;
        // The JSON gives no default state, so it falls to the only clip, whose name is the file
        // name without folder or extension.
        Assert.Equal("spin", controller.DefaultState);
        Assert.Equal(WrapMode.Loop, controller.AnimationClips[0].WrapMode);
    }

    /// <summary>
    /// The cases are a vector component that can't be animated, an unknown wrap mode, and a key of
    /// three numbers. The error must carry both the clip's name and the offending detail, so that a
    /// bad asset can be found from the message.
    /// </summary>
    [Theory]
    [InlineData("""{ "curves": [ { "property": "localPosition.w", "keys": [[0, 1]] } ] }""", "localPosition.w")]
    [InlineData("""{ "wrapMode": "Sometimes" }""", "Sometimes")]
    [InlineData("""{ "curves": [ { "property": "alpha", "keys": [[0, 1, 2]] } ] }""", "3 numbers")]
    public void Malformed_clips_say_what_is_wrong(string json, string mentioned)
    {
        var error = Assert.Throws<FormatException>(() => AnimationClip.FromJson(json, "Broken"));
        Assert.Contains("\"Broken\"", error.Message);
        Assert.Contains(mentioned, error.Message);
    }
}
