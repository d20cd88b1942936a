using Hollowmere.Followers;

namespace Hollowmere.Core;

/// <summary>
/// The game's event hub. Each event is a multicast delegate that starts with one do-nothing
/// subscriber, so raisers call it without a null check. Delegates are immutable, so a subscriber
/// that unsubscribes (itself or another) during a raise does not disturb that raise: the raise
/// runs over the list as it was when it began. Components subscribe when they become active and
/// unsubscribe when they become inactive.
/// </summary>
public static class GameEvents
{
    /// <summary>A stored resource count changed; the bool is true when the change was positive.</summary>
    public static Action<LootElement.Type, bool> OnResourceAmountChanged = static (_, _) => { };

    /// <summary>A cauldron level-up was finalised; the cauldron's new level.</summary>
    public static Action<int> OnAfterCauldronLevelUp = static _ => { };

    public static Action OnPlayerEnteredCorruption = static () => { };
    public static Action OnPlayerLeftCorruption = static () => { };
    public static Action<Follower> OnFollowerConverted = static _ => { };
    public static Action OnBuildingLevelUpStarted = static () => { };
    public static Action OnBuildingLevelUpEnded = static () => { };

    /// <summary>A tool that was not owned yet was added to the inventory.</summary>
    public static Action<ToolType> OnToolAdded = static _ => { };

    /// <summary>A newly unlocked staff skin was equipped at once; its id.</summary>
    public static Action<int> OnStaffSkinChanged = static _ => { };

    /// <summary>
    /// Forgets every subscriber except those of <see cref="OnToolAdded"/>, for reloading the scene
    /// in place: the tools display outlives the reload.
    /// </summary>
    public static void ResetSubscribers()
    {
        OnResourceAmountChanged = static (_, _) => { };
        OnAfterCauldronLevelUp = static _ => { };
        OnPlayerEnteredCorruption = static () => { };
        OnPlayerLeftCorruption = static () => { };
        OnFollowerConverted = static _ => { };
        OnBuildingLevelUpStarted = static () => { };
        OnBuildingLevelUpEnded = static () => { };
        OnStaffSkinChanged = static _ => { };
    }

    /// <summary>Forgets every subscriber, <see cref="OnToolAdded"/>'s included; for a restart of the whole game in one process.</summary>
    internal static void ResetAll()
    {
        ResetSubscribers();
        OnToolAdded = static _ => { };
    }
}
