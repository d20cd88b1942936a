/*
 * Drives ads through static state shared by the routines, the SDK handlers and the public show
 * calls, with TarnwickAdsComponent as host for the routines and source of the clock. Init creates
 * that host and starts StartRoutine, which waits in turn for the remote configuration, the SDK,
 * consent and the Tarnwick facade, then starts the enabled formats. A retry routine ends once its
 * fetched flag is set; ShowInterstitial and ShowRewarded clear that flag when they hand an ad to
 * the SDK. Interstitial and rewarded shows are refused until sdkInitialized is set, whereas an
 * early ShowBanner is remembered and replayed.
 */
using System.Collections;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Routines;
using Hollowmere.Platform;

namespace Hollowmere.Publisher;

/// <summary>
/// The ad mediation wrapper: starts the mediation SDK once the remote configuration is known,
/// runs the consent step, keeps one interstitial and one rewarded ad loaded with a growing retry
/// delay, decides whether an interstitial may show now (per-placement switches and three time
/// gates), shows ads with a completion callback, and reports every step as an analytics event.
/// Every refusal runs the caller's callback at once, so no caller waits for ever.
/// </summary>
public static partial class TarnwickAds
{
    public const string OBJECT_NAME = "[Ads]";
    public const string TEST_AD_UNIT = "testId";

    /// <summary>
    /// DontShowAdsByPlacement compares the configured status with the name of the member "on", so
    /// renaming that member changes which text is accepted.
    /// </summary>
    public enum remotePlacmentStatus { on = 0, off = 1 }

    public static TarnwickAdsComponent? adsInstance;
    public static bool gdprDone;
    public static bool sdkInitialized;
    public static bool interstitialFetching, interstitialFetched;
    /// <summary>
    /// Set when an interstitial is handed to the SDK; while it is true the after_start gate is
    /// skipped and the other two time gates decide.
    /// </summary>
    public static bool _skipStartInterstitialAds;
    public static float fetchRewardDelay, fetchInterstitialDelay;
    public static float gameStartTime;
    /// <summary>
    /// These hold the game time of the last show, not an elapsed span. Init sets both to the start
    /// time, so the gates count from there until an ad has shown.
    /// </summary>
    public static float timeSinceLastInterstitial, timeSinceLastRewarded;
    /// <summary>
    /// Seconds at which a retry delay stops growing.
    /// </summary>
    public static float timeBetweenFetch = 35f;
    public static float interstitialFetchCount, rewardedFetchCount;
    public static Action? CloseInterstitialCallback;
    public static Action<bool>? ShowRewardedCallback;
    public static bool rewarded;
    public static bool rewardedFetching, rewardedFetched, rewardedShowing;
    public static string interstitial_placement = "", rewarded_placement = "";
    public static string _bannerAdUnits = "", _interstitialAdUnits = "", _rewardedVideoAdUnits = "";
    public static bool shouldShowBanner, bannerInitialized, bannerShowing, skipGDPR;

    /// <summary>The mediation SDK key, a build setting; it is never logged.</summary>
    public static string mediationSdkKey => PublisherSettings.Current.MediationSdkKey;

    private static IAdMediation Sdk => PublisherPlatform.Mediation;
    /// <summary>
    /// Gives 0 without a live component, so Init has to add the component before it reads the start
    /// time.
    /// </summary>
    private static float Now => adsInstance != null && !adsInstance.IsDestroyed ? (float)adsInstance.WorldTime.Time : 0f;

    public static void Init()
    {
        // A second call does nothing while the component lives; after its destruction a new one is
        // built.
        if (adsInstance != null && !adsInstance.IsDestroyed) return;
        var holder = new GameObject(OBJECT_NAME);
        GameObject.DontDestroyOnLoad(holder);
        adsInstance = holder.AddComponent<TarnwickAdsComponent>();

        gameStartTime = timeSinceLastInterstitial = timeSinceLastRewarded = Now;
        var units = TarnwickRemoteConfig.adsInternalSettings;
        bool test = TarnwickRemoteConfig.adsConfig.test_ads;
        _bannerAdUnits = test ? TEST_AD_UNIT : units.banner_id ?? "";
        _interstitialAdUnits = test ? TEST_AD_UNIT : units.interstitial_id ?? "";
        _rewardedVideoAdUnits = test ? TEST_AD_UNIT : units.rewarded_id ?? "";
        adsInstance.StartRoutine(StartRoutine());
    }

    private static IEnumerator StartRoutine()
    {
        while (!TarnwickRemoteConfig.initialized) yield return null;
        // Subscribed before Initialize, so the notification cannot arrive ahead of its handler;
        // the wait below depends on the flag that handler sets.
        Sdk.SdkInitialized += OnSdkInitialized;
        Sdk.SetSdkKey(mediationSdkKey);
        Sdk.Initialize();
        while (!(sdkInitialized && Sdk.IsInitialized)) yield return null;

        var internals = TarnwickRemoteConfig.gameInternalSettings;
        // With gdpr_enabled off there is no wait. Otherwise ad loading is held back until consent
        // is recorded or OnSdkInitialized has found that the dialog does not apply.
        if (internals.gdpr_enabled)
            while (!(GdprManager.gdprConsent || skipGDPR)) yield return null;
        gdprDone = true;
        while (!Tarnwick.initialized) yield return null;

        SendNetworkSdkInfo();
        if (internals.interstitial_enabled)
        {
            RegisterInterstitialHandlers();
            adsInstance!.StartRoutine(InterstitialRetryRoutine());
        }
        if (internals.rewarded_enabled)
        {
            RegisterRewardedHandlers();
            adsInstance!.StartRoutine(RewardedRetryRoutine());
        }
        if (internals.banner_enabled)
        {
            // From here ShowBanner starts the banner itself; a request made earlier left
            // shouldShowBanner set and is replayed now.
            bannerInitialized = true;
            if (shouldShowBanner) ShowBanner();
        }
    }

    private static void OnSdkInitialized(ConsentDialogState state)
    {
        // Unsubscribes first, so one subscription is handled once.
        Sdk.SdkInitialized -= OnSdkInitialized;
        if (state == ConsentDialogState.Applies)
        {
            skipGDPR = false;
            if (TarnwickRemoteConfig.gameInternalSettings.gdpr_enabled) GdprManager.init();
            else Sdk.SetHasUserConsent(true);
        }
        else skipGDPR = true;
        // Set last, so StartRoutine moves on only after skipGDPR and the consent step have been
        // settled.
        sdkInitialized = true;
    }

    // ---- loading ------------------------------------------------------------------------------

    private static IEnumerator InterstitialRetryRoutine()
    {
        // The delay is five seconds per load already requested: 0, 5, 10 and so on up to 35, where
        // it is no longer below timeBetweenFetch and stays. A pass during a pending load requests
        // nothing, so the count and the delay do not grow.
        while (!interstitialFetched)
        {
            if (fetchInterstitialDelay < timeBetweenFetch) fetchInterstitialDelay = interstitialFetchCount * 5f;
            yield return new WaitSeconds(fetchInterstitialDelay);
            FetchInterstitial();
        }
    }

    private static IEnumerator RewardedRetryRoutine()
    {
        // Same delay rule as for interstitials, but with its own count, so failures of one format
        // do not slow the other.
        while (!rewardedFetched)
        {
            if (fetchRewardDelay < timeBetweenFetch) fetchRewardDelay = rewardedFetchCount * 5f;
            yield return new WaitSeconds(fetchRewardDelay);
            FetchRewarded();
        }
    }

    private static void FetchInterstitial()
    {
        if (interstitialFetched || interstitialFetching) return;
        interstitialFetching = true;
        interstitialFetchCount++;
        Tarnwick.SendAdEvent("int_fetch", "", "", true);
        Sdk.LoadInterstitial(_interstitialAdUnits);
    }

    private static void FetchRewarded()
    {
        // Unlike interstitials, a rewarded ad is also not loaded while one is showing.
        if (rewardedFetched || rewardedFetching || rewardedShowing) return;
        Tarnwick.SendAdEvent("rew_fetch", "", "", true);
        rewardedFetchCount++;
        rewardedFetching = true;
        rewardedFetched = false;
        Sdk.LoadRewarded(_rewardedVideoAdUnits);
    }

    private static void StartRetry(Func<IEnumerator> routine)
    {
        // Takes the method rather than a running routine, so nothing is created when the component
        // is gone.
        if (adsInstance != null && !adsInstance.IsDestroyed) adsInstance.StartRoutine(routine());
    }

    // ---- gates --------------------------------------------------------------------------------

    public static bool InterstitialReady() => sdkInitialized && Sdk.IsInterstitialReady(_interstitialAdUnits);

    public static bool InterstitialAvailable(string placement) =>
        sdkInitialized && ShouldShowinterstitial(placement) && InterstitialReady();

    public static bool RewardedAvailable(string placement)
    {
        // Rewarded ads have no time gate: only a pending load, the placement switch and the SDK's
        // own readiness can refuse them.
        if (!sdkInitialized || rewardedFetching || DontShowAdsByPlacement(placement)) return false;
        return Sdk.IsRewardedReady(_rewardedVideoAdUnits);
    }

    private static bool ShouldShowinterstitial(string placement) =>
        sdkInitialized && !interstitialFetching && !DontShowAdsByPlacement(placement) && CheckingInterstitalTimeIntervals();

    private static TarnwickAdsPlacments? FindAdsPlacement(string placement)
    {
        var list = TarnwickRemoteConfig.adsPlacmentSettings;
        if (list == null) return null;
        foreach (var entry in list)
            if (entry != null && entry.placement == placement) return entry;
        return null;
    }

    /// <summary>
    /// A placement without an entry is allowed. An entry blocks unless its status is exactly "on",
    /// so "On" or an empty status blocks too.
    /// </summary>
    private static bool DontShowAdsByPlacement(string placement)
    {
        var entry = FindAdsPlacement(placement);
        return entry != null && entry.status != nameof(remotePlacmentStatus.on);
    }

    /// <summary>
    /// With the default configuration and no ad shown yet, an interstitial is allowed 30 seconds
    /// after the start. After one has shown, it takes both 35 seconds since the last interstitial
    /// and 45 since the last rewarded ad.
    /// </summary>
    private static bool CheckingInterstitalTimeIntervals()
    {
        var config = TarnwickRemoteConfig.adsConfig;
        float now = Now;
        if (!_skipStartInterstitialAds && now - gameStartTime >= config.after_start) return true;
        return now - timeSinceLastInterstitial >= config.between_interstitial
            && now - timeSinceLastRewarded >= config.after_rewarded;
    }

    // ---- showing ------------------------------------------------------------------------------

    public static bool ShowInterstitial(string placement, Action? onCloseInterstitialCallback)
    {
        if (sdkInitialized && ShouldShowinterstitial(placement))
        {
            if (InterstitialReady())
            {
                // The callback and placement are stored before the SDK call, so a handler raised
                // during the show already finds them.
                CloseInterstitialCallback = onCloseInterstitialCallback;
                interstitial_placement = placement;
                Tarnwick.SendAdEvent("int_start", placement, placement, false);
                interstitialFetched = false;
                _skipStartInterstitialAds = true;
                Sdk.ShowInterstitial(_interstitialAdUnits, placement);
                timeSinceLastInterstitial = Now;
                return true;
            }
            // Reported only when the gates passed but no ad was ready; a refusal by a gate sends
            // no event.
            Tarnwick.SendAdEvent("int_nofill", placement, placement, true);
        }
        // Both refusals end here. On success the callback is kept for the close instead, and the
        // return value true means only that the SDK was asked to show.
        onCloseInterstitialCallback?.Invoke();
        return false;
    }

    public static void ShowRewarded(string placement, Action<bool>? onRewardedCallback)
    {
        if (sdkInitialized && RewardedAvailable(placement))
        {
            rewarded_placement = placement;
            // Keeps FetchRewarded from starting a load during the show.
            rewardedShowing = true;
            Tarnwick.SendAdEvent("rew_start", placement, placement, false);
            ShowRewardedCallback = onRewardedCallback;
            // Cleared for each show, so a reward earned earlier cannot count for this one.
            rewarded = false;
            rewardedFetched = false;
            Sdk.ShowRewarded(_rewardedVideoAdUnits, placement);
            timeSinceLastRewarded = Now;
            return;
        }
        onRewardedCallback?.Invoke(false);
    }

    // ---- banner -------------------------------------------------------------------------------

    public static void ShowBanner()
    {
        // StartRetry serves here as a general routine starter; nothing is retried.
        if (bannerInitialized) StartRetry(BannerRoutine);
        else shouldShowBanner = true;
    }

    public static void HideBanner()
    {
        // Before the banner is initialised, hiding just withdraws the remembered request.
        if (bannerInitialized && bannerShowing)
        {
            Tarnwick.SendAdEvent("banner_hide", "", "", true);
            bannerShowing = false;
            Sdk.HideBanner(_bannerAdUnits);
        }
        else shouldShowBanner = false;
    }

    private static readonly WaitSeconds BannerDelay = new(5f);

    private static IEnumerator BannerRoutine()
    {
        while (!(Tarnwick.initialized && sdkInitialized && Sdk.IsInitialized)) yield return null;
        yield return BannerDelay;
        // Two requests within the five-second delay start two routines; the first to get here
        // shows the banner and the second stops.
        if (bannerShowing) yield break;
        RegisterBannerHandlers();
        Tarnwick.SendAdEvent("banner_init", "", "", true);
        Sdk.CreateBanner(_bannerAdUnits);
        Sdk.SetBannerBackgroundColor(_bannerAdUnits, new Hollowmere.Engine.Maths.Color(1f, 1f, 1f, 1f));
        bannerShowing = true;
        shouldShowBanner = false;
        Sdk.ShowBanner(_bannerAdUnits);
    }
}
