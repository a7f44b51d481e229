namespace Vexal;

public enum AttributionEnvironment
{
    Sandbox,
    Production,
}

/// <summary>How a service is configured when it starts: app token, environment, background sending, log level, and the attribution callback.</summary>
public sealed record AttributionConfig(string AppToken, AttributionEnvironment Environment, bool SendInBackground, int LogLevel, Action<AttributionRecord>? AttributionChanged);

/// <summary>An event to track: its token, partner parameters and, for revenue, the amount and currency.</summary>
public sealed record AttributionEvent(string Token, IReadOnlyDictionary<string, string> PartnerParameters, double? Revenue = null, string? Currency = null);

/// <summary>Where an install came from, as the attribution service reports it.</summary>
public sealed record AttributionRecord
{
    public string Adgroup { get; init; } = "";
    public string Adid { get; init; } = "";
    public string Campaign { get; init; } = "";
    public string ClickLabel { get; init; } = "";
    public double? CostAmount { get; init; }
    public string CostCurrency { get; init; } = "";
    public string CostType { get; init; } = "";
    public string Creative { get; init; } = "";
    public string FbInstallReferrer { get; init; } = "";
    public string Network { get; init; } = "";
    public string TrackerName { get; init; } = "";
    public string TrackerToken { get; init; } = "";
}

/// <summary>An attribution service: events, the device's id, its attribution and the advertising id. Callbacks may arrive on the service's threads.</summary>
public interface IAttributionService
{
    void Start(AttributionConfig config);

    void TrackEvent(AttributionEvent attributionEvent);

    /// <summary>The device's id at the service; empty before <see cref="Start"/>.</summary>
    string Adid { get; }

    /// <summary>The current attribution; null until the service has one.</summary>
    AttributionRecord? Attribution { get; }

    bool Enabled { get; set; }

    /// <summary>Asks for the advertising id; <paramref name="done"/> gets it (empty when the device has none), <paramref name="failed"/> the failure.</summary>
    void RequestAdvertisingId(Action<string> done, Action<Exception> failed);
}

/// <summary>The attribution service the host provides; null when there is none.</summary>
public static class AttributionServices
{
    public static IAttributionService? Service { get; set; }
}
