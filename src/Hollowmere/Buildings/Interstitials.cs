using Hollowmere.Engine.Diagnostics;

namespace Hollowmere.Buildings;

/// <summary>Stand-in for the in-game ad flow's interstitial request: it logs the placement asked for.</summary>
public static class Interstitials
{
    public static void TryToPlay(string placement) => Log.Info("[Ads] interstitial " + placement);
}
