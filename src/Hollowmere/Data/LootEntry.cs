using Hollowmere.Core;
using Newtonsoft.Json;

namespace Hollowmere.Data;

/// <summary>The loot template of one resource type, by name; the loot flight resolves the name.</summary>
public sealed class LootEntry
{
    [JsonRequired] public LootElement.Type lootType;
    [JsonRequired] public string template = "";
}
