using Hollowmere.Engine.Core;
using Hollowmere.Platform;

namespace Hollowmere.Publisher;

/// <summary>The ads wrapper's component on "[Ads]": runs its routines and delivers the mediation SDK's notifications on the main thread.</summary>
public sealed class TarnwickAdsComponent : Component
{
    internal TimeState WorldTime => World.Time;

    protected override void Update() => PublisherPlatform.Mediation.Update(World.Time.UnscaledDeltaTime);

    protected override void OnDestroy()
    {
        if (TarnwickAds.adsInstance == this) TarnwickAds.adsInstance = null;
    }
}
