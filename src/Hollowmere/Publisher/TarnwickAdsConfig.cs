namespace Hollowmere.Publisher;

/// <summary>Interstitial timing in seconds, and the test-ads switch.</summary>
public sealed class TarnwickAdsConfig
{
    public int after_start = 30;
    public int between_interstitial = 35;
    public int after_rewarded = 45;
    public bool test_ads;
}
