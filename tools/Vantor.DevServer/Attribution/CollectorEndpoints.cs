/*
 * Takes batches of attribution events over HTTP, checks them, hands them to the store and lists
 * them again as JSON. A posted batch passes three checks in turn: the body's form, the number of
 * events, then the fields of each event. The first problem found is answered with status 400 and
 * nothing is stored. The attribution answer is fixed except for the adid it echoes.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Vantor.DevServer.Http;

namespace Vantor.DevServer.Attribution;

/// <summary>
/// The attribution collector below /collector: POST /events stores a batch of events, GET /events lists
/// them (of one device with ?adid=), GET /attribution answers every device with the organic attribution.
/// </summary>
internal sealed class CollectorEndpoints(AttributionStore store, HttpErrors errors, Action<string> log)
{
    public const string Route = "/collector";
    public const string Organic = "Organic";
    public const int MaxBatch = 500;

    public sealed record EventsRequest(AttributionStore.StoredEvent[]? Events);

    public void Map(IEndpointRouteBuilder routes)
    {
        var collector = routes.MapGroup(Route);
        collector.MapPost("/events", (Func<HttpContext, Task<IResult>>)Collect);
        collector.MapGet("/events", (HttpContext context) => Results.Json(new { events = store.Events(context.Request.Query["adid"].ToString()) }));
        collector.MapGet("/attribution", (HttpContext context) => Results.Json(new
        {
            adid = context.Request.Query["adid"].ToString(),
            network = Organic,
            trackerName = Organic,
            trackerToken = "",
            campaign = "",
            adgroup = "",
            creative = "",
        }));
    }

    private async Task<IResult> Collect(HttpContext context)
    {
        var (request, problem) = await JsonBody.ReadAsync<EventsRequest>(context).ConfigureAwait(false);
        // The right side runs only while problem is still null, which is when request can be used.
        // The pattern refuses a null array too, so 0 or 501 events fail and 500 pass.
        problem ??= request!.Events is not { Length: > 0 and <= MaxBatch } ? $"send {{\"events\": [...]}} with 1 to {MaxBatch} events" : null;
        problem ??= request!.Events!.Select(Problem).FirstOrDefault(p => p is not null);
        if (problem is not null)
            return errors.Refuse(context, StatusCodes.Status400BadRequest, problem);
        // JSON can leave the parameters null despite their type; the store calls ToJsonString on
        // them, so null becomes an empty object.
        var events = request!.Events!.Select(e => e with { PartnerParameters = e.PartnerParameters ?? [] }).ToList();
        int added = store.Add(events);
        // The first element exists because empty batches were refused above.
        log($"collector: {added} new event(s) of {events.Count} from {events[0].Adid}");
        return Results.Json(new { stored = added });
    }

    private static string? Problem(AttributionStore.StoredEvent e) =>
        string.IsNullOrEmpty(e.Id) || string.IsNullOrEmpty(e.Adid) || string.IsNullOrEmpty(e.Token) || string.IsNullOrEmpty(e.CreatedAt)
            ? "every event needs an \"id\", \"adid\", \"token\" and \"createdAt\""
            : null;
}
