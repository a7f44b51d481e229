using Vexal;

namespace Vantor;

/// <summary>The static utility class of the shell and the scripts.</summary>
public static partial class Util
{
    /// <summary>The root of everything the app downloads and unpacks: the persistent data folder + "/vantor/".</summary>
    public static string DataPath => Application.PersistentDataPath + "/" + AppConst.AppName.ToLowerInvariant() + "/";

    /// <summary>The persistent data folder + "/".</summary>
    public static string RawPath => Application.PersistentDataPath + "/";

    /// <summary>The app's own read-only content: the streaming-assets folder + "/".</summary>
    public static string AppContentPath() => Application.StreamingAssetsPath + "/";

    /// <summary>The streaming-assets folder as a URL for the web loader.</summary>
    public static string streamingAssetsPathWWW => "file://" + Application.StreamingAssetsPath + "/";
}
