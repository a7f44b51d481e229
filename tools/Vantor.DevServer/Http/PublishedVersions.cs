using System.Globalization;

namespace Vantor.DevServer.Http;

/// <summary>
/// The resource versions of the packages in the content folder, read from their "ResVersion.txt" on
/// every request, so that a rebuilt tree is announced without restarting the server.
/// </summary>
internal sealed class PublishedVersions(string contentFolder)
{
    private const string PlatformFolder = "Android";
    private const string VersionFile = "ResVersion.txt";
    private const string GamePrefix = "Game_";

    /// <summary>The hall's version for the theme, or null when that hall is not published.</summary>
    public int? Hall(string theme) => Read(Path.Combine(contentFolder, PlatformFolder, theme, VersionFile));

    /// <summary>Every published game with its version, by id.</summary>
    public IReadOnlyList<(int Id, int Version)> Games()
    {
        var platform = Path.Combine(contentFolder, PlatformFolder);
        if (!Directory.Exists(platform))
            return [];
        var games = new List<(int, int)>();
        foreach (var folder in Directory.GetDirectories(platform, GamePrefix + "*"))
        {
            if (int.TryParse(Path.GetFileName(folder)[GamePrefix.Length..], NumberStyles.None, CultureInfo.InvariantCulture, out int id)
                && Read(Path.Combine(folder, VersionFile)) is { } version)
                games.Add((id, version));
        }
        return [.. games.OrderBy(g => g.Item1)];
    }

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
