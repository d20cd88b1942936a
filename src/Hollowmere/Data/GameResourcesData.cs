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

    public string cauldronThrowInFX = "";
    public string animalThrowInFX = "";
    public string followerConvertFX = "";
    public string followerRitualFX = "";
    public string followerKrakenRitualFX = "";
    public string lootPickupFX = "";
    public string followerAssignFX = "";

    public GatherableData? GetGatherableData(GatherableType type) => gatherables.Find(g => g.type == type);

    public ToolData? GetToolData(ToolType tool) => tools.Find(t => t.toolType == tool);

    public LootEntry? GetLoot(LootElement.Type type) => loot.Find(l => l.lootType == type);

    public string? GetResourceVisuals(LootElement.Type type) => resourceVisualMap.GetValueOrDefault(type);
}
