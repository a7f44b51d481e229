/*
 * Checks that changes to the scene made on a worker thread throw and leave the scene untouched,
 * while the same kinds of change work when posted to the main thread. The refusal test takes a
 * change by name, and Apply carries it out on a thread started by OnWorker, which hands the
 * exception back for checking. Reading a template is the exception to the rule, because its
 * objects stay outside the scene until they are instantiated.
 */
namespace Vexal.Tests.Core;

/// <summary>The scene graph is changed on the main thread only: other threads are refused at once and post their changes instead.</summary>
public sealed class MainThreadTests : EngineTest
{
    /// <summary>
    /// Each name must have a case in Apply. A name without one gives an
    /// ArgumentOutOfRangeException, which fails the check for WrongThreadException.
    /// </summary>
    public static TheoryData<string> Changes => ["create", "add component", "activate", "parent", "unparent", "instantiate", "destroy", "destroy at once", "destroy a component"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_from_a_worker_thread_is_refused_with_the_post_to_use_and_leaves_the_scene_as_it_was(string change)
    {
        var parent = new Scenode("Parent");
        var child = new Scenode("Child");
        child.Transform.SetParent(parent.Transform);
        var light = child.AddComponent<Probe>();
        var other = new Scenode("Other");
        // Counted after the setup, when Parent and Other are roots and Child is not. A node that
        // was created, copied or unparented would raise the count, and a destroyed root would
        // lower it.
        int roots = Engine.Scenes.ActiveScene.RootObjects.Count;

        var error = OnWorker(() => Apply(change, parent, child, light, other));

        var refused = Assert.IsType<WrongThreadException>(error);
        Assert.Contains("main thread", refused.Message);
        Assert.Contains("Engine.Current.MainThread.Post", refused.Message);
        // Destroy takes effect at the end of a frame, so a refused call that had still queued its
        // work would show up after this one.
        Engine.Frame();
        Assert.Equal(roots, Engine.Scenes.ActiveScene.RootObjects.Count);
        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.True(child.ActiveSelf && parent.IsAlive && child.IsAlive && light.IsAlive);
        // A second Probe would mean that "add component" had taken effect before it was refused.
        Assert.Single(child.GetComponents<Probe>());
    }

    [Fact]
    public void Changes_posted_from_a_worker_run_on_the_main_thread_in_the_next_frame()
    {
        var parent = new Scenode("Parent");
        Scenode? made = null;
        // The worker does nothing but post, and the null result shows that posting is allowed from
        // there. The scene changes themselves run later.
        Assert.Null(OnWorker(() => Engine.MainThread.Post(() =>
        {
            made = new Scenode("Made");
            made.AddComponent<Probe>();
            made.Transform.SetParent(parent.Transform);
            made.SetActive(false);
        })));
        // The worker has already ended here, so the action is waiting for a frame and not for the
        // thread.
        Assert.Null(made);

        Engine.Frame();

        Assert.NotNull(made);
        Assert.Same(parent.Transform, made!.Transform.Parent);
        Assert.False(made.ActiveSelf);
        Assert.NotNull(made.GetComponent<Probe>());
    }

    [Fact]
    public void Templates_outside_the_scene_may_be_read_on_any_thread()
    {
        Scenode? template = null;
        // Builds whole nodes on the worker, which new Scenode is refused there. Instantiate, which
        // does touch the scene, is called back on the main thread.
        Assert.Null(OnWorker(() => template = TemplateReader.Read("""{ "name": "T", "children": [ { "name": "A", "active": false } ] }""", "T", (_, _) => null)));
        var live = Scenode.Instantiate(template!);
        Assert.Equal("A", live.Transform.GetChild(0).Name);
    }

    private static void Apply(string change, Scenode parent, Scenode child, Probe light, Scenode other)
    {
        switch (change)
        {
            case "create": _ = new Scenode("FromWorker"); break;
            case "add component": child.AddComponent<Probe>(); break;
            case "activate": child.SetActive(false); break;
            case "parent": child.Transform.SetParent(other.Transform); break;
            case "unparent": child.Transform.Parent = null; break;
            case "instantiate": Scenode.Instantiate(child); break;
            case "destroy": EngineObject.Destroy(child); break;
            case "destroy at once": EngineObject.DestroyImmediate(parent); break;
            case "destroy a component": EngineObject.DestroyImmediate(light); break;
            default: throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
    }

    /// <summary>Runs <paramref name="action"/> on a new thread and returns what it threw, or null.</summary>
    private static Exception? OnWorker(Action action)
    {
        Exception? error = null;
        var worker = new Thread(() =>
        {
            // An exception that left the thread's method would end the process, so it is caught
            // and passed to the caller instead.
            try
            {
                action();
            }
            catch (Exception e)
            {
                error = e;
            }
        });
        worker.Start();
        // Blocks until the worker ends, so error is complete when it is read. The action must
        // therefore not wait for an engine frame, since the thread that would run it is held here.
        worker.Join();
        return error;
    }

    /// <summary>
    /// Has no behaviour of its own: it gives the tests a component to add, count and destroy.
    /// </summary>
    public sealed class Probe : Behaviour
    {
    }
}
