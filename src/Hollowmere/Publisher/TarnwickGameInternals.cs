/*
 * Read by TarnwickAds to decide on the consent step and which ad formats start; the three formats
 * default to on.
 */
namespace Hollowmere.Publisher;

/// <summary>The SDK's feature switches.</summary>
public sealed class TarnwickGameInternals
{
    public bool gdpr_enabled;
    public bool offline_time_enabled;
    public bool banner_enabled = true;
    public bool interstitial_enabled = true;
    public bool rewarded_enabled = true;
    public bool notification_enabled = true;
}
