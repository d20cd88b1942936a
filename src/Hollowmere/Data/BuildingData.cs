using Hollowmere.Core;
using Hollowmere.Util;
using Newtonsoft.Json;

namespace Hollowmere.Data;

/// <summary>
/// One building's per-level requirements and unlock settings, loaded from
/// content/buildings/&lt;name&gt;.json. Its <see cref="Name"/> is the file name without extension:
/// an alternative balance replaces a building's data by the entry of the same name.
/// </summary>
public sealed class BuildingData
{
    /// <summary>When true, the unlock level comes from the building's placement instead of <see cref="levelRequirement"/>.</summary>
    public bool autoCalculateUnlockLevel;

    /// <summary>Cauldron level at which the building unlocks; 0 or less: none given here.</summary>
    public int levelRequirement = -1;

    /// <summary>Entry i is what level i needs to be completed.</summary>
    public List<Requirements> requirements = new();

    [JsonIgnore]
    public string Name { get; internal set; } = "";

    public bool IsMaxLevel(int level) => level >= requirements.Count;

    /// <summary>The entry for the level, clamped to the list, so levels past the end keep the last entry; nothing for a building without levels.</summary>
    public Requirements? GetRequirements(int level) => requirements.PickClamped(level);

    public override string ToString() => Name;

    /// <summary>What one level needs: resources, and followers working at the building.</summary>
    public sealed class Requirements
    {
        public ResourceRequirements[] resources = [];
        public int followers;
    }

    /// <summary>One line of a requirement list. A value record: an all-zero line is its default.</summary>
    public struct ResourceRequirements : IEquatable<ResourceRequirements>
    {
        public LootElement.Type type;
        public int amount;

        public ResourceRequirements(LootElement.Type type, int amount)
        {
            this.type = type;
            this.amount = amount;
        }

        public readonly bool Equals(ResourceRequirements other) => type == other.type && amount == other.amount;
        public override readonly bool Equals(object? obj) => obj is ResourceRequirements other && Equals(other);
        public override readonly int GetHashCode() => HashCode.Combine(type, amount);
        public static bool operator ==(ResourceRequirements a, ResourceRequirements b) => a.Equals(b);
        public static bool operator !=(ResourceRequirements a, ResourceRequirements b) => !a.Equals(b);
        public override readonly string ToString() => $"{amount} {type}";
    }
}
