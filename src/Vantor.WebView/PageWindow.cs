/*
 * Runs a helper process that shows one WebKit page and talks to its owner through commands and
 * events. Run builds the window and view, connects the WebKit signals, and then stays in the GTK
 * loop until a command or the end of the commands quits it. A timer in that loop drains the
 * CommandReader queue into Execute, while the signal handlers report back through HelperEvents.
 * The static fields are shared without locks because the timer and the handlers run on the loop's
 * thread. s_window and s_view must exist before Show or ApplyFrame is called.
 */
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;

namespace Vantor.WebView;

/// <summary>
/// The one page of this helper: a WebKit view in a borderless window, embedded in the owner's window
/// so that it stays above it and moves with it. Everything here runs on the GTK main thread.
/// </summary>
internal static unsafe class PageWindow
{
    private const uint CommandPollMilliseconds = 15;

    private static readonly CommandReader s_commands = new();
    private static HelperOptions s_options = null!;
    private static IntPtr s_window;
    private static IntPtr s_view;
    private static bool s_embedded;
    /// <summary>
    /// While this is false, a frame command only stores its numbers; the next Show applies them.
    /// </summary>
    private static bool s_shown;

    public static int Run(HelperOptions options)
    {
        s_options = options;
        if (Native.GtkInitCheck(IntPtr.Zero, IntPtr.Zero) == 0)
        {
            HelperEvents.Send("failed", ("message", "GTK cannot open the display (is DISPLAY set?)"));
            return 3;
        }
        // A pid of zero or less skips the search; that and a search without a match both give 0,
        // which selects the popup instead of the plug.
        var owner = options.OwnerPid > 0 ? XWindows.FindByProcess(options.OwnerPid) : 0;
        s_embedded = owner != 0;
        s_window = s_embedded ? Native.GtkPlugNew(owner) : Native.GtkWindowNew(Native.WindowPopup);
        Native.GtkWindowSetDecorated(s_window, 0);
        if (!s_embedded)
            Native.GtkWindowSetKeepAbove(s_window, 1);
        s_view = Native.WebViewNew();
        Configure(s_view);
        Native.GtkContainerAdd(s_window, s_view);
        // Each function pointer type must match the C signature of its signal, as GTK checks
        // nothing here. Pointers to static methods need no delegate kept alive.
        Connect(s_view, "load-changed", (IntPtr)(delegate* unmanaged<IntPtr, int, IntPtr, void>)&OnLoadChanged);
        Connect(s_view, "load-failed", (IntPtr)(delegate* unmanaged<IntPtr, int, IntPtr, Native.GError*, IntPtr, int>)&OnLoadFailed);
        Connect(s_view, "decide-policy", (IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int, IntPtr, int>)&OnDecidePolicy);
        Connect(s_view, "close", (IntPtr)(delegate* unmanaged<IntPtr, IntPtr, void>)&OnClose);
        Show();
        s_commands.Start();
        // The callback fires only inside GtkMain, so "ready" goes out before the first command
        // runs.
        _ = Native.GTimeoutAdd(CommandPollMilliseconds, &OnCommandPoll, IntPtr.Zero);
        HelperEvents.Send("ready", ("embedded", s_embedded));
        Native.GtkMain();
        return 0;
    }

    private static void Configure(IntPtr view)
    {
        var settings = Native.WebViewGetSettings(view);
        Native.SettingsSetEnableJavascript(settings, 1);
        Native.SettingsSetMediaPlaybackRequiresUserGesture(settings, 0);
        Native.SettingsSetMediaPlaybackAllowsInline(settings, 1);
        // Console lines go to stdout beside the events; the game logs every line that is not an event.
        Native.SettingsSetWriteConsoleMessagesToStdout(settings, 1);
        Native.CookieManagerSetAcceptPolicy(Native.WebContextGetCookieManager(Native.WebContextGetDefault()), Native.CookiesAcceptAlways);
    }

    private static void Connect(IntPtr instance, string signal, IntPtr handler) =>
        Native.GSignalConnectData(instance, signal, handler, IntPtr.Zero, IntPtr.Zero, 0);

    private static void Show()
    {
        Native.GtkWidgetShowAll(s_window);
        s_shown = true;
        // Runs after the widgets are shown, because the GDK window that ApplyFrame moves does not
        // exist until the widget is realized.
        ApplyFrame();
        // An embedded window waits for its embedder to map it; the game window does not, so map it here.
        if (s_embedded && Native.GtkWidgetGetWindow(s_window) is var gdkWindow && gdkWindow != IntPtr.Zero)
            Native.GdkWindowShow(gdkWindow);
    }

    private static void ApplyFrame()
    {
        // GTK needs positive sizes, so a frame of 0 by 0 becomes 1 by 1.
        int width = Math.Max(1, s_options.Width), height = Math.Max(1, s_options.Height);
        Native.GtkWidgetSetSizeRequest(s_view, width, height);
        Native.GtkWindowResize(s_window, width, height);
        Native.GtkWindowMove(s_window, s_options.X, s_options.Y);
        var gdkWindow = Native.GtkWidgetGetWindow(s_window);
        if (gdkWindow != IntPtr.Zero)
            Native.GdkWindowMoveResize(gdkWindow, s_options.X, s_options.Y, width, height);
    }

    private static void Execute(JsonObject command)
    {
        // A "load" without a url, or a command without an op, falls through to the default case. A
        // value of the wrong JSON type throws, and OnCommandPoll logs it.
        switch ((string?)command["op"])
        {
            case "load" when (string?)command["url"] is { } url:
                Native.WebViewLoadUri(s_view, url);
                break;
            case "frame":
                // Absent fields become 0 instead of keeping their old value: x 10 and y 20 alone
                // give the frame 10, 20, 0, 0. The scheme list is carried over.
                s_options = s_options with
                {
                    X = (int?)command["x"] ?? 0,
                    Y = (int?)command["y"] ?? 0,
                    Width = (int?)command["w"] ?? 0,
                    Height = (int?)command["h"] ?? 0,
                };
                if (s_shown)
                    ApplyFrame();
                break;
            case "show":
                Show();
                break;
            case "hide":
                Native.GtkWidgetHide(s_window);
                s_shown = false;
                break;
            case "close":
                Native.GtkMainQuit();
                break;
            default:
                Console.Error.WriteLine("vantor-webview: unknown command " + command.ToJsonString());
                break;
        }
    }

    [UnmanagedCallersOnly]
    private static int OnCommandPoll(IntPtr data)
    {
        // An exception must not cross into native code. The command that threw is already
        // dequeued, and those behind it wait for the next tick.
        try
        {
            while (s_commands.Pending.TryDequeue(out var command))
                Execute(command);
            if (s_commands.Ended)
            {
                Native.GtkMainQuit();
                // Returning 0 removes the timer; 1 keeps it running.
                return 0;
            }
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("vantor-webview: a command failed: " + e);
        }
        return 1;
    }

    [UnmanagedCallersOnly]
    private static void OnLoadChanged(IntPtr view, int loadEvent, IntPtr data)
    {
        var url = Native.Utf8(Native.WebViewGetUri(view)) ?? "";
        if (loadEvent == Native.LoadStarted)
            HelperEvents.Send("started", ("url", url));
        else if (loadEvent == Native.LoadFinished)
            HelperEvents.Send("finished", ("url", url), ("status", (int)StatusCode(view)));
    }

    /// <summary>
    /// Gives 0 when the view has no main resource or no response yet.
    /// </summary>
    private static uint StatusCode(IntPtr view)
    {
        var resource = Native.WebViewGetMainResource(view);
        var response = resource == IntPtr.Zero ? IntPtr.Zero : Native.WebResourceGetResponse(resource);
        return response == IntPtr.Zero ? 0 : Native.UriResponseGetStatusCode(response);
    }

    [UnmanagedCallersOnly]
    private static int OnLoadFailed(IntPtr view, int loadEvent, IntPtr failingUri, Native.GError* error, IntPtr data)
    {
        HelperEvents.Send("error", ("code", error == null ? 0 : error->Code),
            ("message", (error == null ? null : Native.Utf8(error->Message)) ?? "the page did not load"), ("url", Native.Utf8(failingUri)));
        // Leaves the signal unhandled, so WebKit goes on with its own error page.
        return 0;
    }

    [UnmanagedCallersOnly]
    private static int OnDecidePolicy(IntPtr view, IntPtr decision, int type, IntPtr data)
    {
        if (type is not (Native.PolicyNavigationAction or Native.PolicyNewWindowAction))
            return 0;
        var action = Native.NavigationPolicyDecisionGetNavigationAction(decision);
        var uri = action == IntPtr.Zero ? null : Native.Utf8(Native.UriRequestGetUri(Native.NavigationActionGetRequest(action)));
        // The colon makes the whole scheme count: with "app,game", "GAME:x" matches but "gamer:x"
        // does not. Other addresses get WebKit's default decision.
        if (uri is null || !s_options.Scheme.Split(',').Any(scheme => uri.StartsWith(scheme + ":", StringComparison.OrdinalIgnoreCase)))
            return 0;
        Native.PolicyDecisionIgnore(decision);
        HelperEvents.Send("message", ("raw", uri));
        // Tells WebKit the decision was made here, so its default handling does not follow.
        return 1;
    }

    /// <summary>
    /// Only reports the page's request; the window stays until the owner sends "close".
    /// </summary>
    [UnmanagedCallersOnly]
    private static void OnClose(IntPtr view, IntPtr data) => HelperEvents.Send("close");
}
