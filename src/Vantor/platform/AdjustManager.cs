/*
 * Passes the scripts' attribution calls on to the service that the host supplies through
 * AttributionServices. Init starts that service and then asks it for the advertising id, which
 * arrives through a callback and fills the two fields that the id getters read. An event's JSON
 * parameters are checked and turned into a dictionary before the service is asked to track
 * anything. The other service calls go straight through, and a run without a service makes them
 * throw.
 */
using System.Globalization;
using System.Text.Json;
using Vexal;

namespace Vantor;

/// <summary>Starts the attribution service with the scripts' settings, reports events and revenue, and gives the scripts the attribution and advertising id.</summary>
public sealed class AdjustManager : Singleton<AdjustManager>
{
    private string _appToken = "";
    private string _cachedGoogleAdId = "";
    /// <summary>
    /// Set by the id callback, not by the start of the service: after a first Init it stays false
    /// if the id comes back empty or the request fails. A later failed request leaves the earlier
    /// id and this flag as they were.
    /// </summary>
    private bool _isInitialized;

    protected override void Awake() => Scenode.KeepAcrossLoads(Scenode);

    /// <summary>
    /// Looked up at each use and not kept, so a service set by the host after this object was
    /// created is still found.
    /// </summary>
    private static IAttributionService Service => AttributionServices.Service
        ?? throw new InvalidOperationException("This run has no attribution service; the host sets AttributionServices.Service at start-up.");

    /// <param name="environmentIndex">0 sandbox, 1 production.</param>
    public void Init(string appToken, int environmentIndex, bool isSendInBackground, int logLevel)
    {
        _appToken = appToken;
        // Only 1 selects production; any other number, such as 2 or -1, falls back to the sandbox.
        var environment = environmentIndex == 1 ? AttributionEnvironment.Production : AttributionEnvironment.Sandbox;
        var service = Service;
        service.Start(new AttributionConfig(appToken, environment, isSendInBackground, logLevel, attributionChangedDelegate));
        service.RequestAdvertisingId(id =>
        {
            if (string.IsNullOrEmpty(id))
            {
                Debug.Log("未能获取 Google Ad ID");
                return;
            }
            _cachedGoogleAdId = id;
            _isInitialized = true;
            Debug.Log("获取到的 Google Ad ID: " + id);
        }, e => Debug.LogError("GetGoogleAdId error: " + e.Message));
    }

    /// <param name="paramJson">Empty, or a JSON object whose members are all texts: the event's partner parameters.</param>
    /// <exception cref="ArgumentException"><paramref name="paramJson"/> is not such an object; nothing is tracked.</exception>
    public void SendAdjustNormalEvent(string trackName, string paramJson) =>
        Service.TrackEvent(new AttributionEvent(trackName, PartnerParameters(paramJson)));

    public void SendAdjustRevenueEvent(string trackName, float productPrice, string productType)
    {
        // Revenue events carry no partner parameters, hence the empty dictionary.
        Service.TrackEvent(new AttributionEvent(trackName, new Dictionary<string, string>(), productPrice, productType));
        Debug.Log("revenue event productPrice:" + productPrice.ToString(CultureInfo.InvariantCulture) + ",productType:" + productType);
    }

    public string GetAdid() => Service.Adid;

    public AttributionRecord? GetAttribution()
    {
        // Without an attribution the caller gets null and nothing is logged.
        if (Service.Attribution is not { } attribution)
            return null;
        Debug.Log("Adjust adgroup:" + attribution.Adgroup);
        Debug.Log("Adjust adid:" + attribution.Adid);
        Debug.Log("Adjust campaign:" + attribution.Campaign);
        Debug.Log("Adjust clickLabel:" + attribution.ClickLabel);
        Debug.Log("Adjust costAmount:" + attribution.CostAmount?.ToString(CultureInfo.InvariantCulture));
        Debug.Log("Adjust costCurrency:" + attribution.CostCurrency);
        Debug.Log("Adjust costType:" + attribution.CostType);
        Debug.Log("Adjust creative:" + attribution.Creative);
        Debug.Log("Adjust fbInstallReferrer:" + attribution.FbInstallReferrer);
        Debug.Log("Adjust network:" + attribution.Network);
        Debug.Log("Adjust trackerName:" + attribution.TrackerName);
        Debug.Log("Adjust trackerToken:" + attribution.TrackerToken);
        return attribution;
    }

    public bool IsEnabled() => Service.Enabled;

    public void SetEnabled(bool enable) => Service.Enabled = enable;

    /// <summary>Always empty: there is no advertising identifier for vendors here.</summary>
    public string GetIDFA() => "";

    public string GetCachedGoogleAdId() => _cachedGoogleAdId;

    public bool IsGoogleAdIdInitialized() => _isInitialized;

    /// <summary>
    /// Handed to the service in Init. It only logs the change and stores nothing, so scripts read
    /// the record through GetAttribution.
    /// </summary>
    public void attributionChangedDelegate(AttributionRecord attribution) => Debug.Log("Attribution changed(归因变更)");

    /// <summary>
    /// {"a":"1"} gives one entry, while {"a":1} throws because the value is a number. Null or empty
    /// text gives no entries, but a single space counts as malformed JSON and throws.
    /// </summary>
    private static Dictionary<string, string> PartnerParameters(string paramJson)
    {
        var parameters = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(paramJson))
            return parameters;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(paramJson);
        }
        catch (JsonException e)
        {
            // Turns the parser's exception into the same type as the shape errors below, so
            // callers have one type to catch.
            throw new ArgumentException($"The event parameters are not JSON ({e.Message}); pass an object of text values, or an empty text.", nameof(paramJson));
        }
        using (document)
        {
            // Texts such as [] or null parse as valid JSON, and EnumerateObject would throw
            // InvalidOperationException on them.
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new ArgumentException("The event parameters must be a JSON object of text values, not " + document.RootElement.ValueKind + ".", nameof(paramJson));
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.String)
                    throw new ArgumentException($"The event parameter \"{member.Name}\" is a {member.Value.ValueKind}; every value must be a text.", nameof(paramJson));
                // The indexer lets the last duplicate win: {"a":"1","a":"2"} leaves a = 2, where
                // Add would throw. GetString yields a separate string, so the result stays usable
                // after the document is disposed.
                parameters[member.Name] = member.Value.GetString()!;
            }
        }
        return parameters;
    }
}
