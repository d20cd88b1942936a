using System.Collections;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Routines;
using Hollowmere.Platform;

namespace Hollowmere.Publisher;

/// <summary>
/// Starts the attribution SDK once the SDK facade is initialised, then polls every five seconds
/// for the install attribution and hands a new one to the facade and to analytics.
/// </summary>
public sealed class TarnwickAttribution : Component
{
    public const float POLL_SECONDS = 5f;
    public const int EARLY_POLLS = 5;

    public static TarnwickAttribution? adjustInstance;

    private static readonly WaitRealSeconds PollWait = new(POLL_SECONDS);

    private static IAttributionSdk Sdk => PublisherPlatform.Attribution;

    public static void Init()
    {
        if (adjustInstance != null && !adjustInstance.IsDestroyed) return;
        var holder = new GameObject(PublisherSettings.Current.attribution_receiver);
        GameObject.DontDestroyOnLoad(holder);
        adjustInstance = holder.AddComponent<TarnwickAttribution>();
        adjustInstance.StartRoutine(StartRoutine());
    }

    /// <summary>Tracks an attribution event with one partner parameter.</summary>
    public static void TrackEvent(string token, string key, string value) =>
        Sdk.TrackEvent(new AttributionEvent(token, new Dictionary<string, string> { [key] = value }));

    public static void TrackAdRevenue(AdInfo info) =>
        Sdk.TrackAdRevenue(new AdRevenueReport(Sdk.MediationRevenueSource, info.Revenue, "USD", info.NetworkName, info.Placement));

    private static IEnumerator StartRoutine()
    {
        while (!Tarnwick.initialized) yield return null;
        var appToken = TarnwickRemoteConfig.gameSettings.adjust_id;
        Sdk.AddSessionCallbackParameter("app_version", Tarnwick.appVersion);
        Tarnwick.SendEvent("attribution_start", appToken);
        Sdk.Start(new AttributionConfig(appToken, Production: true, VerboseLog: true, NeedsCost: true,
            ExternalDeviceId: Tarnwick.deviceId, SendInBackground: true));
        adjustInstance?.StartRoutine(PollRoutine());
    }

    private static IEnumerator PollRoutine()
    {
        int tryCount = 0;
        bool gotAttribution = false;
        yield return PollWait;
        while (true)
        {
            if (gotAttribution && tryCount <= EARLY_POLLS) yield break;
            AttributionResult? result = null;
            try { result = Sdk.GetAttribution(); }
            catch (Exception) { /* the SDK's trouble is not the game's; ask again next time */ }
            if (result != null)
            {
                gotAttribution = true;
                if (Tarnwick.source != (result.network ?? "")) Forward(result, tryCount);
            }
            tryCount++;
            yield return PollWait;
        }
    }

    private static void Forward(AttributionResult result, int tryCount)
    {
        try
        {
            Tarnwick.SendAttribution(result.network ?? "", result.campaign ?? "", result.creative ?? "",
                result.trackerToken ?? "", result.adid ?? "", result.adgroup ?? "");
            // The facade stores the values from a routine; the source is set here as well, so a
            // poll in the same frame does not forward the same result twice.
            Tarnwick.source = result.network ?? "";
            var raw = new AttributionRawData
            {
                adid = result.adid ?? "", network = result.network ?? "", adgroup = result.adgroup ?? "",
                campaign = result.campaign ?? "", creative = result.creative ?? "", clickLabel = result.clickLabel ?? "",
                trackerName = result.trackerName ?? "", trackerToken = result.trackerToken ?? "", tryCount = tryCount,
            };
            Tarnwick.SendEvent("conversion_data", TarnwickJson.Serialize(raw));
        }
        catch (Exception) { /* best effort */ }
    }

    protected override void OnDestroy()
    {
        if (adjustInstance == this) adjustInstance = null;
    }
}
