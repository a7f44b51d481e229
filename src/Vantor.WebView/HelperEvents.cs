using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vantor.WebView;

/// <summary>Writes the helper's events to stdout, one JSON object a line starting with {"ev":.</summary>
internal static class HelperEvents
{
    private static readonly object s_lock = new();

    public static void Send(string name, params (string Key, JsonNode? Value)[] fields)
    {
        var line = new JsonObject { ["ev"] = name };
        foreach (var (key, value) in fields)
            line[key] = value;
        var text = line.ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        lock (s_lock)
        {
            Console.Out.WriteLine(text);
            Console.Out.Flush();
        }
    }
}
