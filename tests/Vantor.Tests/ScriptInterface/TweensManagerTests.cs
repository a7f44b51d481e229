/*
 * Drives the tween manager from Lua and checks the outcome on the C# nodes. A node is passed in as
 * the global card, a chunk starts or cancels tweens on it, and simulated frames then move time on.
 * Tweens.ActiveCount shows whether anything is left running.
 */
using System.Numerics;
using Vantor.Tests.luahost;
using Vexal;
using Vexal.Lua;
using Vexal.UI;

namespace Vantor.Tests.ScriptInterface;

/// <summary>Scripts start and cancel tweens through the tween manager that LuaHelper hands out.</summary>
public sealed class TweensManagerTests : LuaBehaviourTest
{
    [Fact]
    public void Moves_scales_turns_and_fades_reach_their_targets_in_their_time()
    {
        var node = new Scenode("Card");
        var widget = node.AddComponent<UITexture>();
        Lua.SetGlobal("card", node);
        // The arguments are the object, the target, the seconds and an easing number, which
        // LocalRotate and Fade are called without here.
        Run("""
            local V = System.Numerics.Vector3
            local tweens = Vantor.LuaHelper.GetTweensManager()
            tweens:LocalMove(card.Transform, V(10, 20, 0), 0.5, 2)
            tweens:Scale(card.Transform, V(2, 2, 1), 0.5, 0)
            tweens:LocalRotate(card.Transform, V(0, 0, 90), 0.5)
            tweens:Fade(card, 0.25, 0.5)
            """);

        // At 60 frames a second, 40 frames are about 0.67 s, enough for the 0.5 s tweens to end
        // and leave the active list.
        RunFrames(40);

        Assert.Equal(new Vector3(10, 20, 0), node.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 1), node.Transform.LocalScale);
        Assert.Equal(90, node.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(0.25f, widget.Alpha, 5);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Cancelling_stops_every_tween_of_the_object_where_it_is()
    {
        var node = new Scenode("Card");
        Lua.SetGlobal("card", node);
        var killed = Run("""
            local tweens = Vantor.LuaHelper.GetTweensManager()
            tweens:LocalMove(card.Transform, System.Numerics.Vector3(100, 0, 0), 1, 0)
            tweens:Scale(card.Transform, System.Numerics.Vector3(3, 3, 3), 1, 0)
            return tweens:KillAll(card)
            """);
        // Had the move survived, five frames of its one second would have shifted the card; at
        // even speed by 100 × 5 / 60, about 8 units.
        RunFrames(5);

        // KillAll returns how many tweens it stopped. It finds them from the node although they
        // were started on its Transform.
        Assert.Equal(2.0, killed);
        Assert.Equal(Vector3.Zero, node.Transform.LocalPosition);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void An_unknown_easing_number_or_an_object_without_colour_starts_nothing()
    {
        Lua.SetGlobal("card", new Scenode("Card"));

        // The failure inside the C# method reaches the caller as a LuaException that carries its
        // message.
        var badEase = Assert.Throws<LuaException>(() => Run("Vantor.TweensManager.Instance:LocalMove(card.Transform, System.Numerics.Vector3(1, 0, 0), 1, 99)"));
        var noColour = Assert.Throws<LuaException>(() => Run("Vantor.TweensManager.Instance:Fade(card, 0, 1)"));

        Assert.Contains("No easing curve is numbered 99", badEase.Message);
        Assert.Contains("has no component with a colour", noColour.Message);
        // Both calls are refused before a tween is registered, so nothing half-started remains.
        Assert.Equal(0, Tweens.ActiveCount);
    }
}
