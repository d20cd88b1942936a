using Hollowmere.Core;
using Newtonsoft.Json;

namespace Hollowmere.Data;

/// <summary>What one kind of resource node needs, yields and sounds like.</summary>
public sealed class GatherableData
{
    [JsonRequired] public GatherableType type;
    [JsonRequired] public ToolType requiredToolType;
    [JsonRequired] public LootElement.Type lootType;
    public int lootStacksPerHit = 1;
    public int amountPerStack = 1;
    [JsonRequired] public int totalHitCount;

    /// <summary>Names of sound effects, resolved by the audio.</summary>
    public string lootSpawnSound = "";
    public string hitSound = "";
    public string regrowSound = "";
}
