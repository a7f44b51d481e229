/*
 * Checks the order in which the engine raises life events on components, from creation through
 * frames, pausing and quitting to destruction. Recorder components append "label.Event" lines to
 * one static log, and each test drives the engine by hand and compares that log with an exact
 * list. Because the log and the next label are static, the constructor resets both before each
 * test. Frames advance the clock by 1/60 s, except the first, which adds no time.
 */
namespace Vexal.Tests.Core;

public sealed class LifeEventTests : EngineTest
{
    /// <summary>
    /// Static because the nested components write to it and hold no reference to the test instance.
    /// Tests of one xUnit class run one after another, so they can share it.
    /// </summary>
    private static readonly List<string> Log = [];

    private class Recorder : Behaviour
    {
        /// <summary>The label the next recorder takes, since creation runs inside AddComponent.</summary>
        public static string NextLabel = "a";

        public string Label = "";

        /// <summary>
        /// Copies the label at creation, so a later change to NextLabel does not rename this
        /// recorder. Setting Label after AddComponent would be too late: Awake and OnEnable would
        /// already have logged an empty label.
        /// </summary>
        protected override void Awake()
        {
            Label = NextLabel;
            Log.Add($"{Label}.Awake");
        }

        protected override void OnEnable() => Log.Add($"{Label}.OnEnable");
        protected override void Start() => Log.Add($"{Label}.Start");
        protected override void FixedUpdate() => Log.Add($"{Label}.FixedUpdate");
        protected override void Update() => Log.Add($"{Label}.Update");
        protected override void LateUpdate() => Log.Add($"{Label}.LateUpdate");
        protected override void OnDisable() => Log.Add($"{Label}.OnDisable");
        protected override void OnDestroy() => Log.Add($"{Label}.OnDestroy");
        protected override void OnApplicationQuit() => Log.Add($"{Label}.OnApplicationQuit");
        protected override void OnApplicationPause(bool paused) => Log.Add($"{Label}.OnApplicationPause({paused})");
    }

    /// <summary>
    /// Adds a recorder from inside an update pass. The check on the frame count limits this to
    /// frame 1, so a single recorder appears however many frames run.
    /// </summary>
    private sealed class Spawner : Behaviour
    {
        protected override void Update()
        {
            if (Time.FrameCount == 1)
            {
                Recorder.NextLabel = "late";
                new Scenode("spawned").AddComponent<Recorder>();
            }
        }
    }

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every one of them and removes
    /// what the previous test left in the static state.
    /// </summary>
    public LifeEventTests()
    {
        Log.Clear();
        Recorder.NextLabel = "a";
    }

    [Fact]
    public void Events_follow_the_frame_order_over_several_frames()
    {
        // Makes the fixed step as long as a frame, so each frame after the first banks enough time
        // for exactly one step.
        Time.FixedDeltaTime = 1 / 60f;
        var node = new Scenode("a");
        node.AddComponent<Recorder>();
        Assert.Equal(["a.Awake", "a.OnEnable"], Log);                // creation runs inside AddComponent
        Log.Clear();

        RunFrames(2);
        Assert.Equal(
        [
            "a.Start", "a.Update", "a.LateUpdate",                   // frame 1: no time banked yet, so no fixed step
            "a.FixedUpdate", "a.Update", "a.LateUpdate",             // frame 2: one fixed step of 1/60 s
        ], Log);

        Log.Clear();
        // The node still goes through the whole of its last frame: fixed step, update and late
        // update come first, then OnDisable and OnDestroy.
        EngineObject.Destroy(node);
        Assert.True(node.IsAlive);                                   // deferred to the end of the frame
        Engine.Frame();
        Assert.Equal(["a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], Log);
        Assert.False(node.IsAlive);
    }

    /// <summary>
    /// The spawner creates the recorder in frame 1, which logs Awake and OnEnable at once. Start,
    /// Update and LateUpdate appear once each, so they belong to frame 2 and the new component took
    /// no part in the pass that made it.
    /// </summary>
    [Fact]
    public void Component_created_during_an_update_starts_before_its_first_update_next_frame()
    {
        new Scenode("spawner").AddComponent<Spawner>();
        RunFrames(2);
        Assert.Equal(["late.Awake", "late.OnEnable", "late.Start", "late.Update", "late.LateUpdate"], Log);
    }

    [Fact]
    public void Inactive_objects_defer_creation_and_disabled_components_take_no_updates()
    {
        var parent = new Scenode("parent");
        parent.SetActive(false);
        var child = new Scenode("child");
        child.Transform.SetParent(parent.Transform);
        // The label is read when Awake runs, which here is at parent.SetActive(true) and not at
        // AddComponent, so it must keep this value until then.
        Recorder.NextLabel = "c";
        var recorder = child.AddComponent<Recorder>();
        RunFrames(2);
        Assert.Empty(Log);
        Assert.False(child.ActiveInHierarchy);

        // Activating the parent runs the postponed Awake and OnEnable of the child's component
        // inside this call, with no frame needed.
        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], Log);
        Log.Clear();

        recorder.Enabled = false;
        Assert.Equal(["c.OnDisable"], Log);
        RunFrames(2);
        Assert.Equal(["c.OnDisable"], Log);                           // never started, never updated

        // Enabling again raises OnEnable but no second Awake, and the Start that was held back
        // comes before the first update. The log was not cleared, so the expected list still opens
        // with c.OnDisable. Fixed steps are filtered out, which keeps the check independent of how
        // much time was banked.
        recorder.Enabled = true;
        Engine.Frame();
        Assert.Equal(["c.OnDisable", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate"], Log.Where(e => !e.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void Slow_frames_run_several_fixed_steps_and_time_scale_slows_game_time()
    {
        var recorder = new Scenode("a").AddComponent<Recorder>();
        Time.FixedDeltaTime = 0.02f;
        Time.MaximumDeltaTime = 1f;
        RunFrames(31);                                                // 30 deltas of 1/60 s = 0.5 s
        // 0.5 s of game time divided into steps of 0.02 s gives 25 steps, spread over 31 frames.
        Assert.Equal(25, Log.Count(e => e == "a.FixedUpdate"));

        Time.TimeScale = 0.5f;
        double before = Time.CurrentTime;
        RunFrames(60);
        // 60 frames of 1/60 s are 1 s of real time, and at half scale 0.5 s of game time. The real
        // clock ignores the scale: it stands at 1.5 s, of which 0.5 s came from the first 31
        // frames.
        Assert.Equal(0.5, Time.CurrentTime - before, 3);
        Assert.Equal(1.0, Time.RealtimeSinceStartup - 0.5, 3);
    }

    [Fact]
    public void Quit_raises_quit_events_then_destroys_everything()
    {
        var recorder = new Scenode("a").AddComponent<Recorder>();
        bool quittingRaised = false;
        // The handler looks at the log at the moment it is raised, which places Quitting between
        // OnApplicationQuit and OnDestroy. The finished log could not show that.
        Engine.Quitting += () => quittingRaised = Log.Contains("a.OnApplicationQuit") && !Log.Contains("a.OnDestroy");
        Engine.Run(new RunLimits(Frames: 3));
        Assert.True(Engine.HasQuit);
        Assert.True(quittingRaised);
        Assert.Equal(["a.OnApplicationQuit", "a.OnDisable", "a.OnDestroy"], Log.SkipWhile(e => e != "a.OnApplicationQuit"));
        Assert.False(recorder.IsAlive);
    }

    [Fact]
    public void Pause_reaches_active_components_once_per_change()
    {
        new Scenode("a").AddComponent<Recorder>();
        var hidden = new Scenode("b");
        Recorder.NextLabel = "b";
        hidden.AddComponent<Recorder>();
        // Deactivated after creation, so b has been awake and enabled and is left out of the pause
        // events purely because it is inactive.
        hidden.SetActive(false);
        Engine.SetPaused(true);
        // Repeats the current state, so it must add no second event.
        Engine.SetPaused(true);
        Engine.SetPaused(false);
        Assert.Equal(["a.OnApplicationPause(True)", "a.OnApplicationPause(False)"], Log.Where(e => e.Contains("Pause")));
    }

    [Fact]
    public void An_exception_in_one_update_does_not_stop_the_others()
    {
        new Scenode("bad").AddComponent<Thrower>();
        Recorder.NextLabel = "good";
        new Scenode("good").AddComponent<Recorder>();
        var errors = new List<string>();
        Application.LogMessageReceived += OnLog;
        try
        {
            Engine.Frame();
        }
        finally
        {
            Application.LogMessageReceived -= OnLog;
        }
        Assert.Contains("good.Update", Log);
        Assert.Contains(errors, e => e.Contains("boom"));

        // Keeps exceptions alone and joins message and stack, so the text "boom" is found
        // whichever of the two carries it.
        void OnLog(string message, string stack, LogType type)
        {
            if (type == LogType.Exception)
                errors.Add(message + stack);
        }
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
