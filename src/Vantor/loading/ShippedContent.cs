using Vexal;

namespace Vantor;

/// <summary>Files of the app's shipped content (the streaming-assets folder), addressed for the web loader.</summary>
public static class ShippedContent
{
    public const string ServerList = "Config/config.xml";
    public const string LoadingBackground = "Res/LoadingBG.png";

    /// <summary>The desktop URL of a shipped file: "file://" + the streaming-assets folder + "/" + <paramref name="relativePath"/>.</summary>
    public static string Url(string relativePath) => "file://" + Application.StreamingAssetsPath + "/" + relativePath;
}
