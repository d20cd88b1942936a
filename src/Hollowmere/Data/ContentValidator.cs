/*
 * Rejects content that deserialises cleanly but holds values the game cannot use. ContentLoader
 * passes in each object it has read, along with the file name to show. A check either returns
 * silently or throws a ContentException at the first bad value, so a load reports one problem at a
 * time, located by a JSON path built from the loop indexes. Nothing here changes the data or keeps
 * state between calls, but two of the checks depend on work the loader does before calling them.
 */
using Hollowmere.Core;

namespace Hollowmere.Data;

/// <summary>The checks of content values that the JSON shape alone does not catch (ranges, duplicates).</summary>
internal static class ContentValidator
{
    public static void Check(GameResourcesData data, string file)
    {
        // Maps each kind to the index where it first appeared, so a duplicate can point back to
        // it: if entries 0 and 3 share a type, the error sits at $.gatherables[3].type and names
        // $.gatherables[0].
        var seenGatherables = new Dictionary<GatherableType, int>();
        for (int i = 0; i < data.gatherables.Count; i++)
        {
            var g = data.gatherables[i];
            var at = $"$.gatherables[{i}]";
            if (g == null) throw new ContentException(file, at, "an entry is null");
            if (g.type == GatherableType.Invalid) throw new ContentException(file, at + ".type", "Invalid is not a node kind");
            if (seenGatherables.TryGetValue(g.type, out int first)) throw new ContentException(file, at + ".type", $"{g.type} is described twice (first at $.gatherables[{first}])");
            seenGatherables[g.type] = i;
            Positive(file, at + ".totalHitCount", g.totalHitCount);
            Positive(file, at + ".lootStacksPerHit", g.lootStacksPerHit);
            Positive(file, at + ".amountPerStack", g.amountPerStack);
        }

        var seenTools = new Dictionary<ToolType, int>();
        for (int i = 0; i < data.tools.Count; i++)
        {
            var t = data.tools[i];
            var at = $"$.tools[{i}]";
            if (t == null) throw new ContentException(file, at, "an entry is null");
            if (t.toolType == ToolType.Invalid) throw new ContentException(file, at + ".toolType", "Invalid is not a tool");
            if (seenTools.TryGetValue(t.toolType, out int first)) throw new ContentException(file, at + ".toolType", $"{t.toolType} is described twice (first at $.tools[{first}])");
            seenTools[t.toolType] = i;
            // Written as a negated "more than" so that NaN fails too: any comparison with NaN is
            // false, and "gatherSpeed <= 0" would let it through. The arc check below does the
            // same, refusing 0 and accepting exactly 360.
            if (!(t.gatherSpeed > 0f)) throw new ContentException(file, at + ".gatherSpeed", "must be more than 0 seconds");
            if (!(t.gatherArc > 0f && t.gatherArc <= 360f)) throw new ContentException(file, at + ".gatherArc", $"{t.gatherArc} is not an angle from above 0 to 360 degrees");
            if (t.requiredLevel < 0) throw new ContentException(file, at + ".requiredLevel", "cannot be negative");
        }

        // Loot and thrown-resource models are drawn by name; a name the game cannot draw would
        // silently show nothing in play.
        for (int i = 0; i < data.loot.Count; i++)
        {
            var l = data.loot[i];
            var at = $"$.loot[{i}]";
            if (l == null) throw new ContentException(file, at, "an entry is null");
            if (Content.LootModels.LootTemplate(l.template) == null)
                throw new ContentException(file, at + ".template", $"\"{l.template}\" is not a loot model (loot_ and the resource's name in snake case, e.g. loot_corrupted_wood)");
        }
        foreach (var (type, name) in data.resourceVisualMap)
        {
            if (Content.LootModels.ResourceVisualTemplate(name ?? "") == null)
                throw new ContentException(file, $"$.resourceVisualMap.{type}", $"\"{name}\" is not a resource model (resource_ and the resource's name in snake case, e.g. resource_wood)");
        }

        var followers = data.followerData;
        PositiveSpeed(file, "$.followerData.followSpeed", followers.followSpeed);
        PositiveSpeed(file, "$.followerData.scurryAwaySpeed", followers.scurryAwaySpeed);
        PositiveSpeed(file, "$.followerData.exhaustedSpeed", followers.exhaustedSpeed);
        PositiveSpeed(file, "$.followerData.goToSpeed", followers.goToSpeed);
        PositiveSpeed(file, "$.followerData.rushSpeed", followers.rushSpeed);
        // A distance, not a speed, but it must also be above 0, and the shared message names no
        // unit.
        PositiveSpeed(file, "$.followerData.rushOnDistance", followers.rushOnDistance);

        // Neither the order of levelReq nor an empty randomRequirements list is checked, because
        // FollowerExhaustionData.Randomise sorts the entries itself and moves on to the next one
        // when an entry has no candidates.
        var requirements = data.followerData.exhaustionData.requirements;
        for (int i = 0; i < requirements.Length; i++)
        {
            var at = $"$.followerData.exhaustionData.requirements[{i}]";
            if (requirements[i] == null) throw new ContentException(file, at, "an entry is null");
            var list = requirements[i].randomRequirements;
            for (int j = 0; j < list.Count; j++)
            {
                var m = list[j];
                var mAt = $"{at}.randomRequirements[{j}]";
                if (m == null) throw new ContentException(file, mAt, "an entry is null");
                // The length has to be settled before the next check indexes both elements.
                if (m.minMax == null || m.minMax.Length != 2) throw new ContentException(file, mAt + ".minMax", "must be two whole numbers, [least, most]");
                // RandomiseAmount draws between these two, both included. [2, 2] passes and yields
                // 2 every time; [0, 3] fails on the least, [3, 2] on the order.
                if (m.minMax[0] < 1 || m.minMax[1] < m.minMax[0]) throw new ContentException(file, mAt + ".minMax", $"[{m.minMax[0]}, {m.minMax[1]}] must have 1 ≤ least ≤ most");
                if (m.type == LootElement.Type.Unset) throw new ContentException(file, mAt + ".type", "Unset cannot be asked for");
            }
        }
    }

    /// <summary>The buildings the island gives a ring of follower spots; no other building can be brought followers.</summary>
    public static readonly IReadOnlyList<string> BuildingsWithFollowerSpots = ["Cauldron", "KrakenShrine"];

    /// <summary>
    /// Runs for the designer buildings and for balance replacements alike, as both come through
    /// ContentLoader.ReadFolder. A building with no levels passes.
    /// </summary>
    public static void Check(BuildingData data, string file)
    {
        // Name must already be set from the file name, as ReadFolder does before calling. The
        // match is case-sensitive, so a file named cauldron.json would count as having no spots.
        bool hasSpots = BuildingsWithFollowerSpots.Contains(data.Name);
        for (int i = 0; i < data.requirements.Count; i++)
        {
            var at = $"$.requirements[{i}]";
            var level = data.requirements[i];
            if (level == null) throw new ContentException(file, at, "a level is null");
            if (level.followers < 0) throw new ContentException(file, at + ".followers", "cannot be negative");
            if (level.followers > 0 && !hasSpots)
                throw new ContentException(file, at + ".followers", $"asks for {level.followers} followers, but '{data.Name}' has no follower spots to seat them (only {string.Join(" and ", BuildingsWithFollowerSpots)} have); set it to 0");
            for (int j = 0; j < level.resources.Length; j++)
            {
                var r = level.resources[j];
                if (r.type == LootElement.Type.Unset) throw new ContentException(file, $"{at}.resources[{j}].type", "Unset cannot be required");
                Positive(file, $"{at}.resources[{j}].amount", r.amount);
            }
        }
    }

    /// <summary>Every sound the game data names must be in the sound bank; an empty name is no sound.</summary>
    public static void CheckSoundNames(GameResourcesData data, Audio.Design.SoundBankData sounds, string file)
    {
        // Entries are used without a null test, which holds only because the game data check has
        // run first and refused null ones.
        for (int i = 0; i < data.gatherables.Count; i++)
        {
            var g = data.gatherables[i];
            Sound(file, $"$.gatherables[{i}].hitSound", g.hitSound, sounds);
            Sound(file, $"$.gatherables[{i}].lootSpawnSound", g.lootSpawnSound, sounds);
            Sound(file, $"$.gatherables[{i}].regrowSound", g.regrowSound, sounds);
        }
    }

    /// <summary>
    /// The error is placed in the file that names the sound, not in the sound bank: an unknown
    /// hitSound on the third gatherable is reported at $.gatherables[2].hitSound.
    /// </summary>
    private static void Sound(string file, string at, string name, Audio.Design.SoundBankData sounds)
    {
        if (string.IsNullOrEmpty(name) || sounds.effects.ContainsKey(name)) return;
        throw new ContentException(file, at, $"there is no sound '{name}' in {ContentLoader.FOLDER}/{Audio.Design.SoundBank.FILE}");
    }

    /// <summary>
    /// Uses the negated comparison so that NaN is refused along with 0 and negatives.
    /// </summary>
    private static void PositiveSpeed(string file, string at, float value)
    {
        if (!(value > 0f)) throw new ContentException(file, at, $"must be more than 0, not {value}");
    }

    /// <summary>
    /// For whole numbers, where 1 is the smallest value that passes; with no NaN to consider, a
    /// plain comparison is enough.
    /// </summary>
    private static void Positive(string file, string at, int value)
    {
        if (value < 1) throw new ContentException(file, at, $"must be at least 1, not {value}");
    }
}
