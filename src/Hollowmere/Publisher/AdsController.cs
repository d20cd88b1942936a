using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Tweens;
using Hollowmere.Util;

namespace Hollowmere.Publisher;

/// <summary>
/// The game side of interstitials and rewarded ads: gameplay milestones ask for an interstitial
/// at a placement, a short countdown runs first, and <see cref="OnInterstitialEnded"/> follows
/// every countdown (the wrapper runs the close callback also when it refuses to show). A rewarded
/// pack that paid out comes back after the remote respawn time.
/// </summary>
public static class AdsController
{
    /// <summary>Countdown progress: 1 when it starts, falling linearly to 0.</summary>
    public static event Action<float> OnInterstitialProgress = static _ => { };

    /// <summary>An interstitial request that reached the show step is over.</summary>
    public static event Action OnInterstitialEnded = static () => { };

    public static event Action<RewardedAd, bool> OnRewardedFinished = static (_, _) => { };

    private static bool _initialized;
    private static Tween? interstitialDelay;
    private static int _gatherAction;
    private static readonly Action<float> ProgressHandler = UpdateInterstitialProgress;

    public static int GatherActions => _gatherAction;

    public static void Init()
    {
        if (_initialized) return;
        OnRewardedFinished += OnAdFinished;
        _initialized = true;
    }

    public static void TryToPlayInterstitial(string id)
    {
        var config = Tarnwick.remoteConfig;
        int level = The.Cauldron != null ? The.Cauldron.Level : 0;
        if (level < config.ad_interstitial_min_level) return;
        if (!Tarnwick.InterstitialAvailable(id)) return;
        if (!GameUtils.HasConnection()) return;
        if (interstitialDelay != null && interstitialDelay.IsActive) return;

        int delay = config.ad_interstitial_delay;
        if (delay <= 0)
        {
            ShowInterstitial(id);
            return;
        }
        interstitialDelay = World.Current.Tweens.Float(1f, 0f, delay, ProgressHandler)
            .SetEase(Ease.Linear)
            .OnComplete(() => ShowInterstitial(id));
    }

    /// <summary>Counts one gathering swing; every <c>ad_interstitial_gather_actions</c> swings ask for an interstitial.</summary>
    public static void IncreaseGathers()
    {
        _gatherAction++;
        if (_gatherAction < Tarnwick.remoteConfig.ad_interstitial_gather_actions) return;
        _gatherAction = 0;
        TryToPlayInterstitial(TarnwickConfig.AD_INT_GATHERING);
    }

    public static void ShowRewarded(string id, Action<bool> onWatched) => Tarnwick.ShowRewarded(id, onWatched);

    private static void ShowInterstitial(string id)
    {
        // The listeners as they are now close this request, as the countdown promised them.
        Tarnwick.ShowInterstitial(id, OnInterstitialEnded);
        _gatherAction = 0;
    }

    private static void UpdateInterstitialProgress(float progress) => OnInterstitialProgress(progress);

    internal static void RaiseRewardedFinished(RewardedAd ad, bool success) => OnRewardedFinished(ad, success);

    private static void OnAdFinished(RewardedAd ad, bool success)
    {
        if (!success || ad.AdType != RewardedAd.Type.ResourcePack || ad is not IActivatableAd pack) return;
        World.Current.Tweens.DelayedCall(Tarnwick.remoteConfig.ad_resource_pack_respawn_time, () =>
        {
            if (!ad.IsDestroyed) pack.Activate();
        }, ignoreTimeScale: true);
    }

    internal static void Reset()
    {
        OnInterstitialProgress = static _ => { };
        OnInterstitialEnded = static () => { };
        OnRewardedFinished = static (_, _) => { };
        _initialized = false;
        interstitialDelay = null;
        _gatherAction = 0;
    }
}
