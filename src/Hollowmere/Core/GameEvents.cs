using Hollowmere.Followers;

namespace Hollowmere.Core;

/// <summary>
/// The game's event hub. Every event starts with a do-nothing subscriber that no one else can
/// remove, so the raise methods call it without a check. Delegates are immutable: a raise runs
/// over the list as it was when it began, so unsubscribing during a raise does not disturb it.
/// Components subscribe when they become active and unsubscribe when they become inactive.
/// </summary>
public static class GameEvents
{
    /// <summary>A stored resource count changed; the bool is true when the change was positive.</summary>
    public static event Action<LootElement.Type, bool> OnResourceAmountChanged = static (_, _) => { };

    /// <summary>A cauldron level-up was finalised; the cauldron's new level.</summary>
    public static event Action<int> OnAfterCauldronLevelUp = static _ => { };

    public static event Action OnPlayerEnteredCorruption = static () => { };
    public static event Action OnPlayerLeftCorruption = static () => { };
    public static event Action<Follower> OnFollowerConverted = static _ => { };
    public static event Action OnBuildingLevelUpStarted = static () => { };
    public static event Action OnBuildingLevelUpEnded = static () => { };

    /// <summary>A tool that was not owned yet was added to the inventory.</summary>
    public static event Action<ToolType> OnToolAdded = static _ => { };

    /// <summary>A newly unlocked staff skin was equipped at once; its id.</summary>
    public static event Action<int> OnStaffSkinChanged = static _ => { };

    public static void RaiseResourceAmountChanged(LootElement.Type type, bool positive) => OnResourceAmountChanged(type, positive);
    public static void RaiseAfterCauldronLevelUp(int level) => OnAfterCauldronLevelUp(level);
    public static void RaisePlayerEnteredCorruption() => OnPlayerEnteredCorruption();
    public static void RaisePlayerLeftCorruption() => OnPlayerLeftCorruption();
    public static void RaiseFollowerConverted(Follower follower) => OnFollowerConverted(follower);
    public static void RaiseBuildingLevelUpStarted() => OnBuildingLevelUpStarted();
    public static void RaiseBuildingLevelUpEnded() => OnBuildingLevelUpEnded();
    public static void RaiseToolAdded(ToolType tool) => OnToolAdded(tool);
    public static void RaiseStaffSkinChanged(int skinId) => OnStaffSkinChanged(skinId);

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
