using System.Globalization;

namespace Vantor.DevServer.Http;

/// <summary>
/// The hall's resource version in the content folder, read from its "ResVersion.txt" on every request,
/// so that a rebuilt tree is announced without restarting the server.
/// </summary>
internal sealed class PublishedVersions(string contentFolder)
{
    private const string PlatformFolder = "Android";
    private const string VersionFile = "ResVersion.txt";

    /// <summary>The hall's version for the theme, or null when that hall is not published.</summary>
    public int? Hall(string theme) => Read(Path.Combine(contentFolder, PlatformFolder, theme, VersionFile));

    private static int? Read(string path)
    {
        try
        {
            return File.Exists(path) && int.TryParse(File.ReadAllText(path).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int version) ? version : null;
        }
        catch (IOException)
        {
            return null;
        }
    }
}
