/*
 * Checks calling methods by name and finding components by type or name. SendMessage reaches each
 * component on the node that has a fitting method, and the listeners record what they heard. The
 * lookup test builds one kept node and one parent with a child, then searches upwards, downwards
 * and across the scenes.
 */
namespace Vexal.Tests.Core;

public sealed class MessageAndLookupTests : EngineTest
{
    private sealed class Listener : Behaviour
    {
        public readonly List<string> Heard = [];
        /// <summary>
        /// Private on purpose of the test: the expected "ping" shows that SendMessage also reaches
        /// methods that are not public.
        /// </summary>
        private void OnPing() => Heard.Add("ping");
        public void OnText(string text) => Heard.Add($"text:{text}");
        public void OnNumber(int n) => Heard.Add($"n:{n}");
    }

    private sealed class Other : Behaviour
    {
        public int Pings;
        public void OnPing() => Pings++;
    }

    [Fact]
    public void SendMessage_calls_the_named_method_on_every_component_that_has_it()
    {
        var node = new Scenode("n");
        var listener = node.AddComponent<Listener>();
        var other = node.AddComponent<Other>();

        node.SendMessage("OnPing");
        node.SendMessage("OnText", "مرحبا");
        node.SendMessage("OnNumber", 5);
        node.SendMessage("OnNumber", "not a number");                   // no overload fits: nothing is called
        // A name that no component has is passed over without an exception.
        node.SendMessage("NobodyHasThis");

        Assert.Equal(["ping", "text:مرحبا", "n:5"], listener.Heard);
        Assert.Equal(1, other.Pings);
    }

    [Fact]
    public void Components_are_found_by_type_across_loaded_scenes_and_by_name()
    {
        var a = new Scenode("a");
        a.AddComponent<Other>();
        Scenode.KeepAcrossLoads(a);
        var b = new Scenode("b");
        var child = new Scenode("child");
        child.Transform.SetParent(b.Transform);
        child.AddComponent<Other>();
        child.AddComponent<Listener>();

        Assert.Equal(2, Engine.Scenes.FindComponents<Other>().Length);
        Assert.Same(child.GetComponent<Listener>(), b.GetComponentInChildren<Listener>());
        Assert.Same(b.GetComponentInChildren<Other>(), child.GetComponent<Other>());
        // The search upwards starts at the node itself: b has no Other, so the child's own is the
        // answer.
        Assert.Same(child.GetComponent<Other>(), child.GetComponentInParent<Other>());
        Assert.NotNull(child.GetComponent("Listener"));
        // Comes after the searches above, which need b to have no Listener of its own.
        Assert.IsType<Listener>(b.AddComponent("Listener"));
        child.SetActive(false);
        // With the child inactive, the component on a is the one left. Asking for inactive ones
        // brings the count back to 2.
        Assert.Single(Engine.Scenes.FindComponents<Other>());
        Assert.Equal(2, Engine.Scenes.FindComponents<Other>(includeInactive: true).Length);
        Assert.Throws<ArgumentException>(() => b.AddComponent("NoSuchComponent"));
    }
}
