using Hollowmere.Core;
using Newtonsoft.Json;

namespace Hollowmere.Data;

/// <summary>
/// All game data: resource nodes, tools, loot and resource visuals, icons, follower tuning,
/// alternative building balances and shared effects. Loaded from content/game_data.json (the
/// balances from content/balances/); read-only in play. Templates, sprites and effects are named;
/// the subsystems that draw and spawn them resolve the names.
/// </summary>
public sealed class GameResourcesData
{
    [JsonRequired] public List<GatherableData> gatherables = new();
    [JsonRequired] public List<ToolData> tools = new();
    public List<LootEntry> loot = new();
    public Dictionary<LootElement.Type, string> resourceVisualMap = new();
    public Dictionary<LootElement.Type, string> iconSprites = new();
    public string followerSprite = "";
    [JsonRequired] public FollowerDatabase followerData = new();

    /// <summary>Indexed by the remote balance id; entry 0 stands for the designer data and is never used.</summary>
    [JsonIgnore] public BuildingRequirementBalance[] balances = [];

    /// <summary>Every effect's look by name, from content/effects.json.</summary>
    [JsonIgnore] public Dictionary<string, EffectLook> effects = new(StringComparer.Ordinal);

    public string cauldronThrowInFX = "";
    public string animalThrowInFX = "";
    public string followerConvertFX = "";
    public string followerRitualFX = "";
    public string followerKrakenRitualFX = "";
    public string lootPickupFX = "";
    public string followerAssignFX = "";

    // Plain loops: these are asked every physics tick by the gatherer, and a predicate would allocate each time.
    public GatherableData? GetGatherableData(GatherableType type)
    {
        for (int i = 0; i < gatherables.Count; i++)
            if (gatherables[i].type == type) return gatherables[i];
        return null;
    }

    public ToolData? GetToolData(ToolType tool)
    {
        for (int i = 0; i < tools.Count; i++)
            if (tools[i].toolType == tool) return tools[i];
        return null;
    }

    public LootEntry? GetLoot(LootElement.Type type)
    {
        for (int i = 0; i < loot.Count; i++)
            if (loot[i].lootType == type) return loot[i];
        return null;
    }

    public string? GetResourceVisuals(LootElement.Type type) => resourceVisualMap.GetValueOrDefault(type);

    /// <summary>The members that name an effect, with the name each gives.</summary>
    public IEnumerable<(string Member, string Name)> NamedEffects()
    {
        yield return (nameof(cauldronThrowInFX), cauldronThrowInFX);
        yield return (nameof(animalThrowInFX), animalThrowInFX);
        yield return (nameof(followerConvertFX), followerConvertFX);
        yield return (nameof(followerRitualFX), followerRitualFX);
        yield return (nameof(followerKrakenRitualFX), followerKrakenRitualFX);
        yield return (nameof(lootPickupFX), lootPickupFX);
        yield return (nameof(followerAssignFX), followerAssignFX);
    }
}
