/*
 * Turns each .frabel template into a test case and walks its object tree as JSON. Check collects
 * every problem in one shared list instead of stopping at the first, so a failure names all the
 * missing sprites of a template. The atlas files are read from the template's own folder.
 */
using System.Text.Json;

namespace Vantor.Content.Tests;

/// <summary>
/// Every sprite a template names (a sprite widget's sprite, a button's state sprites) is in the atlas
/// the widget uses, found beside the template in its bundle folder. The packer cannot see this: a
/// missing sprite only draws nothing.
/// </summary>
public sealed class TemplateSpriteTests
{
    public static TheoryData<string> Templates => SampleContent.Files(".frabel");

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_named_sprite_is_in_the_atlas(string template)
    {
        var path = SampleContent.PathOf(template);
        using var document = JsonDocument.Parse(File.ReadAllText(path));
        var missing = new List<string>();

        Check(document.RootElement, "", Path.GetDirectoryName(path)!, missing);

        Assert.True(missing.Count == 0, $"{template} names sprites that its atlases lack:\n" + string.Join("\n", missing));
    }

    /// <summary>
    /// Checks one object, then its children. The path grows by "/" and the child's name, so "Icon"
    /// below "Panel" is reported as "/Panel/Icon"; the root's own path is empty.
    /// </summary>
    private static void Check(JsonElement node, string nodePath, string bundleFolder, List<string> missing)
    {
        var components = node.TryGetProperty("components", out var list) ? list.EnumerateArray().ToArray() : [];
        // The object's first UISprite decides the atlas for all its components, buttons included.
        // It is null when the object has none.
        var atlas = components.Where(c => c.GetProperty("type").GetString() == "UISprite")
            .Select(c => c.GetProperty("atlas").GetProperty("$asset").GetString()!).FirstOrDefault();
        foreach (var component in components)
        {
            var names = component.GetProperty("type").GetString() switch
            {
                "UISprite" => ["spriteName"],
                "UIButton" => new[] { "normalSprite", "hoverSprite", "pressedSprite", "disabledSprite" },
                _ => [],
            };
            foreach (var field in names)
            {
                // An absent, null or empty sprite name means that no sprite is named, which is
                // allowed.
                if (!component.TryGetProperty(field, out var value) || value.GetString() is not { Length: > 0 } sprite)
                    continue;
                // Without a sprite widget there is no atlas to look in, so a button naming a
                // sprite here is reported too.
                if (atlas is null)
                    missing.Add($"{nodePath}: {field} \"{sprite}\" on an object without a sprite widget");
                else if (!SpriteNames(bundleFolder, atlas).Contains(sprite))
                    missing.Add($"{nodePath}: {field} \"{sprite}\" is not in the atlas \"{atlas}\"");
            }
        }
        if (node.TryGetProperty("children", out var children))
        {
            foreach (var child in children.EnumerateArray())
                Check(child, nodePath + "/" + child.GetProperty("name").GetString(), bundleFolder, missing);
        }
    }

    private static HashSet<string> SpriteNames(string bundleFolder, string atlas)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(bundleFolder, atlas + ".atlas")));
        // Ordinal comparison makes the case of a sprite's name count.
        return document.RootElement.GetProperty("sprites").EnumerateArray().Select(s => s.GetProperty("name").GetString()!).ToHashSet(StringComparer.Ordinal);
    }
}
