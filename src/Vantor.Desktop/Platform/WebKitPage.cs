/*
 * Runs a helper process and drives it over its standard streams. Create starts the process and its
 * two reader threads, or falls back to another IWebPage when the start fails. Each page call
 * becomes one line of JSON on the helper's stdin, while ReadEvents sorts stdout lines into events
 * and console text. Events cross to the main thread through the queue, where Deliver turns them
 * into IWebPageEvents calls. Dispose ends both directions: commands sent and events still queued
 * after it are dropped.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Vexal;
using Process = System.Diagnostics.Process;
using ProcessStartInfo = System.Diagnostics.ProcessStartInfo;

namespace Vantor.Desktop.Platform;

/// <summary>
/// A web page shown by the vantor-webview helper process (WebKitGTK), embedded in this process's window.
/// Commands go to the helper's stdin; its events are read on a thread of their own and delivered on the
/// main thread; its other output lines are the page's console.
/// </summary>
internal sealed class WebKitPage : IWebPage
{
    public const string HelperName = "vantor-webview";

    private readonly Process _helper;
    private readonly IWebPageEvents _events;
    private readonly MainThreadQueue _mainThread;
    /// <summary>
    /// Asked again for every console line, on the reader thread, so a change of the setting takes
    /// effect while the page is open.
    /// </summary>
    private readonly Func<bool> _forwardConsole;
    /// <summary>
    /// Held from the disposed check through the flush, so two commands can never mix within one
    /// line.
    /// </summary>
    private readonly object _writeLock = new();
    /// <summary>
    /// Set once by Dispose, after which Send writes nothing and Deliver raises nothing.
    /// </summary>
    private bool _disposed;

    private WebKitPage(Process helper, IWebPageEvents events, MainThreadQueue mainThread, Func<bool> forwardConsole)
    {
        _helper = helper;
        _events = events;
        _mainThread = mainThread;
        _forwardConsole = forwardConsole;
    }

    /// <summary>The page factory of runs with a window: helper pages, or the system browser when the helper cannot start.</summary>
    public static IWebPage Create(WebPageView view, IWebPageEvents events)
    {
        var start = StartInfo(view);
        try
        {
            // Process.Start may return null; throwing here takes that case to the same fallback as
            // a missing executable, which raises Win32Exception.
            var process = Process.Start(start) ?? throw new InvalidOperationException("the process did not start");
            var page = new WebKitPage(process, events, (Engine.Current ?? throw new InvalidOperationException("no engine runs")).MainThread, () => WebPageView.ForwardWebConsoleToNativeOutput);
            page.StartReading();
            return page;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Debug.LogError($"The web view helper {start.FileName} cannot start ({e.Message}); the page opens in the system browser instead. Build the solution so that {HelperName} lies beside the app.");
            return new SystemBrowserPage();
        }
    }

    private static ProcessStartInfo StartInfo(WebPageView view)
    {
        var folder = AppContext.BaseDirectory;
        var apphost = Path.Combine(folder, HelperName);
        // Without the native executable, the dll runs through dotnet. Its path must be the first
        // argument, since dotnet passes whatever follows it on to the helper.
        var start = File.Exists(apphost)
            ? new ProcessStartInfo(apphost)
            : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(folder, HelperName + ".dll") } };
        // .NET refuses to redirect the streams while the shell is used.
        start.UseShellExecute = false;
        start.RedirectStandardInput = true;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.ArgumentList.Add("--scheme");
        // Several schemes travel as one value, so "a" and "b" become "a,b"; an empty list takes
        // the deployment's scheme, because the helper rejects an empty one.
        start.ArgumentList.Add(view.UrlSchemes.Count > 0 ? string.Join(',', view.UrlSchemes) : DeploymentSettings.Current.WebViewScheme);
        start.ArgumentList.Add("--owner-pid");
        start.ArgumentList.Add(Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        return start;
    }

    public void Load(string url) => Send(new JsonObject { ["op"] = "load", ["url"] = url });

    /// <summary>
    /// Each number is rounded on its own, with halves going to the even neighbour: 10.5 becomes 10
    /// and 11.5 becomes 12.
    /// </summary>
    public void SetFrame(Rect frame) => Send(new JsonObject
    {
        ["op"] = "frame",
        ["x"] = (int)MathF.Round(frame.X),
        ["y"] = (int)MathF.Round(frame.Y),
        ["w"] = (int)MathF.Round(frame.Width),
        ["h"] = (int)MathF.Round(frame.Height),
    });

    public void Show() => Send(new JsonObject { ["op"] = "show" });

    public void Hide() => Send(new JsonObject { ["op"] = "hide" });

    public void Dispose()
    {
        if (_disposed)
            return;
        // Must come before the flag is set, because Send drops every command once the page is
        // disposed.
        Send(new JsonObject { ["op"] = "close" });
        _disposed = true;
        try
        {
            // The end of stdin tells the helper to go even if it missed the close command. The
            // caller is held for at most two seconds before the helper is killed.
            _helper.StandardInput.Close();
            if (!_helper.WaitForExit(2000))
                _helper.Kill();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            // The helper has already ended.
        }
        _helper.Dispose();
    }

    private void Send(JsonObject command)
    {
        lock (_writeLock)
        {
            if (_disposed)
                return;
            try
            {
                _helper.StandardInput.WriteLine(command.ToJsonString());
                _helper.StandardInput.Flush();
            }
            catch (IOException e)
            {
                // Writing to an ended helper breaks the pipe. It is logged instead of thrown, so
                // Load or SetFrame does not fail in the caller's hands.
                Debug.LogError($"The web view helper no longer listens ({e.Message}); the page is gone. Open it again.");
            }
        }
    }

    private void StartReading()
    {
        var process = _helper;
        // Each stream needs its own blocking reader: a pipe nobody empties fills up and stalls the
        // helper. As background threads they do not keep the app alive.
        new Thread(() => ReadEvents(process)) { IsBackground = true, Name = "web view events" }.Start();
        new Thread(() => ReadErrors(process)) { IsBackground = true, Name = "web view errors" }.Start();
    }

    private void ReadEvents(Process process)
    {
        string? line;
        while ((line = ReadLine(process.StandardOutput)) is not null)
        {
            var text = line;
            // HelperEvents.Send puts "ev" first in each object, so this prefix separates events
            // from console text without parsing every line.
            if (text.StartsWith("{\"ev\":", StringComparison.Ordinal) && JsonNode.Parse(text) is JsonObject ev)
                _mainThread.Post(() => Deliver(ev));
            else if (_forwardConsole())
                Debug.Log("[web page] " + text);
        }
    }

    private static void ReadErrors(Process process)
    {
        string? line;
        while ((line = ReadLine(process.StandardError)) is not null)
            Debug.LogWarning("[web view helper] " + line);
    }

    /// <summary>
    /// Turns a failed read into null, the same answer as the end of the stream, so the reader loops
    /// finish quietly when the helper goes away.
    /// </summary>
    private static string? ReadLine(StreamReader reader)
    {
        try
        {
            return reader.ReadLine();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// Runs on the main thread some time after the line was read, so the page may have been
    /// disposed meanwhile. Missing fields arrive as 0 or an empty string, and event names without a
    /// case are ignored.
    /// </summary>
    private void Deliver(JsonObject ev)
    {
        if (_disposed)
            return;
        switch ((string?)ev["ev"])
        {
            case "started":
                _events.PageStarted((string?)ev["url"] ?? "");
                break;
            case "finished":
                _events.PageFinished((int?)ev["status"] ?? 0, (string?)ev["url"] ?? "");
                break;
            case "error":
                _events.PageErrorReceived((int?)ev["code"] ?? 0, (string?)ev["message"] ?? "");
                break;
            case "message":
                _events.MessageReceived((string?)ev["raw"] ?? "");
                break;
            case "close":
                _events.CloseRequested();
                break;
            case "ready":
                Debug.Log((bool?)ev["embedded"] == true
                    ? "Web view: the page is shown in the game window."
                    : "Web view: the game window was not found; the page is shown in a window of its own above it.");
                break;
            case "failed":
                Debug.LogError("The web view helper cannot show pages: " + (string?)ev["message"]);
                break;
        }
    }
}
