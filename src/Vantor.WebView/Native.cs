/*
 * Binds the C functions for a GTK window holding a WebKit view, together with the constants and
 * the error layout they use. Objects pass as raw pointers and C booleans as 32-bit integers, so
 * the compiler cannot catch a wrong handle or a mismatched signature. GTK must be initialised
 * before the other GTK and WebKit calls, which belong on the thread running its main loop.
 */
using System.Runtime.InteropServices;

namespace Vantor.WebView;

/// <summary>The GLib, GTK 3, GDK and WebKitGTK 4.1 calls the helper makes.</summary>
internal static unsafe partial class Native
{
    /// <summary>
    /// The names carry ABI versions that belong together: WebKitGTK 4.1 is built on GTK 3, so
    /// neither can move to another major version alone.
    /// </summary>
    private const string GLib = "libglib-2.0.so.0";
    private const string GObject = "libgobject-2.0.so.0";
    private const string Gtk = "libgtk-3.so.0";
    private const string Gdk = "libgdk-3.so.0";
    private const string WebKit = "libwebkit2gtk-4.1.so.0";

    /// <summary>
    /// These values mirror the C enums and cross the boundary as plain integers, so they must equal
    /// the ones in the library headers.
    /// </summary>
    public const int WindowPopup = 1;
    public const int LoadStarted = 0;
    public const int LoadFinished = 3;
    public const int PolicyNavigationAction = 0;
    public const int PolicyNewWindowAction = 1;
    public const int CookiesAcceptAlways = 0;

    /// <summary>
    /// The field order follows the C struct: two 32-bit values, then the message pointer, which
    /// lies at offset 8 in a 64-bit process.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct GError
    {
        public uint Domain;
        public int Code;
        public IntPtr Message;
    }

    /// <summary>
    /// Returns 0 when no display can be opened, where plain gtk_init would end the process.
    /// </summary>
    [LibraryImport(Gtk, EntryPoint = "gtk_init_check")]
    public static partial int GtkInitCheck(IntPtr argc, IntPtr argv);

    /// <summary>
    /// Blocks its thread until GtkMainQuit is called; signal handlers and timers run inside this
    /// call.
    /// </summary>
    [LibraryImport(Gtk, EntryPoint = "gtk_main")]
    public static partial void GtkMain();

    [LibraryImport(Gtk, EntryPoint = "gtk_main_quit")]
    public static partial void GtkMainQuit();

    /// <summary>
    /// The socket id is an X11 window id, so embedding works only under X11.
    /// </summary>
    [LibraryImport(Gtk, EntryPoint = "gtk_plug_new")]
    public static partial IntPtr GtkPlugNew(nuint socketId);

    [LibraryImport(Gtk, EntryPoint = "gtk_window_new")]
    public static partial IntPtr GtkWindowNew(int type);

    [LibraryImport(Gtk, EntryPoint = "gtk_window_move")]
    public static partial void GtkWindowMove(IntPtr window, int x, int y);

    [LibraryImport(Gtk, EntryPoint = "gtk_window_resize")]
    public static partial void GtkWindowResize(IntPtr window, int width, int height);

    [LibraryImport(Gtk, EntryPoint = "gtk_window_set_decorated")]
    public static partial void GtkWindowSetDecorated(IntPtr window, int decorated);

    [LibraryImport(Gtk, EntryPoint = "gtk_window_set_keep_above")]
    public static partial void GtkWindowSetKeepAbove(IntPtr window, int above);

    [LibraryImport(Gtk, EntryPoint = "gtk_container_add")]
    public static partial void GtkContainerAdd(IntPtr container, IntPtr widget);

    [LibraryImport(Gtk, EntryPoint = "gtk_widget_show_all")]
    public static partial void GtkWidgetShowAll(IntPtr widget);

    [LibraryImport(Gtk, EntryPoint = "gtk_widget_hide")]
    public static partial void GtkWidgetHide(IntPtr widget);

    /// <summary>
    /// Sets a minimum size, not a fixed one; -1 leaves a dimension to the widget.
    /// </summary>
    [LibraryImport(Gtk, EntryPoint = "gtk_widget_set_size_request")]
    public static partial void GtkWidgetSetSizeRequest(IntPtr widget, int width, int height);

    /// <summary>
    /// Gives null until the widget is realised, so it is of use only after that.
    /// </summary>
    [LibraryImport(Gtk, EntryPoint = "gtk_widget_get_window")]
    public static partial IntPtr GtkWidgetGetWindow(IntPtr widget);

    [LibraryImport(Gdk, EntryPoint = "gdk_window_show")]
    public static partial void GdkWindowShow(IntPtr window);

    [LibraryImport(Gdk, EntryPoint = "gdk_window_move_resize")]
    public static partial void GdkWindowMoveResize(IntPtr window, int x, int y, int width, int height);

    [LibraryImport(WebKit, EntryPoint = "webkit_web_view_new")]
    public static partial IntPtr WebViewNew();

    [LibraryImport(WebKit, EntryPoint = "webkit_web_view_load_uri", StringMarshalling = StringMarshalling.Utf8)]
    public static partial void WebViewLoadUri(IntPtr view, string uri);

    /// <summary>
    /// Returned as a pointer because the view owns the text; a string return type would make the
    /// marshaller free it. Read it with Utf8.
    /// </summary>
    [LibraryImport(WebKit, EntryPoint = "webkit_web_view_get_uri")]
    public static partial IntPtr WebViewGetUri(IntPtr view);

    [LibraryImport(WebKit, EntryPoint = "webkit_web_view_get_settings")]
    public static partial IntPtr WebViewGetSettings(IntPtr view);

    /// <summary>
    /// Null while nothing has been loaded; the response taken from the resource can be null as
    /// well, so check each step before asking for the status.
    /// </summary>
    [LibraryImport(WebKit, EntryPoint = "webkit_web_view_get_main_resource")]
    public static partial IntPtr WebViewGetMainResource(IntPtr view);

    [LibraryImport(WebKit, EntryPoint = "webkit_web_resource_get_response")]
    public static partial IntPtr WebResourceGetResponse(IntPtr resource);

    [LibraryImport(WebKit, EntryPoint = "webkit_uri_response_get_status_code")]
    public static partial uint UriResponseGetStatusCode(IntPtr response);

    [LibraryImport(WebKit, EntryPoint = "webkit_settings_set_enable_javascript")]
    public static partial void SettingsSetEnableJavascript(IntPtr settings, int enabled);

    [LibraryImport(WebKit, EntryPoint = "webkit_settings_set_media_playback_requires_user_gesture")]
    public static partial void SettingsSetMediaPlaybackRequiresUserGesture(IntPtr settings, int required);

    [LibraryImport(WebKit, EntryPoint = "webkit_settings_set_media_playback_allows_inline")]
    public static partial void SettingsSetMediaPlaybackAllowsInline(IntPtr settings, int allowed);

    /// <summary>
    /// Console text then shares stdout with the helper's events, which is why the reader in
    /// WebKitPage tells lines apart by their prefix.
    /// </summary>
    [LibraryImport(WebKit, EntryPoint = "webkit_settings_set_enable_write_console_messages_to_stdout")]
    public static partial void SettingsSetWriteConsoleMessagesToStdout(IntPtr settings, int enabled);

    [LibraryImport(WebKit, EntryPoint = "webkit_web_context_get_default")]
    public static partial IntPtr WebContextGetDefault();

    [LibraryImport(WebKit, EntryPoint = "webkit_web_context_get_cookie_manager")]
    public static partial IntPtr WebContextGetCookieManager(IntPtr context);

    [LibraryImport(WebKit, EntryPoint = "webkit_cookie_manager_set_accept_policy")]
    public static partial void CookieManagerSetAcceptPolicy(IntPtr manager, int policy);

    /// <summary>
    /// First step from a policy decision to its address: decision, action, request, URI. It fits
    /// only navigation and new-window decisions, and the results are borrowed, so they are not
    /// released.
    /// </summary>
    [LibraryImport(WebKit, EntryPoint = "webkit_navigation_policy_decision_get_navigation_action")]
    public static partial IntPtr NavigationPolicyDecisionGetNavigationAction(IntPtr decision);

    [LibraryImport(WebKit, EntryPoint = "webkit_navigation_action_get_request")]
    public static partial IntPtr NavigationActionGetRequest(IntPtr action);

    [LibraryImport(WebKit, EntryPoint = "webkit_uri_request_get_uri")]
    public static partial IntPtr UriRequestGetUri(IntPtr request);

    [LibraryImport(WebKit, EntryPoint = "webkit_policy_decision_ignore")]
    public static partial void PolicyDecisionIgnore(IntPtr decision);

    /// <summary>
    /// The handler is an untyped pointer, so its parameters and return type must match the named
    /// signal exactly; a mismatch shows only at run time.
    /// </summary>
    [LibraryImport(GObject, EntryPoint = "g_signal_connect_data", StringMarshalling = StringMarshalling.Utf8)]
    public static partial nuint GSignalConnectData(IntPtr instance, string signal, IntPtr handler, IntPtr data, IntPtr destroy, int flags);

    /// <summary>
    /// The function runs on the main loop again and again while it returns non-zero; returning 0
    /// removes the timer.
    /// </summary>
    [LibraryImport(GLib, EntryPoint = "g_timeout_add")]
    public static partial uint GTimeoutAdd(uint intervalMilliseconds, delegate* unmanaged<IntPtr, int> function, IntPtr data);

    /// <summary>
    /// Copies the text into a managed string and leaves the native memory to its owner; a null
    /// pointer gives null.
    /// </summary>
    public static string? Utf8(IntPtr text) => text == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(text);
}
