/*
 * Reacts to the ad SDK's interstitial, rewarded and banner events: it updates the shared fetch and
 * show state, answers the waiting callbacks and reports to analytics. The Register methods
 * subscribe the handlers, guarded by one flag per ad kind. A loaded full-screen ad is marked as
 * fetched; one that closes or fails to display first answers its pending callback and then starts
 * the retry routine. Paid events also go to TarnwickAttribution. The context builders write the
 * JSON text for the reports by hand, and Reset puts the shared state back to its starting values.
 */
using System.Globalization;
using System.Text;
using Hollowmere.Platform;

namespace Hollowmere.Publisher;

public static partial class TarnwickAds
{
    /// <summary>
    /// Subscribing the same handler twice would run it twice per SDK event and double its analytics
    /// and revenue reports, so each Register method sets its flag and returns early from then on.
    /// </summary>
    private static bool _interstitialHandlers, _rewardedHandlers, _bannerHandlers;

    private static void RegisterInterstitialHandlers()
    {
        if (_interstitialHandlers) return;
        _interstitialHandlers = true;
        Sdk.InterstitialLoaded += OnInterstitialLoaded;
        Sdk.InterstitialLoadFailed += OnInterstitialLoadFailed;
        Sdk.InterstitialDisplayFailed += OnInterstitialDisplayFailed;
        Sdk.InterstitialDisplayed += OnInterstitialDisplayed;
        Sdk.InterstitialHidden += OnInterstitialHidden;
        Sdk.InterstitialRevenuePaid += OnInterstitialRevenuePaid;
    }

    private static void RegisterRewardedHandlers()
    {
        if (_rewardedHandlers) return;
        _rewardedHandlers = true;
        Sdk.RewardedLoaded += OnRewardedLoaded;
        Sdk.RewardedLoadFailed += OnRewardedLoadFailed;
        Sdk.RewardedDisplayFailed += OnRewardedDisplayFailed;
        Sdk.RewardedRewardReceived += OnRewardedRewardReceived;
        Sdk.RewardedHidden += OnRewardedHidden;
        Sdk.RewardedRevenuePaid += OnRewardedRevenuePaid;
    }

    /// <summary>
    /// Banner events only produce reports; unlike the other two kinds, their handlers change no
    /// fetch or show state.
    /// </summary>
    private static void RegisterBannerHandlers()
    {
        if (_bannerHandlers) return;
        _bannerHandlers = true;
        Sdk.BannerRevenuePaid += OnBannerRevenuePaid;
        Sdk.BannerLoadFailed += OnBannerLoadFailed;
    }

    // ---- interstitial -------------------------------------------------------------------------

    private static void OnInterstitialLoaded(string unit, AdInfo info)
    {
        // A successful load ends the fetch and puts the fetch count back to 0. The placement
        // argument below is empty; the ad's own details travel in the context.
        interstitialFetching = false;
        interstitialFetched = true;
        interstitialFetchCount = 0;
        Tarnwick.SendAdEvent("int_loaded", "", info.NetworkName, info.NetworkPlacement, info.Revenue, LoadedContext(info), true);
        Tarnwick.SendEvent("waterfall_info_int_loaded", WaterfallList(info.NetworkResponses));
    }

    private static void OnInterstitialLoadFailed(string unit, AdError error)
    {
        // Unlike a failed display, a failed load runs no callback and starts no retry from here.
        interstitialFetching = interstitialFetched = false;
        Tarnwick.SendAdEvent("int_not_loaded", "", ErrorContext(error), true);
        Tarnwick.SendEvent("waterfall_info_int_not_loaded", WaterfallList(error.NetworkResponses));
        interstitial_placement = "";
    }

    private static void OnInterstitialDisplayFailed(string unit, AdError error, AdInfo info)
    {
        // The caller is released although no ad was seen. This callback takes no result, so it
        // cannot tell a failed display from a normal close.
        RunCloseCallback();
        interstitialFetching = interstitialFetched = false;
        StartRetry(InterstitialRetryRoutine);
    }

    private static void OnInterstitialDisplayed(string unit, AdInfo info)
    {
        // Holds a moment, not a duration. It is set here and again on close, so an ad shown at 100
        // and closed at 130 leaves 130, and time spent watching is not counted.
        timeSinceLastInterstitial = Now;
        Tarnwick.SendAdEvent("int_shown", interstitial_placement, info.NetworkName, info.NetworkPlacement, info.Revenue, interstitial_placement, false);
    }

    private static void OnInterstitialHidden(string unit, AdInfo info)
    {
        RunCloseCallback();
        timeSinceLastInterstitial = Now;
        StartRetry(InterstitialRetryRoutine);
    }

    private static void OnInterstitialRevenuePaid(string unit, AdInfo info)
    {
        // The placement comes from the shared field, not from the SDK's info, so the field must
        // still hold the shown ad's placement when this event arrives.
        Tarnwick.SendAdEvent("int_paid", interstitial_placement, info.NetworkName, info.NetworkPlacement, info.Revenue, interstitial_placement, false);
        TarnwickAttribution.TrackAdRevenue(info);
    }

    private static void RunCloseCallback()
    {
        // The field is cleared before the call, so a callback that shows another ad can store a
        // new callback without having it wiped afterwards. A second closing event finds null and
        // does nothing.
        var callback = CloseInterstitialCallback;
        CloseInterstitialCallback = null;
        callback?.Invoke();
    }

    // ---- rewarded -----------------------------------------------------------------------------

    private static void OnRewardedLoaded(string unit, AdInfo info)
    {
        rewardedFetching = false;
        rewardedFetched = true;
        rewardedFetchCount = 0;
        Tarnwick.SendAdEvent("rew_loaded", "", info.NetworkName, info.NetworkPlacement, info.Revenue, LoadedContext(info), true);
        Tarnwick.SendEvent("waterfall_info_rew_loaded", WaterfallList(info.NetworkResponses));
    }

    private static void OnRewardedLoadFailed(string unit, AdError error)
    {
        rewardedFetching = rewardedFetched = false;
        Tarnwick.SendAdEvent("rew_not_loaded", "", ErrorContext(error), true);
        Tarnwick.SendEvent("waterfall_info_rew_not_loaded", WaterfallList(error.NetworkResponses));
        rewarded_placement = "";
    }

    private static void OnRewardedDisplayFailed(string unit, AdError error, AdInfo info)
    {
        // False tells the caller that nothing was earned; without this answer a caller waiting for
        // the result would go on waiting after a failed display.
        RunRewardedCallback(false);
        rewardedFetched = rewardedShowing = false;
        StartRetry(RewardedRetryRoutine);
    }

    private static void OnRewardedRewardReceived(string unit, AdInfo info)
    {
        // Only notes that the reward was earned. The caller hears of it when the ad closes,
        // through OnRewardedHidden.
        rewarded = true;
        Tarnwick.SendAdEvent("rew_shown", rewarded_placement, info.NetworkName, info.NetworkPlacement, info.Revenue, rewarded_placement, false);
    }

    private static void OnRewardedHidden(string unit, AdInfo info)
    {
        // Passes on what OnRewardedRewardReceived noted, so that event has to come before this one
        // for the caller to get true. The callback runs before rewardedShowing is cleared and
        // before the retry starts.
        RunRewardedCallback(rewarded);
        float now = Now;
        var config = TarnwickRemoteConfig.adsConfig;
        // Set when the wait after this ad would end later than the wait after the start. With
        // after_start 60 and after_rewarded 30, closing at 40 gives 70 and sets the flag; closing
        // at 30 gives exactly 60 and does not.
        if (now + config.after_rewarded > config.after_start) _skipStartInterstitialAds = true;
        timeSinceLastRewarded = now;
        rewardedShowing = false;
        StartRetry(RewardedRetryRoutine);
    }

    private static void OnRewardedRevenuePaid(string unit, AdInfo info)
    {
        Tarnwick.SendAdEvent("rew_paid", rewarded_placement, info.NetworkName, info.NetworkPlacement, info.Revenue, rewarded_placement, false);
        TarnwickAttribution.TrackAdRevenue(info);
    }

    private static void RunRewardedCallback(bool result)
    {
        // Cleared before the call, as in RunCloseCallback, so one stored callback gets one result:
        // after a failed display has answered false, a later close event has nothing left to call.
        var callback = ShowRewardedCallback;
        ShowRewardedCallback = null;
        callback?.Invoke(result);
    }

    // ---- banner -------------------------------------------------------------------------------

    private static void OnBannerRevenuePaid(string unit, AdInfo info)
    {
        // One revenue event yields both reports, because no handler is registered for a banner
        // being displayed.
        Tarnwick.SendAdEvent("banner_shown", "banner", info.NetworkName, info.NetworkPlacement, info.Revenue, "", true);
        Tarnwick.SendAdEvent("banner_paid", "banner", info.NetworkName, info.NetworkPlacement, info.Revenue, "", true);
        TarnwickAttribution.TrackAdRevenue(info);
    }

    private static void OnBannerLoadFailed(string unit, AdError error)
    {
        Tarnwick.SendAdEvent("banner_not_loaded", "", ErrorContext(error), true);
        Tarnwick.SendEvent("waterfall_info_banner_not_loaded", WaterfallList(error.NetworkResponses));
    }

    // ---- contexts -----------------------------------------------------------------------------

    private static void SendNetworkSdkInfo()
    {
        // Two networks A and B give [{"network": "A", …},{"network": "B", …}], with a comma before
        // each entry but the first; with no networks the text is [].
        var sb = new StringBuilder("[");
        var networks = Sdk.AvailableNetworks;
        for (int i = 0; i < networks.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append("{\"network\": \"").Append(networks[i].Name)
              .Append("\", \"AdapterVersion\": \"").Append(networks[i].AdapterVersion)
              .Append("\", \"SdkVersion\": \"").Append(networks[i].SdkVersion).Append("\"}");
        }
        Tarnwick.SendEvent("networks_info", sb.Append(']').ToString());
    }

    /// <summary>The context of a loaded ad. The backend reads its exact spacing, and the cpm is revenue × 100 000.</summary>
    public static string LoadedContext(AdInfo info)
    {
        // A revenue of 0.5 becomes 50000. The invariant culture keeps the decimal point the same
        // whatever the player's locale.
        var cpm = (info.Revenue * 100 * 1000).ToString(CultureInfo.InvariantCulture);
        return new StringBuilder("{")
            .Append("\"waterfall_info_name\": \" ").Append(info.WaterfallName).Append("\", ")
            .Append("\"waterfall_info_latency\": \"").Append(info.LatencyMillis.ToString(CultureInfo.InvariantCulture)).Append("\", ")
            .Append("\"network\": \"").Append(info.NetworkName).Append("\", ")
            .Append("\"ad_unit_identifier\": \" ").Append(info.AdUnitIdentifier).Append("\" , ")
            .Append("\"network_placement\":\"").Append(info.NetworkPlacement).Append("\", ")
            .Append("\"creative_identifier\":\"").Append(info.CreativeIdentifier).Append("\", ")
            .Append("\"placement\": \"").Append(info.Placement).Append("\", ")
            .Append("\"revenue_cpm\": \"").Append(cpm).Append("\"}")
            .ToString();
    }

    /// <summary>
    /// The doubled braces are string.Format's way to write literal ones. The space before the
    /// waterfall name is also there in LoadedContext, so keep the two alike.
    /// </summary>
    public static string ErrorContext(AdError error) =>
        string.Format(CultureInfo.InvariantCulture,
            "{{\"error_info\": \"{0}\", \"waterfall_info_name\": \" {1}\", \"waterfall_info_latency\": \"{2}\" }}",
            error.ToString(), error.WaterfallName, error.LatencyMillis);

    /// <summary>
    /// Keeps the order of the responses it is given, and an empty list gives [].
    /// </summary>
    public static string WaterfallList(IReadOnlyList<AdNetworkResponse> responses)
    {
        var sb = new StringBuilder("[");
        for (int i = 0; i < responses.Count; i++)
        {
            if (i > 0) sb.Append(',');
            var r = responses[i];
            // A response without an error still writes both error fields, as empty strings, so
            // each entry has the same five keys.
            sb.Append(string.Format(CultureInfo.InvariantCulture,
                "{{\"network_name\":\"{0}\",\"ad_load_state\":\"{1}\", \"latency\":\"{2}\", \"error_code\":\"{3}\", \"error_message\":\"{4}\"}}",
                r.NetworkName, r.LoadState, r.LatencyMillis,
                r.Error != null ? r.Error.Code.ToString() : "", r.Error != null ? r.Error.Message : ""));
        }
        return sb.Append(']').ToString();
    }

    /// <summary>
    /// Pending callbacks are dropped without being run, so a caller still waiting gets no answer.
    /// timeBetweenFetch goes back to 35, not to 0 like the other times. With the handler flags
    /// cleared, the next call of each Register method subscribes again. A new static field that
    /// changes during a run needs its starting value here too, or it carries over.
    /// </summary>
    internal static void Reset()
    {
        adsInstance = null;
        gdprDone = sdkInitialized = interstitialFetching = interstitialFetched = _skipStartInterstitialAds = false;
        fetchRewardDelay = fetchInterstitialDelay = 0f;
        gameStartTime = timeSinceLastInterstitial = timeSinceLastRewarded = 0f;
        timeBetweenFetch = 35f;
        interstitialFetchCount = rewardedFetchCount = 0f;
        CloseInterstitialCallback = null;
        ShowRewardedCallback = null;
        rewarded = rewardedFetching = rewardedFetched = rewardedShowing = false;
        interstitial_placement = rewarded_placement = "";
        _bannerAdUnits = _interstitialAdUnits = _rewardedVideoAdUnits = "";
        shouldShowBanner = bannerInitialized = bannerShowing = skipGDPR = false;
        _interstitialHandlers = _rewardedHandlers = _bannerHandlers = false;
    }
}
