using Hollowmere.Engine.Maths;

namespace Hollowmere.Platform;

/// <summary>
/// The ad mediation SDK for interstitial, rewarded and banner ads. Its notifications arrive on
/// the main thread, from <see cref="Update"/>, which the ads wrapper calls every frame.
/// </summary>
public interface IAdMediation
{
    event Action<ConsentDialogState>? SdkInitialized;

    event Action<string, AdInfo>? InterstitialLoaded;
    event Action<string, AdError>? InterstitialLoadFailed;
    event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;
    event Action<string, AdInfo>? InterstitialDisplayed;
    event Action<string, AdInfo>? InterstitialHidden;
    event Action<string, AdInfo>? InterstitialRevenuePaid;

    event Action<string, AdInfo>? RewardedLoaded;
    event Action<string, AdError>? RewardedLoadFailed;
    event Action<string, AdError, AdInfo>? RewardedDisplayFailed;
    event Action<string, AdInfo>? RewardedDisplayed;
    event Action<string, AdInfo>? RewardedRewardReceived;
    event Action<string, AdInfo>? RewardedHidden;
    event Action<string, AdInfo>? RewardedRevenuePaid;

    event Action<string, AdInfo>? BannerRevenuePaid;
    event Action<string, AdError>? BannerLoadFailed;

    bool IsInitialized { get; }
    IReadOnlyList<MediatedNetwork> AvailableNetworks { get; }

    void SetSdkKey(string key);
    void Initialize();
    void SetHasUserConsent(bool consent);

    void LoadInterstitial(string adUnit);
    bool IsInterstitialReady(string adUnit);
    void ShowInterstitial(string adUnit, string placement);

    void LoadRewarded(string adUnit);
    bool IsRewardedReady(string adUnit);
    void ShowRewarded(string adUnit, string placement);

    void CreateBanner(string adUnit);
    void SetBannerBackgroundColor(string adUnit, Color color);
    void ShowBanner(string adUnit);
    void HideBanner(string adUnit);

    /// <summary>Advances the SDK's own clock by real seconds and delivers what became due.</summary>
    void Update(float unscaledDelta);
}
