using Hollowmere.Engine.Diagnostics;
using Hollowmere.Publisher;

namespace Hollowmere.Buildings;

/// <summary>Buildings' interstitial requests at their milestones, handed to the in-game ad flow.</summary>
public static class Interstitials
{
    public static void TryToPlay(string placement)
    {
        Log.Info("[Ads] interstitial " + placement);
        AdsController.TryToPlayInterstitial(placement);
    }
}
