namespace Hollowmere.Resources;

/// <summary>Counts gathering swings and hands each to the ad flow, which paces interstitials by them.</summary>
public static class GatherActions
{
    public static int Count { get; private set; }

    public static void IncreaseGathers()
    {
        Count++;
        Publisher.AdsController.IncreaseGathers();
    }

    internal static void ResetForNewProcess() => Count = 0;
}
