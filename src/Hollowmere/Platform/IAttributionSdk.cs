namespace Hollowmere.Platform;

/// <summary>The attribution SDK: start it, ask for the install attribution, track events and ad revenue.</summary>
public interface IAttributionSdk
{
    /// <summary>The mediation source name this SDK expects with revenue from the ad mediation SDK.</summary>
    string MediationRevenueSource { get; }

    void AddSessionCallbackParameter(string key, string value);
    void Start(AttributionConfig config);

    /// <summary>The attribution known so far, or null.</summary>
    AttributionResult? GetAttribution();

    void TrackEvent(AttributionEvent e);
    void TrackAdRevenue(AdRevenueReport report);
}
