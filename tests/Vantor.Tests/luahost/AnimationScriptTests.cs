/*
 * Checks what Lua scripts can do with animations: hang functions on moments of a clip through
 * AnimEventListener, reverse a state, look up an animator's clip, and have an effect destroyed
 * after it has played. The constructor builds a "Fish" with two clips and shares it with Lua;
 * scripts append to the global table "seen", which the tests compare after playing. A listener
 * keeps its functions under keys of clip name and time, apart from the events on the clip itself,
 * so either can outlive the other.
 */
using Vexal;

namespace Vantor.Tests.luahost;

public sealed class AnimationScriptTests : LuaBehaviourTest
{
    private readonly Animation _animation;
    private readonly AnimationClip _run = new("Run") { Length = 2 };

    public AnimationScriptTests()
    {
        var fish = new Scenode("Fish");
        _animation = fish.AddComponent<Animation>();
        // Set before any frame runs, so that the clip starts when PlayRun says so and no event
        // fires early.
        _animation.playAutomatically = false;
        _animation.clips = [_run, new AnimationClip("Jump") { Length = 1 }];
        Lua.SetGlobal("fish", fish);
        Lua.SetGlobal("animation", _animation);
        // These are globals because later scripts use them again; note appends, so "seen" also
        // keeps the order of the calls.
        Run("""
            seen = {}
            function note(text) seen[#seen + 1] = text end
            listener = Vantor.AnimEventListener.Get(fish)
            """);
    }

    /// <summary>
    /// 130 frames are a little over two seconds at 60 frames a second, so the whole Run clip plays
    /// and each event on it has had its moment.
    /// </summary>
    private void PlayRun()
    {
        _animation.Play("Run");
        RunFrames(130);
    }

    [Fact]
    public void Events_at_one_time_share_a_clip_event_while_different_arguments_get_their_own()
    {
        // "and ok" carries a single false through to the end, so true means that all four were
        // added.
        var added = Run("""
            local ok = listener:AddEvent("Run", 1, function() note("a") end)
            ok = listener:AddEvent("Run", 1, function() note("b") end) and ok
            ok = listener:AddEventWithParam("Run", 1.5, function(v) note("p" .. tostring(v)) end, 7) and ok
            ok = listener:AddEventWithParam("Run", 1.5, function(v) note("q" .. tostring(v)) end, 8) and ok
            return ok
            """);

        Assert.Equal(true, added);
        // The two functions at second 1 share one clip event; the two at 1.5 differ in their
        // argument, 7 and 8, and need one each: 1 + 2 = 3.
        Assert.Equal(3, _run.Events.Count);
        PlayRun();
        Assert.Equal(["a", "b", "p7", "q8"], Table("seen").ToArray());
    }

    [Fact]
    public void An_animation_the_object_lacks_is_refused_with_a_warning()
    {
        Assert.Equal(false, Run("return listener:AddEvent('Swim', 1, function() end)"));
        Assert.Contains("not found animation clip #Swim# on Scenode #Fish#", LogOf(LogType.Warning));
        Assert.Null(Run("return Vantor.AnimEventListener.Get(nil)"));
    }

    [Fact]
    public void Removing_by_time_takes_every_key_with_that_prefix_and_the_clip_events_then_find_nothing()
    {
        // Removal compares the start of the keys: "Run_1" also begins "Run_1.5_", so both Run
        // entries go, while "Jump_0.5_" stays.
        Run("""
            listener:AddEvent("Run", 1, function() note("one") end)
            listener:AddEvent("Run", 1.5, function() note("one and a half") end)
            listener:AddEvent("Jump", 0.5, function() note("jump") end)
            listener:RemoveEvent("Run", 1)
            """);
        var listener = _animation.GetComponent<AnimEventListener>()!;

        Assert.Single(listener.Keys, k => k.StartsWith("Jump_0.5_"));
        PlayRun();
        Assert.Empty(Table("seen").ToArray());
        // The clip still holds its two events after the removal; they fire during play and find no
        // function to call.
        Assert.Equal(2, _run.Events.Count);

        // Without a time, every Jump key is removed. Print then logs the key that is left.
        Run("""
            listener:AddEvent("Run", 0.5, function() note("again") end)
            listener:RemoveEvent("Jump")
            listener:Print()
            """);
        Assert.Single(listener.Keys, k => k.StartsWith("Run_0.5_"));
        Assert.Contains(Log, m => m.StartsWith("eventName:Run_0.5_"));
    }

    [Fact]
    public void Cleared_events_keep_their_keys_but_call_nothing()
    {
        // Clearing drops the functions but keeps the key, so the second AddEvent joins it and puts
        // no further event on the clip, which is why one remains.
        Run("""
            listener:AddEvent("Run", 1, function() note("cleared") end)
            listener:ClearEventsMap()
            listener:AddEvent("Run", 1, function() note("joined") end)
            """);
        PlayRun();
        Assert.Equal(["joined"], Table("seen").ToArray());
        Assert.Single(_run.Events);
    }

    [Fact]
    public void A_reversed_state_starts_at_its_end_and_plays_backward()
    {
        Binding("Hall");
        _animation.Play("Run");
        Run("binding:SetAnimationReverse(animation, 'Run', true, -1)");
        var state = _animation["Run"]!;
        // Reversing moves the state to the end of the clip, 2 seconds, where a negative speed has
        // something to play.
        Assert.Equal((2f, -1f), (state.Time, state.Speed));
        RunFrames(30);
        // 30 frames are half a second, so the time falls from 2 to about 1.5.
        Assert.InRange(state.Time, 1.45f, 1.55f);

        Run("binding:SetAnimationReverse(animation, 'Run', false, 2)");
        // Turning it forward goes back to 0 and does not continue from 1.5.
        Assert.Equal((0f, 2f), (state.Time, state.Speed));
    }

    [Fact]
    public void An_animator_gives_its_controllers_clip_by_name()
    {
        Binding("Hall");
        var animator = new Scenode("Dealer").AddComponent<Animator>();
        var deal = new AnimationClip("Deal");
        animator.controller = new AnimatorController([new AnimationClip("Idle"), deal]);
        Lua.SetGlobal("animator", animator);
        Run("deal, none = binding:GetAnimationClip(animator, 'Deal'), binding:GetAnimationClip(animator, 'Shuffle')");
        Assert.Same(deal, Global("deal"));
        Assert.Null(Global("none"));
    }

    [Fact]
    public void An_effect_goes_after_its_animation_and_delay_and_one_without_a_default_clip_stays()
    {
        var effect = new Scenode("Sparkle");
        var animation = effect.AddComponent<Animation>();
        animation.playAutomatically = false;
        animation.clip = new AnimationClip("Burst") { Length = 0.5f };
        // The clip's 0.5 plus the delay of 0.25 makes 0.75 seconds, or 45 frames: alive after 40,
        // gone after 50.
        effect.AddComponent<AnimationDestroy>().delay_time = 0.25f;
        var still = new Scenode("Still");
        // This Animation has no default clip, so there is no end to wait for and the object stays.
        still.AddComponent<Animation>();
        still.AddComponent<AnimationDestroy>();

        effect.SendMessage("PlayEffectAnimation");
        still.SendMessage("PlayEffectAnimation");
        Assert.True(animation.IsPlaying("Burst"));
        RunFrames(40);
        Assert.True(effect.IsAlive);
        RunFrames(10);

        Assert.False(effect.IsAlive);
        Assert.True(still.IsAlive);
    }
}
