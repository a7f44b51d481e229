using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Vexal;

public enum RuntimePlatform
{
    LinuxPlayer = 13,
    Android = 11,
    IPhonePlayer = 8,
    WindowsPlayer = 2,
    OSXPlayer = 1,
}

public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

public delegate void LogCallback(string condition, string stackTrace, LogType type);

/// <summary>The app as a whole: its folders, product facts, quitting, URLs and the log events.</summary>
public static class Application
{
    private static string s_persistentDataPath = "";

    public static string ProductName { get; private set; } = "Vexal";
    public static string CompanyName { get; private set; } = "";
    public static string Version { get; private set; } = "1.0.0";

    /// <summary>Where the app keeps its data; created on first use.</summary>
    public static string PersistentDataPath
    {
        get
        {
            Directory.CreateDirectory(s_persistentDataPath);
            return s_persistentDataPath;
        }
    }

    /// <summary>Where the app keeps files it may lose: "Cache" in the persistent data folder, created on first use.</summary>
    public static string TemporaryCachePath
    {
        get
        {
            var folder = Path.Combine(PersistentDataPath, "Cache");
            Directory.CreateDirectory(folder);
            return folder;
        }
    }

    /// <summary>The shipped content folder (read-only).</summary>
    public static string StreamingAssetsPath { get; private set; } = "";

    /// <summary>The folder of the executable's data.</summary>
    public static string DataPath { get; } = AppContext.BaseDirectory.TrimEnd('/');

    /// <summary>The packaged resources folder.</summary>
    public static string ResourcesPath { get; private set; } = "";

    public static RuntimePlatform Platform => RuntimePlatform.LinuxPlayer;

    public static bool IsMobilePlatform => false;

    public static bool IsEditor => false;

    public static bool IsPlaying => Engine.Current is { HasQuit: false };

    public static bool IsFocused => Engine.Current?.IsFocused ?? false;

    public static bool RunInBackground { get; set; } = true;

    public static int TargetFrameRate
    {
        get => Engine.Current?.TargetFrameRate ?? 60;
        set => Engine.Require().TargetFrameRate = value;
    }

    /// <summary>Whether any non-loopback network interface is up; no traffic is sent to find out.</summary>
    public static NetworkReachability InternetReachability
    {
        get
        {
            try
            {
                bool up = NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                    n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
                return up ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
            }
            catch (NetworkInformationException)
            {
                return NetworkReachability.NotReachable;
            }
        }
    }

    /// <summary>Log entries written on the main thread, delivered there as they are written.</summary>
    public static event LogCallback? LogMessageReceived;

    /// <summary>Every log entry, delivered on the thread that wrote it.</summary>
    public static event LogCallback? LogMessageReceivedThreaded;

    /// <summary>Ends the app in order at the end of the current frame.</summary>
    public static void Quit() => Engine.Require().RequestQuit();

    /// <summary>Hands a URL to the desktop's opener. Replace <see cref="UrlOpener"/> to route URLs elsewhere.</summary>
    public static void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || url.StartsWith('-'))
        {
            Debug.LogWarning($"OpenURL: \"{url}\" is not an absolute URL; nothing was opened.");
            return;
        }
        UrlOpener(uri.OriginalString);
    }

    public static Action<string> UrlOpener { get; set; } = OpenWithDesktop;

    private static void OpenWithDesktop(string url)
    {
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            start.ArgumentList.Add(url);
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Debug.LogWarning($"OpenURL: the desktop opener xdg-open could not be started ({e.Message}); install xdg-utils to open \"{url}\".");
        }
    }

    internal static void Configure(EngineOptions options)
    {
        ProductName = options.ProductName;
        CompanyName = options.CompanyName;
        Version = options.Version;
        s_persistentDataPath = options.ResolvePersistentDataPath();
        StreamingAssetsPath = Path.GetFullPath(options.StreamingAssetsPath ?? Path.Combine(DataPath, "StreamingAssets"));
        ResourcesPath = Path.GetFullPath(options.ResourcesPath ?? Path.Combine(DataPath, "Resources"));
    }

    internal static void RaiseLog(LogEntry entry)
    {
        Deliver(LogMessageReceivedThreaded, entry);
        if (Engine.Current is { IsMainThread: true })
            Deliver(LogMessageReceived, entry);
    }

    [ThreadStatic]
    private static bool t_delivering;

    private static void Deliver(LogCallback? handlers, LogEntry entry)
    {
        if (handlers is null || t_delivering)
            return;
        t_delivering = true;
        try
        {
            foreach (var handler in handlers.GetInvocationList().Cast<LogCallback>())
            {
                try
                {
                    handler(entry.Message, entry.StackTrace, entry.Type);
                }
                catch (Exception e)
                {
                    Console.Error.WriteLine($"A log handler failed: {e}");
                }
            }
        }
        finally
        {
            t_delivering = false;
        }
    }
}
