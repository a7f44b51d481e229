using Vexal;

namespace Vantor;

/// <summary>
/// The shell's process-wide settings: server addresses and versions from the remote configuration,
/// screen and platform facts, content-server URLs derived from them, and the per-build values of the
/// packaged text resources (read anew on every access).
/// </summary>
public static partial class AppConst
{
    public const string AppName = "Vantor";
    public const string AppPrefix = AppName + "_";
    public const string LuaBundleTempDir = "TempLua/";
    public const string ExtName = ".vexal3d";

    /// <summary>The content server's base URL, without a trailing "/".</summary>
    public static string UpdateURL = "";
    public static string ServiceURL = "";
    public static string HTTP_URL = "";
    public static string HTTPWebServerURL = "";

    /// <summary>Where a newer app is offered; empty means no app-update check.</summary>
    public static string ApkDownloadUrl = "";
    public static int ServerVersionCode = 0;
    public static bool NeedUpdate = false;
    public static int HallResVersionCode = 1;

    /// <summary>Whether an app upgrade wipes the downloaded resources (set by scripts).</summary>
    public static bool IsNewVersionClearRes = false;

    public static int ScreenWidth = 0;
    public static int ScreenHeight = 0;

    /// <summary>Platform code for scripts.</summary>
    public static int Platform = 1;

    /// <summary>Pointer width of the process in bits; picks the script folder "lua" + this number.</summary>
    public static int PlatformIntPtrSize = 32;

    public static string ProjectName => GetProjectName();

    public static int OperatorId => GetOperatorId();

    public static int PackageID => GetChannelID();

    public static string CurTheme => GetCurTheme();

    /// <summary>The root of the content server's Android tree.</summary>
    public static string WebUrl => UpdateURL + "/Android/";

    /// <summary>The hall package's folder on the content server, one per theme.</summary>
    public static string HallWebUrl => WebUrl + CurTheme + "/";

    /// <summary>A development-tree path below the app's own data folder.</summary>
    public static string FrameworkRoot => Application.DataPath + "/Vantor";
}
