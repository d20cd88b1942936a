namespace Hollowmere.Platform;

/// <summary>
/// Stand-in for the attribution SDK on the desktop: it remembers what it was told and answers
/// with the attribution it was given (none by default, as for an install nobody referred).
/// </summary>
public sealed class LocalAttributionSdk : IAttributionSdk
{
    public string MediationRevenueSource => "local_mediation";

    public Dictionary<string, string> SessionParameters { get; } = new();
    public AttributionConfig? StartedWith { get; private set; }
    public List<AttributionEvent> Events { get; } = new();
    public List<AdRevenueReport> Revenue { get; } = new();

    /// <summary>What <see cref="GetAttribution"/> answers once started.</summary>
    public AttributionResult? Attribution { get; set; }

    public int AttributionQueries { get; private set; }

    public void AddSessionCallbackParameter(string key, string value) => SessionParameters[key] = value;

    public void Start(AttributionConfig config) => StartedWith = config;

    public AttributionResult? GetAttribution()
    {
        AttributionQueries++;
        return StartedWith == null ? null : Attribution;
    }

    public void TrackEvent(AttributionEvent e) => Events.Add(e);

    public void TrackAdRevenue(AdRevenueReport report)
    {
        if (Revenue.Count >= 1024) Revenue.RemoveRange(0, 512);
        Revenue.Add(report);
    }
}
