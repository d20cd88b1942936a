/*
 * Supplies the ids TarnwickAds.Init copies, null becoming empty, unless test_ads is set.
 */
namespace Hollowmere.Publisher;

/// <summary>The mediation ad-unit ids.</summary>
public sealed class TarnwickAdsInternals
{
    public string banner_id = "";
    public string interstitial_id = "";
    public string rewarded_id = "";
}
