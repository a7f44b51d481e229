/*
 * Records app events as JSON items in a disk queue and delivers them to a collector over HTTP.
 * TrackEvent runs on the caller's thread: it adds the item and signals _wake. The sender thread
 * runs SendOrWait, which first fetches the attribution if it is still missing, then posts batches
 * until the queue is drained, then sleeps until woken. Items leave the disk only after a success
 * status, so a failed post is repeated with the same event ids. Start must come before TrackEvent,
 * or events are dropped with a warning.
 */
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantor.Desktop.Platform.Push;
using Vexal;

namespace Vantor.Desktop.Platform.Attribution;

/// <summary>
/// Attribution through the development server's collector: events go to a queue on disk and a sender thread
/// posts them in batches, keeping them while the collector cannot be reached; the attribution comes from
/// the collector once it answers. The device id is stable for the machine. There is no advertising id.
/// </summary>
internal sealed class CollectorAttribution : IAttributionService, IDisposable
{
    public const int BatchSize = 50;
    private static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Null when the deployment names no collector; the sender thread is then not started, so the
    /// sending methods may rely on it being set.
    /// </summary>
    private readonly Uri? _collector;
    private readonly EventQueue _queue;
    private readonly ReconnectDelay _delay;
    private readonly ServiceThread _sender = new("attribution", RequestTimeout);
    /// <summary>
    /// A signal stays set until a wait consumes it, so an event added between the last queue check
    /// and the wait still wakes the sender at once.
    /// </summary>
    private readonly AutoResetEvent _wake = new(false);
    private AttributionConfig? _config;
    private bool _toldNoCollector;
    /// <summary>
    /// Written by the sender thread and read by callers on other threads, hence volatile.
    /// </summary>
    private volatile AttributionRecord? _attribution;

    /// <param name="collectorUrl">The collector's base address; empty when the deployment has none.</param>
    /// <param name="deviceId">This device's id at the collector.</param>
    public CollectorAttribution(string collectorUrl, string queueFolder, string deviceId, ReconnectDelay? delay = null)
    {
        // The single closing slash matters when relative addresses are resolved: from "base/api"
        // the last segment would be replaced, while "base/api/" keeps it and gives
        // "base/api/collector/events".
        _collector = collectorUrl.Length > 0 ? new Uri(collectorUrl.TrimEnd('/') + "/") : null;
        _queue = new EventQueue(queueFolder);
        Adid = deviceId;
        _delay = delay ?? new ReconnectDelay(TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(60));
    }

    public string Adid { get; }

    public AttributionRecord? Attribution => _attribution;

    public bool Enabled { get; set; } = true;

    /// <summary>Events on disk not yet taken by the collector.</summary>
    public int Pending => _queue.Count;

    public void Start(AttributionConfig config)
    {
        // The exchange lets only the first call start the thread, even when two calls race. A
        // later call still stores its config, which the following events then use.
        if (Interlocked.Exchange(ref _config, config) is not null)
            return;
        if (_collector is null)
        {
            TellNoCollector();
            return;
        }
        _sender.Start(SendOrWait);
    }

    public void TrackEvent(AttributionEvent attributionEvent)
    {
        // Switching off drops new events only; those already on disk are still sent.
        if (!Enabled)
            return;
        if (_config is not { } config)
        {
            Debug.LogWarning($"Attribution: the event \"{attributionEvent.Token}\" came before the service started (Init); it was not recorded.");
            return;
        }
        if (_collector is null)
        {
            TellNoCollector();
            return;
        }
        // The id and time are fixed here, not at sending, so an event that waits on disk keeps
        // both.
        var item = new JsonObject
        {
            ["id"] = Guid.NewGuid().ToString("N"),
            ["adid"] = Adid,
            ["appToken"] = config.AppToken,
            ["environment"] = config.Environment.ToString().ToLowerInvariant(),
            ["token"] = attributionEvent.Token,
            ["partnerParameters"] = new JsonObject(attributionEvent.PartnerParameters.Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
            ["createdAt"] = DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture),
        };
        // Events without revenue carry neither field; revenue without a currency gets an empty
        // one.
        if (attributionEvent.Revenue is { } revenue)
        {
            item["revenue"] = revenue;
            item["currency"] = attributionEvent.Currency ?? "";
        }
        // Added before the signal, so the woken sender finds the event in the queue.
        _queue.Add(item);
        _wake.Set();
    }

    /// <summary>
    /// Answers at once on the caller's thread with an empty id; failed is not called.
    /// </summary>
    public void RequestAdvertisingId(Action<string> done, Action<Exception> failed) => done("");

    private void TellNoCollector()
    {
        // Start and TrackEvent both come here, and this flag keeps the warning from repeating with
        // each event.
        if (_toldNoCollector)
            return;
        _toldNoCollector = true;
        Debug.LogWarning("Attribution: the deployment names no collector (\"attributionCollectorUrl\"); events are not recorded.");
    }

    private void SendOrWait()
    {
        try
        {
            // Asked again on each pass until it succeeds. A failure here skips to the catch, so no
            // events are sent in that pass.
            if (_attribution is null)
                FetchAttribution();
            // Empties the queue batch by batch: 120 events go as 50, 50 and 20, and the short
            // batch ends the loop.
            while (SendBatch())
            {
            }
            // Reached only when the whole pass succeeded, so the next outage starts again from the
            // first delay.
            _delay.Reset();
            WaitHandle.WaitAny([_wake, _sender.Stopping.WaitHandle]);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or AttributionCollectorException)
        {
            // Stopping cancels a running request, which also ends up here; that is not an outage
            // and gets no warning.
            if (_sender.IsStopping)
                return;
            var wait = _delay.Next();
            Debug.LogWarning($"Attribution: the collector at {_collector} cannot take events now ({e.Message}); {_queue.Count} wait on disk, trying again in {wait.TotalSeconds:0} s.");
            // Waits for the stop signal but not for _wake, so new events cannot cut the delay
            // short and flood a collector that is down.
            WaitHandle.WaitAny([_sender.Stopping.WaitHandle], wait);
        }
    }

    private void FetchAttribution()
    {
        // Blocks, which holds up only the sender thread. A JSON null becomes an exception that
        // SendOrWait catches, so it is retried like an outage.
        var answer = _sender.Http.GetFromJsonAsync<JsonObject>(new Uri(_collector!, "collector/attribution?adid=" + Uri.EscapeDataString(Adid)), _sender.Stopping).GetAwaiter().GetResult()
            ?? throw new AttributionCollectorException("the collector sent no attribution");
        var record = new AttributionRecord
        {
            Adid = Adid,
            Network = (string?)answer["network"] ?? "",
            TrackerName = (string?)answer["trackerName"] ?? "",
            TrackerToken = (string?)answer["trackerToken"] ?? "",
            Campaign = (string?)answer["campaign"] ?? "",
            Adgroup = (string?)answer["adgroup"] ?? "",
            Creative = (string?)answer["creative"] ?? "",
        };
        // Stored before the callback, so a handler that reads Attribution sees the new record. The
        // handler runs on the sender thread.
        _attribution = record;
        _config?.AttributionChanged?.Invoke(record);
    }

    /// <summary>Posts the oldest batch; true when one was taken and more may wait.</summary>
    private bool SendBatch()
    {
        var batch = _queue.Oldest(BatchSize);
        if (batch.Count == 0)
            return false;
        // A JsonNode can have only one parent, so each event is cloned before it joins the array.
        var body = new JsonObject { ["events"] = new JsonArray([.. batch.Select(b => (JsonNode)b.Event.DeepClone())]) };
        using var response = _sender.Http.PostAsJsonAsync(new Uri(_collector!, "collector/events"), body, _sender.Stopping).GetAwaiter().GetResult();
        // Throwing before Remove keeps the batch's files for the next try.
        if (!response.IsSuccessStatusCode)
            throw new AttributionCollectorException($"the collector answered {(int)response.StatusCode}");
        _queue.Remove(batch.Select(b => b.File));
        // A full batch suggests more are waiting. With exactly 50 events this costs one more look,
        // which finds the queue empty and returns false.
        return batch.Count == BatchSize;
    }

    public void Dispose() => _sender.Dispose();
}

/// <summary>
/// Stands for an unusable answer from the collector; SendOrWait handles it like a network failure,
/// with a delay and another try.
/// </summary>
internal sealed class AttributionCollectorException(string message) : Exception(message);
