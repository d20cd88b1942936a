using Hollowmere.Core;

namespace Hollowmere.Followers;

/// <summary>
/// Stand-in for the follower population: it keeps the live followers and counts the bootstrap's
/// calls; creating followers from their structures comes with the population.
/// </summary>
public static class FollowerManager
{
    private static readonly List<Follower> _activeFollowers = new();
    private static readonly List<LootElement.Type> _usedTypes = new();

    public static int ClearCount { get; private set; }
    public static int CreateCount { get; private set; }
    public static IReadOnlyList<Follower> ActiveFollowers => _activeFollowers;

    public static void Clear()
    {
        ClearCount++;
        _activeFollowers.Clear();
    }

    public static void CreateFollowers() => CreateCount++;

    public static void Register(Follower follower) => _activeFollowers.Add(follower);
    public static void Unregister(Follower follower) => _activeFollowers.Remove(follower);

    /// <summary>What the other followers already ask for, so a newly exhausted one asks for something else.</summary>
    public static IReadOnlyCollection<LootElement.Type> GetUsedLootTypesForExhaustion(Follower except)
    {
        _usedTypes.Clear();
        foreach (var f in _activeFollowers)
            if (!ReferenceEquals(f, except) && f.Requirement.amount > 0 && !_usedTypes.Contains(f.Requirement.type))
                _usedTypes.Add(f.Requirement.type);
        return _usedTypes;
    }

    internal static void ResetStandIn()
    {
        ClearCount = CreateCount = 0;
        _activeFollowers.Clear();
    }
}
