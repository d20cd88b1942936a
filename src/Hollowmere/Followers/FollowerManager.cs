using Hollowmere.Engine.Core;
using Hollowmere.Buildings;
using Hollowmere.Core;

namespace Hollowmere.Followers;

/// <summary>
/// The island's population: every follower creator and every follower of the running game scene.
/// The game manager empties it when a game scene is set up and has it create all followers in one
/// step at game start; the other parts ask it who is ready to convert, who works and who lives at
/// which building.
/// </summary>
public sealed class FollowerManager
{
    private readonly Dictionary<Building, FollowerCreator> _buildingToFollower = new();
    private readonly List<FollowerCreator> _creators = new();
    private readonly List<Follower> _activeFollowers = new();
    private readonly List<LootElement.Type> _usedTypes = new();

    /// <summary>The world's manager, made on first use and kept for the life of the world.</summary>
    public static FollowerManager Instance => World.Current.Service<FollowerManager>();

    public IReadOnlyList<FollowerCreator> Creators => _creators;
    public IReadOnlyList<Follower> ActiveFollowers => _activeFollowers;

    /// <summary>How a structure's corruption reads for the villager living there.</summary>
    public static Follower.State TranslateState(CorruptionState state) => state switch
    {
        CorruptionState.Corrupted => Follower.State.Corrupted,
        CorruptionState.Evolved => Follower.State.Convertable,
        _ => Follower.State.Idle,
    };

    /// <summary>Drops the previous scene's creators and followers.</summary>
    public void Clear()
    {
        _buildingToFollower.Clear();
        _creators.Clear();
        _activeFollowers.Clear();
    }

    /// <summary>A creator registers when it is made; the building on its structure, if any, is mapped to it.</summary>
    public void Add(FollowerCreator creator)
    {
        _creators.Add(creator);
        var building = creator.Owner?.GameObject.GetComponentInChildren<Building>(includeInactive: true);
        if (building != null) _buildingToFollower[building] = creator;
    }

    public void AddFollower(Follower follower) => _activeFollowers.Add(follower);

    /// <summary>A destroyed follower leaves the population.</summary>
    public void RemoveFollower(Follower follower) => _activeFollowers.Remove(follower);

    /// <summary>Every creator spawns its follower, in the order they registered.</summary>
    public void CreateFollowers()
    {
        for (int i = 0; i < _creators.Count; i++) _creators[i].Init();
    }

    /// <summary>The follower living at the structure of that building, or none.</summary>
    public Follower? GetFollowerFromBuilding(Building building) =>
        _buildingToFollower.TryGetValue(building, out var creator) ? creator.Follower : null;

    public Follower[] GetReadyToConvertFollowers() => Select(static f => f.CurrentState == Follower.State.Convertable);

    public Follower[] GetReadyFollowers() => Select(static f => f.IsWorking());

    /// <summary>Followers past untouched: corrupted, convertable, following or working.</summary>
    public Follower[] GetAvailableFollowers() => Select(static f => f.CurrentState > Follower.State.Idle);

    private Follower[] Select(Func<Follower, bool> test)
    {
        int n = 0;
        foreach (var f in _activeFollowers) if (test(f)) n++;
        var result = new Follower[n];
        n = 0;
        foreach (var f in _activeFollowers) if (test(f)) result[n++] = f;
        return result;
    }

    /// <summary>What hungry followers ask for now, so a newly exhausted one asks for something else. The list is reused.</summary>
    public IReadOnlyList<LootElement.Type> GetUsedLootTypesForExhaustion()
    {
        _usedTypes.Clear();
        foreach (var f in _activeFollowers)
            if (f.Requirement.amount > 0 && !_usedTypes.Contains(f.Requirement.type)) _usedTypes.Add(f.Requirement.type);
        return _usedTypes;
    }
}

