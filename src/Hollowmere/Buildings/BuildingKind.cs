using Hollowmere.UI;

namespace Hollowmere.Buildings;

/// <summary>
/// What a kind of building shows and asks for apart from its data: the off-screen pointer that
/// leads to it, the interstitials after its level-ups and after resources stop coming, and
/// whether finishing it reports the player's level as complete. One row per
/// <see cref="Building.Type"/>, so a kind's behaviour is read in one place.
/// </summary>
public sealed record BuildingKind(UIPointer.Type Pointer, string? AdAfterLevelUp, string? AdAfterResourceInput, bool LevelUpCompletesPlayerLevel)
{
    private static readonly BuildingKind Decor = new(UIPointer.Type.Follower, "int_decor_built", "int_resources_added_to_decor", false);
    private static readonly BuildingKind Cauldron = new(UIPointer.Type.Cauldron, "int_cauldron_lvl_up", "int_resources_added_to_cauldron", false);
    private static readonly BuildingKind Bridge = new(UIPointer.Type.Bridge, "int_bridge_built", "int_resources_added_to_bridge", false);
    // Finishing the coming-soon building reports the player's level as complete to analytics.
    private static readonly BuildingKind ComingSoon = new(UIPointer.Type.ComingSoon, null, null, true);
    private static readonly BuildingKind KrakenShrine = new(UIPointer.Type.Kraken, null, null, false);

    public static BuildingKind Of(Building.Type type) => type switch
    {
        Building.Type.Cauldron => Cauldron,
        Building.Type.Bridge => Bridge,
        Building.Type.ComingSoon => ComingSoon,
        Building.Type.KrakenShrine => KrakenShrine,
        _ => Decor,
    };
}
