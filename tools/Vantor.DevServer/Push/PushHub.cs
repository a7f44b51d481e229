using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using System.Threading.Channels;

namespace Vantor.DevServer.Push;

/// <summary>
/// The push service's state, in memory: each registered token's topics and its open message streams.
/// A message sent to a topic reaches the streams open at that moment; devices re-register their topics
/// when they reconnect, so a restarted server learns them again. Safe to use from several threads.
/// </summary>
public sealed class PushHub
{
    private readonly ConcurrentDictionary<string, Device> _devices = new(StringComparer.Ordinal);

    private sealed class Device
    {
        public readonly HashSet<string> Topics = new(StringComparer.Ordinal);
        public readonly List<Channel<string>> Streams = [];
    }

    public void Register(string token, IEnumerable<string> topics)
    {
        var device = _devices.GetOrAdd(token, _ => new Device());
        lock (device)
            device.Topics.UnionWith(topics);
    }

    public bool IsRegistered(string token) => _devices.ContainsKey(token);

    /// <summary>False when the token is not registered.</summary>
    public bool Subscribe(string token, string topic, bool subscribe)
    {
        if (!_devices.TryGetValue(token, out var device))
            return false;
        lock (device)
        {
            if (subscribe)
                device.Topics.Add(topic);
            else
                device.Topics.Remove(topic);
        }
        return true;
    }

    /// <summary>A new stream of the token's messages (as JSON texts); null when the token is not registered. Close it with <paramref name="close"/>.</summary>
    public ChannelReader<string>? Open(string token, out Action close)
    {
        close = () => { };
        if (!_devices.TryGetValue(token, out var device))
            return null;
        var stream = Channel.CreateUnbounded<string>();
        lock (device)
            device.Streams.Add(stream);
        close = () =>
        {
            lock (device)
                device.Streams.Remove(stream);
            stream.Writer.TryComplete();
        };
        return stream.Reader;
    }

    /// <summary>Sends a message to every open stream of the devices subscribed to <paramref name="topic"/>; returns how many devices got it.</summary>
    public int Send(string topic, string title, string body, JsonObject? data)
    {
        var message = new JsonObject { ["topic"] = topic, ["title"] = title, ["body"] = body, ["data"] = data?.DeepClone() ?? new JsonObject() }.ToJsonString();
        int reached = 0;
        foreach (var device in _devices.Values)
        {
            lock (device)
            {
                if (!device.Topics.Contains(topic) || device.Streams.Count == 0)
                    continue;
                foreach (var stream in device.Streams)
                    stream.Writer.TryWrite(message);
                reached++;
            }
        }
        return reached;
    }

    public IReadOnlyCollection<string> TopicsOf(string token)
    {
        if (!_devices.TryGetValue(token, out var device))
            return [];
        lock (device)
            return [.. device.Topics];
    }
}
