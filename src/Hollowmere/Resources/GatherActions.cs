using Hollowmere.Engine.Core;
namespace Hollowmere.Resources;

/// <summary>Counts gathering swings and hands each to the ad flow, which paces interstitials by them.</summary>
public static class GatherActions
{
    // Each world counts its own swings.
    private sealed class Counter
    {
        public int Count;
    }

    public static int Count => World.Current.Service<Counter>().Count;

    public static void IncreaseGathers()
    {
        World.Current.Service<Counter>().Count++;
        Publisher.AdsController.IncreaseGathers();
    }
}
