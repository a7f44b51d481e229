using Vexal;

namespace Vantor.Desktop.Platform;

/// <summary>The app's identity as packaged: its package name, channel ("ChannelConfig") and version text ("VersionInfo", "code|name").</summary>
internal static class PackagedAppFacts
{
    public const string PackageName = "com.vantor.desktop";
    public const string ChannelResource = "ChannelConfig";
    public const string VersionResource = "VersionInfo";

    /// <exception cref="InvalidOperationException">The resource is not packaged.</exception>
    public static string Read(string resource) =>
        Resources.Load<TextAsset>(resource)?.Text.Trim() ?? throw new InvalidOperationException(
            $"The packaged text resource \"{resource}\" is missing; add Resources/{resource}.txt to the app.");
}
