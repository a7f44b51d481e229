using System.Text.Json;

namespace Vantor.Desktop.Tests.Demo;

/// <summary>
/// Where an object of a sample-content template lands in the 1280x720 window: the template root at
/// the centre (a UI root fitting 1280 × 720 units), each object's local position added along the path (the
/// sample templates are unscaled and unrotated).
/// </summary>
internal static class TemplateLayout
{
    /// <param name="template">The template file, below the repository's content folder.</param>
    /// <param name="path">"/"-separated object names below the template root.</param>
    public static (int X, int Y) ScreenPoint(string template, string path) => ScreenPoint(template, path, 1280, 720);

    /// <summary>The point in a window of <paramref name="width"/> × <paramref name="height"/>, whose UI root fits 1280 × 720 units into it.</summary>
    public static (int X, int Y) ScreenPoint(string template, string path, int width, int height)
    {
        var node = JsonDocument.Parse(File.ReadAllText(Path.Combine(DemoContentFolder.Repository, template))).RootElement;
        double x = 0, y = 0;
        foreach (var name in path.Split('/'))
        {
            node = node.GetProperty("children").EnumerateArray().First(c => c.GetProperty("name").GetString() == name);
            if (node.TryGetProperty("transform", out var transform) && transform.TryGetProperty("position", out var position))
            {
                x += position[0].GetDouble();
                y += position[1].GetDouble();
            }
        }
        double k = Math.Min(width / 1280.0, height / 720.0);
        return ((int)Math.Round(width / 2.0 + x * k), (int)Math.Round(height / 2.0 - y * k));
    }
}
