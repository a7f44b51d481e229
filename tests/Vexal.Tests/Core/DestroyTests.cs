/*
 * Checks when destruction takes effect and how destroyed objects behave. Destroy marks an object
 * that stays usable until the frame runs, after which it equals null and its members throw,
 * although the C# reference still exists.
 */
namespace Vexal.Tests.Core;

public sealed class DestroyTests : EngineTest
{
    private sealed class Marker : Behaviour;

    [Fact]
    public void Destroyed_objects_and_components_compare_equal_to_null_after_the_frame()
    {
        var parent = new Scenode("parent");
        var child = new Scenode("child");
        child.Transform.SetParent(parent.Transform);
        var marker = child.AddComponent<Marker>();
        // The == operator is chosen by static type, so a variable of the base type checks that
        // comparison separately.
        EngineObject kept = marker;

        EngineObject.Destroy(parent);
        Assert.True(marker != null && child);                          // still alive during the frame
        Engine.Frame();

        Assert.True(marker == null);
        Assert.True(kept == null);
        Assert.False(child);
        Assert.True(marker!.Equals(null));
        Assert.Null(Scenode.Find("child"));
        Assert.Throws<ObjectDestroyedException>(() => marker!.Scenode);
        Assert.Throws<ObjectDestroyedException>(() => child.SetActive(false));
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object_and_delay_waits_in_game_time()
    {
        var node = new Scenode("n");
        var marker = node.AddComponent<Marker>();
        EngineObject.Destroy(marker);
        Engine.Frame();
        Assert.True(node.IsAlive);
        Assert.Null(node.GetComponent<Marker>());

        EngineObject.Destroy(node, delaySeconds: 0.5f);
        // Alive after 20 frames and gone after 35 needs a step of roughly 14 to 25 ms; at 1/60 s
        // these would be 0.33 s and 0.58 s.
        RunFrames(20);
        Assert.True(node.IsAlive);
        RunFrames(15);
        Assert.False(node.IsAlive);
    }

    [Fact]
    public void A_transform_cannot_be_destroyed_alone()
    {
        var node = new Scenode("n");
        Assert.Throws<InvalidOperationException>(() => EngineObject.DestroyImmediate(node.Transform));
        Assert.True(node.Transform.IsAlive);
    }
}
