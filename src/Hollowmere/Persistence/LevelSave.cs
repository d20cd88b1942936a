using Hollowmere.Data;
using Hollowmere.Followers;

namespace Hollowmere.Persistence;

/// <summary>
/// The per-world save: every building's level and outstanding requirements, and every follower's
/// state, exhaustion request and workplace, keyed by element index. Each kind is kept as a list
/// (the truth, in order of first request) and as a map for lookup; both are written, and the maps
/// are rebuilt from the lists after loading.
/// </summary>
public sealed partial class LevelSave
{
    public const string KEY = "world";

    public List<BuildingSave> buildingSaves = new();
    public Dictionary<int, BuildingSave> buildingMap = new();
    public List<GatherableSave> gatherableSaves = new();
    public Dictionary<int, GatherableSave> gatherablesMap = new();
    public List<FollowerSave> followerSaves = new();
    public Dictionary<int, FollowerSave> followerMap = new();

    /// <summary>
    /// The building's entry, created (level 0, nothing outstanding) on first request. An index of 0
    /// or below names no saved building: it gets a fresh entry that is never stored.
    /// </summary>
    public BuildingSave GetBuildingSave(int index)
    {
        if (index <= 0) return new BuildingSave(index);
        if (buildingMap.TryGetValue(index, out var save)) return save;
        save = new BuildingSave(index);
        buildingMap[index] = save;
        buildingSaves.Add(save);
        return save;
    }

    public void SetBuildingSave(int index, int level, List<BuildingData.ResourceRequirements> requirements)
    {
        if (index <= 0 || !buildingMap.TryGetValue(index, out var save)) return;
        save.l = level;
        save.req = requirements;
    }

    /// <summary>The follower's entry, created (idle, not exhausted, no workplace) on first request; see <see cref="GetBuildingSave"/> for indices of 0 or below.</summary>
    public FollowerSave GetFollowerSave(int index)
    {
        if (index <= 0) return new FollowerSave(index);
        if (followerMap.TryGetValue(index, out var save)) return save;
        save = new FollowerSave(index);
        followerMap[index] = save;
        followerSaves.Add(save);
        return save;
    }

    public void SetFollowerState(int index, Follower.State state, BuildingData.ResourceRequirements exhaustion, int workBuildingId)
    {
        if (index <= 0 || !followerMap.TryGetValue(index, out var save)) return;
        save.s = state;
        save.exhaustionReq = exhaustion;
        save.workBuildingId = workBuildingId;
    }

    public GatherableSave GetGatherableSave(int index)
    {
        if (index <= 0) return new GatherableSave(index);
        if (gatherablesMap.TryGetValue(index, out var save)) return save;
        save = new GatherableSave(index);
        gatherablesMap[index] = save;
        gatherableSaves.Add(save);
        return save;
    }

    public void SetGatherableSave(int index, int hits, long timestamp)
    {
        if (index <= 0 || !gatherablesMap.TryGetValue(index, out var save)) return;
        save.h = hits;
        save.ts = timestamp;
    }

    /// <summary>
    /// Rebuilds the maps from the lists, so a change made through a map entry is a change of the
    /// list entry written next time; a later list entry wins an index over an earlier one.
    /// </summary>
    public LevelSave OnLoad()
    {
        Rebuild(gatherableSaves, gatherablesMap, static s => s.index);
        Rebuild(buildingSaves, buildingMap, static s => s.index);
        Rebuild(followerSaves, followerMap, static s => s.index);
        return this;
    }

    private static void Rebuild<T>(List<T> list, Dictionary<int, T> map, Func<T, int> index) where T : class
    {
        map.Clear();
        list.RemoveAll(static e => e == null); // a hand-edited "null" entry would otherwise crash every reader
        foreach (var entry in list) map[index(entry)] = entry;
    }
}
