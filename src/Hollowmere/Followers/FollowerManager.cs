namespace Hollowmere.Followers;

/// <summary>Stand-in for the follower population: it counts the bootstrap's calls.</summary>
public static class FollowerManager
{
    public static int ClearCount { get; private set; }
    public static int CreateCount { get; private set; }

    public static void Clear() => ClearCount++;
    public static void CreateFollowers() => CreateCount++;

    internal static void ResetStandIn() => ClearCount = CreateCount = 0;
}
