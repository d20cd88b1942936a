namespace Hollowmere.Resources;

/// <summary>
/// Stand-in for the ad flow's gathering counter (IncreaseGathers), which paces interstitials by
/// swings; until it exists the swings are only counted here.
/// </summary>
public static class GatherActions
{
    public static int Count { get; private set; }

    public static void IncreaseGathers() => Count++;

    internal static void ResetStandIn() => Count = 0;
}
