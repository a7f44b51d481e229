using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Vantor.Pack;

/// <summary>Finds the line of a template's node (by its path of names, as template errors give it) or of an asset reference.</summary>
public static class TemplateLines
{
    /// <summary>The 1-based line where the node at <paramref name="nodePath"/> ("" for the root, "A/B" below) starts, or null.</summary>
    public static int? OfNode(string json, string nodePath)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                return null;
            var offsets = new Dictionary<string, long>(StringComparer.Ordinal);
            Collect(ReadNode(ref reader), "", offsets);
            return offsets.TryGetValue(nodePath, out var offset) ? LineAt(bytes, offset) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The 1-based line of the first {"$asset": name} reference, or null.</summary>
    public static int? OfAssetReference(string json, string assetName)
    {
        var match = Regex.Match(json, "\"\\$asset\"\\s*:\\s*\"" + Regex.Escape(assetName) + "\"");
        return match.Success ? json[..match.Index].Count(c => c == '\n') + 1 : null;
    }

    private sealed record Node(long Start, string Name, List<Node> Children);

    /// <summary>Reads one node object, the reader on its start: its offset, name ("Node" when unnamed) and child nodes.</summary>
    private static Node ReadNode(ref Utf8JsonReader reader)
    {
        long start = reader.TokenStartIndex;
        string name = "Node";
        var children = new List<Node>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var property = reader.GetString();
            reader.Read();
            if (property == "name" && reader.TokenType == JsonTokenType.String)
            {
                name = reader.GetString() ?? "";
            }
            else if (property == "children" && reader.TokenType == JsonTokenType.StartArray)
            {
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    if (reader.TokenType == JsonTokenType.StartObject)
                        children.Add(ReadNode(ref reader));
                    else
                        reader.Skip();
                }
            }
            else
            {
                reader.Skip();
            }
        }
        return new Node(start, name, children);
    }

    /// <summary>Paths as template errors name them: "" for the root, then names joined by "/"; the first of equal paths wins.</summary>
    private static void Collect(Node node, string path, Dictionary<string, long> offsets)
    {
        offsets.TryAdd(path, node.Start);
        foreach (var child in node.Children)
            Collect(child, path.Length == 0 ? child.Name : $"{path}/{child.Name}", offsets);
    }

    private static int LineAt(byte[] bytes, long offset) => bytes.AsSpan(0, (int)offset).Count((byte)'\n') + 1;
}
