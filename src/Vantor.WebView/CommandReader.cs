using System.Collections.Concurrent;
using System.Text.Json.Nodes;

namespace Vantor.WebView;

/// <summary>Reads the game's commands from stdin on its own thread; the GTK loop takes them from <see cref="Pending"/>.</summary>
internal sealed class CommandReader
{
    public ConcurrentQueue<JsonObject> Pending { get; } = new();

    /// <summary>True once stdin closed: the game is gone or let the view go.</summary>
    public volatile bool Ended;

    public void Start()
    {
        var thread = new Thread(Read) { IsBackground = true, Name = "commands" };
        thread.Start();
    }

    private void Read()
    {
        string? line;
        while ((line = Console.In.ReadLine()) is not null)
        {
            try
            {
                if (JsonNode.Parse(line) is JsonObject command)
                    Pending.Enqueue(command);
            }
            catch (System.Text.Json.JsonException e)
            {
                Console.Error.WriteLine($"vantor-webview: a command is not JSON ({e.Message}): {line}");
            }
        }
        Ended = true;
    }
}
