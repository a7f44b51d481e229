/*
 * Carries a parsed command line through to an exit code. Run settles the data folder and the log
 * first, then either runs a Lua script on a headless engine or opens the app with a window or
 * headless backend. Both paths build their engine from EngineOptionsFor and register the activity
 * before they go on to the script or the scene. Start-up problems raised here as StartupException
 * are left for Launcher to report.
 */
using Vantor.Desktop.Platform;
using Vexal;
using Vexal.Raylib.Window;

namespace Vantor.Desktop;

/// <summary>Sets the engine up as the command line says, loads the first scene and runs until an orderly quit.</summary>
internal static class DesktopApp
{
    public const string ProductName = "Vantor";
    public const string StartScene = "Start";

    /// <param name="environment">What runs beside the app in its process (the demo's servers), if anything.</param>
    public static int Run(DesktopOptions options, IAppEnvironment? environment = null)
    {
        Debug.DebugEnabled = options.LogDebug;
        // The checked folder is written back into the options, so the engine, the environment and
        // the command handed to Lua scripts all use the same one.
        options = options with { DataDir = StartupChecks.DataFolder(EngineOptionsFor(options, null)) };
        if (options.LogFile is not null)
            StartupChecks.OpenLogFile(options.LogFile, options.LogFileMaxBytes);
        try
        {
            // A Lua file takes precedence: the environment is not started and options such as
            // --scene have no effect.
            return options.LuaFile is { } script ? RunScript(options, script) : RunApp(options, environment);
        }
        finally
        {
            // Runs on an exception too, and after the engine's disposal, so lines logged while it
            // shuts down can still reach the file.
            Debug.CloseLogFile();
        }
    }

    /// <summary>Runs one Lua file headless in the started shell's Lua state; the exit code is the number the script returns.</summary>
    private static int RunScript(DesktopOptions options, string script)
    {
        var backend = new HeadlessBackend();
        using var engine = new Engine(EngineOptionsFor(options, backend));
        // Needed before the script runs, so that the activity with its launch data is already
        // there for the shell.
        RegisterActivity(options, backend);
        return ScriptShell.Run(script, [.. options.LuaArgs], LuaCommandLine.For(options));
    }

    private static int RunApp(DesktopOptions options, IAppEnvironment? environment)
    {
        HttpStack.Prepare(); // on a worker thread, while the window opens and the first scene loads
        ComponentRegistry.RegisterAssembly(typeof(Vantor.Main).Assembly);
        // The environment picks the content folder from the data folder, so this must come before
        // the engine is built with ContentDir. The options built with a null backend serve only to
        // resolve the data path.
        if (environment is not null)
            options = options with { ContentDir = environment.ShippedContentFolder(EngineOptionsFor(options, null).ResolvePersistentDataPath()) };
        var backend = CreateBackend(options);
        using var engine = new Engine(EngineOptionsFor(options, backend));
        // Declared after the engine, so it is disposed before it. Without an environment this is
        // null, which using accepts.
        using var started = environment?.Start();
        StartupChecks.ShippedContent(Application.StreamingAssetsPath);
        // Taken on Quitting because the picture must show the last frame while the window still
        // exists.
        if (options.ScreenshotPath is { } screenshot && backend is WindowBackend window)
            engine.Quitting += () => window.TakeScreenshot(screenshot);
        DesktopServices.Install(backend);
        RegisterActivity(options, backend);
        var sceneName = options.Scene ?? StartScene;
        var scene = Resources.Load<Scenode>($"Scenes/{sceneName}");
        if (scene is null)
        {
            Debug.LogError($"There is no packaged scene \"{sceneName}\" (looked for {Path.Combine(Application.ResourcesPath, "Scenes", sceneName)}.frabel).");
            // A missing scene ends with 1, while the problems Launcher reports end with 2.
            return 1;
        }
        engine.Scenes.Load(sceneName, scene);
        // Must be hooked up before Run, which draws the first frame.
        LogFirstFrame(engine);
        Debug.Log($"{ProductName} {Application.Version} started: scene \"{sceneName}\", {engine.Backend.Name} backend, data in {Application.PersistentDataPath}");
        // Limits that were not given are passed on as null.
        engine.Run(new RunLimits(options.Frames, options.QuitAfterSeconds));
        return 0;
    }

    private static void LogFirstFrame(Engine engine)
    {
        void Shown()
        {
            // Unhooks itself on the first call, so the line is logged once and not after every
            // frame.
            engine.FrameEnded -= Shown;
            Debug.Log($"first frame shown {(DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds:F3} s after launch");
        }
        engine.FrameEnded += Shown;
    }

    private static EngineOptions EngineOptionsFor(DesktopOptions options, IBackend? backend) => new()
    {
        ProductName = ProductName,
        Version = typeof(DesktopApp).Assembly.GetName().Version?.ToString(3) ?? "1.0.0",
        PersistentDataPath = options.DataDir,
        StreamingAssetsPath = options.ContentDir,
        Backend = backend,
    };

    /// <summary>Where the badge title goes: the log, until the window backend can retitle its window.</summary>
    private static void RegisterActivity(DesktopOptions options, IBackend backend) =>
        JavaPlayer.RegisterActivity(DesktopActivity.Create(options.LaunchData, new BadgeTitle(ProductName, ShowTitle(backend))));

    /// <summary>
    /// Returns a callback bound to the backend. Only a window is retitled, but the log line is
    /// written in both cases.
    /// </summary>
    private static Action<string> ShowTitle(IBackend backend) => title =>
    {
        if (backend is WindowBackend window)
            window.SetTitle(title);
        Debug.Log($"App badge: the {backend.Name} window title is now \"{title}\".");
    };

    private static IBackend CreateBackend(DesktopOptions options)
    {
        if (options.Headless)
            return new HeadlessBackend();
        try
        {
            return new WindowBackend(new WindowOptions { Title = ProductName, Width = options.WindowSize.Width, Height = options.WindowSize.Height, SkipUnchangedFrames = !options.RedrawAlways });
        }
        catch (DisplayUnavailableException e)
        {
            // Changes the exception type so that Launcher prints one line and returns 2.
            throw new StartupException($"{e.Message} Run with --headless to start without a window.");
        }
    }
}

internal sealed class StartupException(string message) : Exception(message);
