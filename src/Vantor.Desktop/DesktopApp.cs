using Vexal;
using Vexal.Raylib.Window;
using Vantor.Desktop.Demo;
using Vantor.Desktop.Platform;

namespace Vantor.Desktop;

/// <summary>Sets the engine up as the command line says, loads the first scene and runs until an orderly quit.</summary>
internal static class DesktopApp
{
    public const string ProductName = "Vantor";
    public const string StartScene = "Start";

    public static int Run(DesktopOptions options)
    {
        Debug.DebugEnabled = options.LogDebug;
        if (options.LogFile is not null)
            Debug.OpenLogFile(options.LogFile, options.LogFileMaxBytes);
        try
        {
            return options.LuaFile is { } script ? RunScript(options, script) : RunApp(options);
        }
        finally
        {
            Debug.CloseLogFile();
        }
    }

    /// <summary>Runs one Lua file headless in the started shell's Lua state; the exit code is the number the script returns.</summary>
    private static int RunScript(DesktopOptions options, string script)
    {
        using var engine = new Engine(EngineOptionsFor(options, new HeadlessBackend()));
        return ScriptShell.Run(script, [.. options.LuaArgs], LuaCommandLine.For(options));
    }

    private static int RunApp(DesktopOptions options)
    {
        ComponentRegistry.RegisterAssembly(typeof(Vantor.Main).Assembly);
        if (options.Demo)
            options = options with { ContentDir = DemoEnvironment.StreamingFolder(EngineOptionsFor(options, null).ResolvePersistentDataPath()) };
        var backend = CreateBackend(options);
        using var engine = new Engine(EngineOptionsFor(options, backend));
        using var demo = options.Demo ? DemoEnvironment.Start(options.DemoContent) : null;
        if (options.ScreenshotPath is { } screenshot && backend is WindowBackend window)
            engine.Quitting += () => window.TakeScreenshot(screenshot);
        JavaPlayer.RegisterActivity(DesktopActivity.Create(options.LaunchData, new BadgeTitle(ProductName, ShowTitle(backend))));
        var sceneName = options.Scene ?? StartScene;
        var scene = Resources.Load<Scenode>($"Scenes/{sceneName}");
        if (scene is null)
        {
            Debug.LogError($"There is no packaged scene \"{sceneName}\" (looked for {Path.Combine(Application.ResourcesPath, "Scenes", sceneName)}.frabel).");
            return 1;
        }
        engine.Scenes.Load(sceneName, scene);
        Debug.Log($"{ProductName} {Application.Version} started: scene \"{sceneName}\", {engine.Backend.Name} backend, data in {Application.PersistentDataPath}");
        engine.Run(new RunLimits(options.Frames, options.QuitAfterSeconds));
        return 0;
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
            return new WindowBackend(new WindowOptions { Title = ProductName, Width = 1280, Height = 720 });
        }
        catch (DisplayUnavailableException e)
        {
            throw new StartupException($"{e.Message} Run with --headless to start without a window.");
        }
    }
}

internal sealed class StartupException(string message) : Exception(message);
