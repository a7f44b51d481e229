namespace Vexal;

/// <summary>
/// One running engine: its scenes, clock, input, audio, backend and frame loop. One frame is:
/// the sound mixed for the time since the last frame, posted work and input, fixed steps, pending starts,
/// updates, task resumptions, late updates, the late-updated hooks, rendering, end-of-frame tasks,
/// deferred destroys, then the frame-ended hooks. <see cref="FrameTimings"/> measures each phase; a frame far
/// over its target frame time logs a warning.
/// </summary>
public sealed class Engine : IDisposable
{
    private static Engine? s_current;
    private bool _quitRequested;
    private bool _disposed;
    private readonly Action _fixedStep;
    private readonly SlowFrameLog _slowFrames = new();

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        if (s_current is not null)
            throw new InvalidOperationException("An engine is already running in this process; dispose it before creating another.");
        Options = options;
        MainThreadId = Environment.CurrentManagedThreadId;
        Clock = new FrameClock(options.SimulatedFrameSeconds);
        _fixedStep = FixedStep;
        TargetFrameRate = options.TargetFrameRate;
        BackgroundFrameRate = options.BackgroundFrameRate;
        Backend = options.Backend ?? new HeadlessBackend();
        s_current = this;
        try
        {
            Application.Configure(options);
            Scenes = new SceneRegistry();
            Backend.Initialize(this);
        }
        catch
        {
            s_current = null;
            throw;
        }
    }

    /// <summary>The running engine, or null.</summary>
    public static Engine? Current => s_current;

    internal static Engine Require() =>
        s_current ?? throw new InvalidOperationException("No engine is running. Create a Vexal.Engine before using scene objects, time or input.");

    /// <summary>
    /// True when a change of the scene graph is made from any thread but the running engine's main
    /// thread; the caller then throws a <see cref="WrongThreadException"/> naming the change (built only then).
    /// </summary>
    internal static bool OffMainThread(out int mainThreadId)
    {
        var engine = s_current;
        mainThreadId = engine?.MainThreadId ?? 0;
        return engine is { IsMainThread: false };
    }

    public EngineOptions Options { get; }
    public IBackend Backend { get; }
    public SceneRegistry Scenes { get; }
    public InputState Input { get; } = new();
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>Real time spent in each phase of the last frame and of the recent ones.</summary>
    public FrameTimings FrameTimings { get; } = new();

    /// <summary>The render pass the backend runs onto its surface each frame.</summary>
    public RenderPipeline Rendering { get; } = new();

    /// <summary>Mixes the playing audio sources each frame into the output the backend offers.</summary>
    public AudioMixer Audio { get; } = new();

    public int MainThreadId { get; }
    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;
    public int TargetFrameRate { get; set; }

    /// <summary>The most frames per second while unfocused or minimised (0 or less: no cap).</summary>
    public int BackgroundFrameRate { get; set; }

    /// <summary>The pace <see cref="Run"/> keeps now: <see cref="TargetFrameRate"/>, capped by <see cref="BackgroundFrameRate"/> in the background.</summary>
    public int PacedFrameRate
    {
        get
        {
            if (BackgroundFrameRate <= 0 || (IsFocused && !Backend.IsMinimized))
                return TargetFrameRate;
            return TargetFrameRate > 0 ? Math.Min(TargetFrameRate, BackgroundFrameRate) : BackgroundFrameRate;
        }
    }
    public bool HasQuit { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsFocused { get; private set; } = true;

    internal FrameClock Clock { get; }
    internal Scheduler Scheduler { get; } = new();
    internal Destroyer Destroyer { get; } = new();

    /// <summary>Raised at the very end of each frame, after deferred destroys.</summary>
    public event Action? FrameEnded;

    /// <summary>Raised each frame after the behaviours' late updates and before rendering, for systems that move what is drawn (tweens).</summary>
    public event Action? LateUpdated;

    /// <summary>Raised at every fixed step, after the behaviours' fixed updates.</summary>
    public event Action? FixedStepped;

    /// <summary>Raised once when the app quits, after the components' quit events and before everything is destroyed.</summary>
    public event Action? Quitting;

    /// <summary>Asks for an orderly quit at the end of the current frame.</summary>
    public void RequestQuit() => _quitRequested = true;

    public void Frame()
    {
        if (HasQuit)
            throw new InvalidOperationException("The engine has quit; it runs no more frames.");
        FrameTimings.BeginFrame();
        Clock.BeginFrame();
        Audio.Advance(Clock.UnscaledDeltaTime);
        MainThread.Drain();
        Backend.PollInput(Input);
        Input.BeginFrame();
        FrameTimings.EndPhase(FramePhase.Input);
        Clock.RunFixedSteps(_fixedStep);
        FrameTimings.EndPhase(FramePhase.Physics);
        Scheduler.RunPendingStarts();
        Scheduler.Step(FrameStep.Update);
        FrameTimings.EndPhase(FramePhase.Update);
        Scheduler.Tasks.ResumeFrameTasks();
        FrameTimings.EndPhase(FramePhase.Tasks);
        Scheduler.Step(FrameStep.LateUpdate);
        RaiseGuarded(LateUpdated);
        FrameTimings.EndPhase(FramePhase.LateUpdate);
        Backend.Render(this);
        FrameTimings.EndPhase(FramePhase.Render);
        Scheduler.Tasks.ResumeEndOfFrame();
        Destroyer.DestroyDue();
        RaiseGuarded(FrameEnded);
        FrameTimings.EndPhase(FramePhase.EndOfFrame);
        FrameTimings.EndFrame();
        // The first frame pays for loading and compiling; it is no sign of a slow app. Simulated time
        // is not paced, so its frames have no real-time target to miss.
        if (Clock.FrameCount > 1 && !Clock.IsSimulated)
            _slowFrames.Check(FrameTimings, PacedFrameRate, Clock.RealtimeSinceStartup);
        if (_quitRequested || Backend.CloseRequested)
            Quit();
    }

    private void FixedStep()
    {
        Scheduler.Step(FrameStep.FixedUpdate);
        RaiseGuarded(FixedStepped);
        Scheduler.Tasks.ResumeFixedStep();
    }

    /// <summary>Runs frames until the app quits, paced to <see cref="PacedFrameRate"/> unless time is simulated.</summary>
    public void Run(RunLimits limits = default)
    {
        long startFrame = Clock.FrameCount;
        while (!HasQuit)
        {
            // A limit reached by the coming frame makes it the last one.
            if ((limits.Frames is { } frames && Clock.FrameCount - startFrame + 1 >= frames)
                || (limits.Seconds is { } seconds && Clock.RealtimeSinceStartup >= seconds))
                RequestQuit();
            Frame();
            var wait = Clock.SecondsUntilNextFrame(PacedFrameRate);
            if (!HasQuit && wait > 0)
                Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
    }

    public void SetPaused(bool paused)
    {
        if (paused == IsPaused)
            return;
        IsPaused = paused;
        foreach (var behaviour in Scenes.FindComponents<Behaviour>())
            behaviour.RunApplicationPause(paused);
    }

    public void SetFocused(bool focused)
    {
        if (focused == IsFocused)
            return;
        IsFocused = focused;
        foreach (var behaviour in Scenes.FindComponents<Behaviour>())
            behaviour.RunApplicationFocus(focused);
    }

    private void Quit()
    {
        if (HasQuit)
            return;
        long frames = Time.FrameCount;
        foreach (var behaviour in Scenes.FindComponents<Behaviour>())
            behaviour.RunApplicationQuit();
        RaiseGuarded(Quitting);
        Scenes.DestroyAll();
        RaiseGuarded(FrameEnded);
        HasQuit = true;
        Debug.Log($"Application quit in order after {frames} frames.");
    }

    private static void RaiseGuarded(Action? handlers)
    {
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList().Cast<Action>())
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    /// <summary>Destroys what is left (without quit events when the app did not quit) and frees the engine slot.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        try
        {
            if (!HasQuit)
                Scenes.DestroyAll();
            Disposing?.Invoke();
            Backend.Dispose();
        }
        finally
        {
            s_current = null;
        }
    }

    /// <summary>Raised when the engine is disposed, for services that hold files or connections.</summary>
    public event Action? Disposing;
}

/// <summary>When <see cref="Engine.Run"/> asks for an orderly quit by itself.</summary>
public readonly record struct RunLimits(long? Frames = null, double? Seconds = null);
