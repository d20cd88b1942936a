using Hollowmere.Engine.Maths;

namespace Hollowmere.Platform;

/// <summary>
/// Stand-in for the ad mediation SDK on the desktop, where no ad network serves. It behaves as a
/// network with good fill would: it initialises after a moment, loads an ad a second after being
/// asked, and "shows" one by keeping <see cref="Showing"/> set for a few seconds (the window draws
/// an overlay from it) before reporting the impression, its revenue, the reward and the close.
/// Tests make loads fail with <see cref="FailNextLoads"/> and set the consent state it reports.
/// </summary>
public sealed class LocalAdMediation : IAdMediation
{
    public const string NETWORK = "LocalNetwork";
    public const double IMPRESSION_REVENUE = 0.0025;

    private readonly List<(double Due, Action Run)> _pending = new();
    private readonly HashSet<string> _readyInterstitials = new(StringComparer.Ordinal);
    private readonly HashSet<string> _readyRewarded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private double _clock;
    private double _showingUntil;
    private string _showingUnit = "";
    private AdInfo? _showingInfo;

    public event Action<ConsentDialogState>? SdkInitialized;
    public event Action<string, AdInfo>? InterstitialLoaded;
    public event Action<string, AdError>? InterstitialLoadFailed;
    public event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;
    public event Action<string, AdInfo>? InterstitialDisplayed;
    public event Action<string, AdInfo>? InterstitialHidden;
    public event Action<string, AdInfo>? InterstitialRevenuePaid;
    public event Action<string, AdInfo>? RewardedLoaded;
    public event Action<string, AdError>? RewardedLoadFailed;
    public event Action<string, AdError, AdInfo>? RewardedDisplayFailed;
    public event Action<string, AdInfo>? RewardedDisplayed;
    public event Action<string, AdInfo>? RewardedRewardReceived;
    public event Action<string, AdInfo>? RewardedHidden;
    public event Action<string, AdInfo>? RewardedRevenuePaid;
    public event Action<string, AdInfo>? BannerRevenuePaid;
    public event Action<string, AdError>? BannerLoadFailed;

    public float InitSeconds { get; set; } = 0.5f;
    public float LoadSeconds { get; set; } = 1f;
    public float InterstitialSeconds { get; set; } = 2f;
    public float RewardedSeconds { get; set; } = 4f;

    /// <summary>The consent state reported at initialisation; on the desktop consent rules do not apply unless asked for.</summary>
    public ConsentDialogState ConsentState { get; set; } = ConsentDialogState.DoesNotApply;

    /// <summary>This many coming interstitial or rewarded loads fail with no fill.</summary>
    public int FailNextLoads { get; set; }

    /// <summary>This many coming banners fail to load.</summary>
    public int FailNextBanners { get; set; }

    /// <summary>When set, the rewarded ads being shown are closed before the reward.</summary>
    public bool SkipRewards { get; set; }

    public bool IsInitialized { get; private set; }
    public string SdkKey { get; private set; } = "";
    public bool? UserConsent { get; private set; }
    public int LoadRequests { get; private set; }
    public bool BannerVisible { get; private set; }

    /// <summary>The ad on screen, or null; the window's overlay hook.</summary>
    public (AdFormat Format, string Placement)? Showing { get; private set; }

    public IReadOnlyList<MediatedNetwork> AvailableNetworks { get; } = [new MediatedNetwork(NETWORK, "1.0.0.0", "1.0.0")];

    public void SetSdkKey(string key) => SdkKey = key;

    public void Initialize()
    {
        if (IsInitialized) return;
        After(InitSeconds, () =>
        {
            IsInitialized = true;
            SdkInitialized?.Invoke(ConsentState);
        });
    }

    public void SetHasUserConsent(bool consent) => UserConsent = consent;

    public void LoadInterstitial(string adUnit) => Load(adUnit, AdFormat.Interstitial);
    public void LoadRewarded(string adUnit) => Load(adUnit, AdFormat.Rewarded);
    public bool IsInterstitialReady(string adUnit) => _readyInterstitials.Contains(adUnit);
    public bool IsRewardedReady(string adUnit) => _readyRewarded.Contains(adUnit);
    public void ShowInterstitial(string adUnit, string placement) => Show(adUnit, placement, AdFormat.Interstitial);
    public void ShowRewarded(string adUnit, string placement) => Show(adUnit, placement, AdFormat.Rewarded);

    public void CreateBanner(string adUnit) { }
    public void SetBannerBackgroundColor(string adUnit, Color color) { }

    public void ShowBanner(string adUnit)
    {
        if (BannerVisible) return;
        BannerVisible = true;
        bool fail = FailNextBanners > 0;
        if (fail) FailNextBanners--;
        After(LoadSeconds, () =>
        {
            if (fail) BannerLoadFailed?.Invoke(adUnit, new AdError { Code = AdErrorCode.NoFill, Message = "No fill" });
            else BannerRevenuePaid?.Invoke(adUnit, Info(adUnit, "banner"));
        });
    }

    public void HideBanner(string adUnit) => BannerVisible = false;

    public void Update(float unscaledDelta)
    {
        _clock += unscaledDelta;
        if (Showing != null && _clock >= _showingUntil) EndShowing(watchedToTheEnd: true);
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Due > _clock) continue;
            var run = _pending[i].Run;
            _pending.RemoveAt(i--);
            run();
        }
    }

    private void Load(string adUnit, AdFormat format)
    {
        var key = Key(adUnit, format);
        if (!IsInitialized || _loading.Contains(key)) return;
        LoadRequests++;
        _loading.Add(key);
        bool fail = FailNextLoads > 0;
        if (fail) FailNextLoads--;
        After(LoadSeconds, () =>
        {
            _loading.Remove(key);
            if (fail)
            {
                var error = new AdError
                {
                    Code = AdErrorCode.NoFill, Message = "No fill", WaterfallName = "Default Waterfall", LatencyMillis = 120,
                    NetworkResponses = [new AdNetworkResponse(NETWORK, AdLoadState.FAILED_TO_LOAD, 120, null)],
                };
                if (format == AdFormat.Interstitial) InterstitialLoadFailed?.Invoke(adUnit, error);
                else RewardedLoadFailed?.Invoke(adUnit, error);
                return;
            }
            Ready(format).Add(adUnit);
            var info = Info(adUnit, "");
            if (format == AdFormat.Interstitial) InterstitialLoaded?.Invoke(adUnit, info);
            else RewardedLoaded?.Invoke(adUnit, info);
        });
    }

    private void Show(string adUnit, string placement, AdFormat format)
    {
        var info = Info(adUnit, placement);
        if (Showing != null || !Ready(format).Remove(adUnit))
        {
            var error = new AdError { Code = AdErrorCode.AdDisplayFailed, Message = "No ad is ready" };
            After(0f, () =>
            {
                if (format == AdFormat.Interstitial) InterstitialDisplayFailed?.Invoke(adUnit, error, info);
                else RewardedDisplayFailed?.Invoke(adUnit, error, info);
            });
            return;
        }
        Showing = (format, placement);
        _showingUnit = adUnit;
        _showingInfo = info;
        _showingUntil = _clock + (format == AdFormat.Interstitial ? InterstitialSeconds : RewardedSeconds);
        After(0f, () =>
        {
            if (format == AdFormat.Interstitial) InterstitialDisplayed?.Invoke(adUnit, info);
            else RewardedDisplayed?.Invoke(adUnit, info);
        });
    }

    /// <summary>Seconds until the ad on screen ends by itself; 0 when none shows.</summary>
    public float ShowingSecondsLeft => Showing == null ? 0f : (float)Math.Max(0.0, _showingUntil - _clock);

    /// <summary>The player closes the ad on screen before its end: a rewarded ad closed early pays nothing.</summary>
    public void CloseShowing()
    {
        if (Showing != null) EndShowing(watchedToTheEnd: false);
    }

    private void EndShowing(bool watchedToTheEnd)
    {
        var format = Showing!.Value.Format;
        string adUnit = _showingUnit;
        var info = _showingInfo!;
        Showing = null;
        _showingInfo = null;
        InterstitialOrRewardedRevenue(format, adUnit, info);
        if (format == AdFormat.Interstitial)
        {
            InterstitialHidden?.Invoke(adUnit, info);
            return;
        }
        if (watchedToTheEnd && !SkipRewards) RewardedRewardReceived?.Invoke(adUnit, info);
        RewardedHidden?.Invoke(adUnit, info);
    }

    // The impression was made whether or not the player sat it out.
    private void InterstitialOrRewardedRevenue(AdFormat format, string adUnit, AdInfo info)
    {
        if (format == AdFormat.Interstitial) InterstitialRevenuePaid?.Invoke(adUnit, info);
        else RewardedRevenuePaid?.Invoke(adUnit, info);
    }

    private void After(float seconds, Action run) => _pending.Add((_clock + seconds, run));

    private HashSet<string> Ready(AdFormat format) => format == AdFormat.Interstitial ? _readyInterstitials : _readyRewarded;

    private static string Key(string adUnit, AdFormat format) => format + "/" + adUnit;

    private static AdInfo Info(string adUnit, string placement) => new()
    {
        AdUnitIdentifier = adUnit,
        NetworkName = NETWORK,
        NetworkPlacement = "local-" + adUnit,
        CreativeIdentifier = "local-creative",
        Placement = placement,
        Revenue = IMPRESSION_REVENUE,
        WaterfallName = "Default Waterfall",
        LatencyMillis = 80,
        NetworkResponses = [new AdNetworkResponse(NETWORK, AdLoadState.AD_LOADED, 80, null)],
    };
}
