using Hollowmere.Core;
using Hollowmere.Util;
using Newtonsoft.Json;

namespace Hollowmere.Data;

/// <summary>What exhausted followers ask to be fed, by cauldron level.</summary>
public sealed class FollowerExhaustionData
{
    public Requirement[] requirements = [];

    /// <summary>Picks what an exhausted follower asks for at the current cauldron level.</summary>
    public BuildingData.ResourceRequirements Randomise(IReadOnlyCollection<LootElement.Type> exception) =>
        Randomise(exception, The.Cauldron != null ? The.Cauldron.Level : 0);

    /// <summary>
    /// The candidates are those of the last entry (by level, designer order among equals) whose
    /// level the cauldron has reached, or of the first entry when it has reached none; an entry
    /// with no candidates lets the next one in. Candidates in <paramref name="exception"/> are
    /// avoided unless that leaves none. Nothing to pick gives <c>Unset</c> and 0.
    /// </summary>
    public BuildingData.ResourceRequirements Randomise(IReadOnlyCollection<LootElement.Type> exception, int cauldronLevel)
    {
        List<LootMinMax>? candidates = null;
        foreach (var entry in requirements.OrderBy(r => r.levelReq))
        {
            if (cauldronLevel < entry.levelReq && candidates is { Count: > 0 }) break;
            candidates = entry.randomRequirements;
        }
        if (candidates == null || candidates.Count == 0) return new BuildingData.ResourceRequirements(LootElement.Type.Unset, 0);

        var allowed = candidates.Where(c => !exception.Contains(c.type)).ToList();
        var pick = (allowed.Count > 0 ? allowed : candidates).PickRandom();
        return new BuildingData.ResourceRequirements(pick.type, pick.RandomiseAmount());
    }

    public sealed class Requirement
    {
        /// <summary>Cauldron level from which this entry applies.</summary>
        [JsonRequired] public int levelReq;
        public List<LootMinMax> randomRequirements = new();
    }

    public sealed class LootMinMax
    {
        [JsonRequired] public LootElement.Type type;

        /// <summary>Least and most, both inclusive.</summary>
        [JsonRequired] public int[] minMax = [1, 1];

        public int RandomiseAmount() => GameRandom.RangeInclusive(minMax[0], minMax[1]);
    }
}
