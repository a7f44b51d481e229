using System.Text.Json.Nodes;

namespace Vantor.Desktop.Platform.Attribution;

/// <summary>
/// Events waiting for the collector, one JSON file each in a folder, so that they outlive a restart.
/// Files are written whole (temporary name, then renamed) and taken in the order they were made.
/// </summary>
internal sealed class EventQueue(string folder)
{
    private const string Extension = ".json";
    private long _sequence;

    public string Folder => folder;

    public void Add(JsonObject attributionEvent)
    {
        Directory.CreateDirectory(folder);
        var name = $"{DateTime.UtcNow:yyyyMMddHHmmssfffffff}-{Interlocked.Increment(ref _sequence):D6}-{Guid.NewGuid():N}";
        var temporary = Path.Combine(folder, name + ".tmp");
        File.WriteAllText(temporary, attributionEvent.ToJsonString());
        File.Move(temporary, Path.Combine(folder, name + Extension));
    }

    /// <summary>Up to <paramref name="count"/> of the oldest events with their files; files that are not events are set aside.</summary>
    public IReadOnlyList<(string File, JsonObject Event)> Oldest(int count)
    {
        if (!Directory.Exists(folder))
            return [];
        var taken = new List<(string, JsonObject)>();
        foreach (var file in Directory.GetFiles(folder, "*" + Extension).Order(StringComparer.Ordinal))
        {
            if (taken.Count == count)
                break;
            try
            {
                if (System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file)) is JsonObject item)
                {
                    taken.Add((file, item));
                    continue;
                }
            }
            catch (System.Text.Json.JsonException)
            {
            }
            File.Move(file, file + ".broken", overwrite: true);
        }
        return taken;
    }

    public void Remove(IEnumerable<string> files)
    {
        foreach (var file in files)
            File.Delete(file);
    }

    public int Count => Directory.Exists(folder) ? Directory.GetFiles(folder, "*" + Extension).Length : 0;
}
