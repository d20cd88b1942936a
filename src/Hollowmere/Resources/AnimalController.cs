using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Publisher;
using Hollowmere.Util;

namespace Hollowmere.Resources;

/// <summary>
/// Keeps the island's animals stocked. Its spawners are its children, sorted by the kind they
/// make; at the start and whenever an animal is consumed it tops every kind up to its limit,
/// filling the must-spawn points first, then keeping one of the random group stocked, then any
/// free spawner, and passing over the one just emptied while another can serve.
/// </summary>
public sealed class AnimalController : Component
{
    public const float RESPAWN_DELAY_MIN = 0.3f;
    public const float RESPAWN_DELAY_MAX = 1f;

    /// <summary>Most animals of a kind at once; negative means one per spawner of that kind; a kind without an entry never spawns.</summary>
    public Dictionary<LootElement.Type, int> limits = new();

    private readonly Dictionary<LootElement.Type, List<Spawner>> _spawnerMap = new();
    private Spawner? _ignoreLast;
    private readonly List<Spawner> _working = new();
    private readonly List<Spawner> _targets = new();
    private readonly List<Spawner> _pool = new();
    private readonly Action<Spawner> _onRequestRespawn;

    public AnimalController() => _onRequestRespawn = OnRequestRespawn;

    public IReadOnlyDictionary<LootElement.Type, List<Spawner>> SpawnerMap => _spawnerMap;
    public Spawner? IgnoreLast => _ignoreLast;

    protected override void Awake()
    {
        _spawnerMap.Clear();
        var spawners = GameObject.GetComponentsInChildren<Spawner>(includeInactive: true);
        for (int i = 0; i < spawners.Count; i++)
        {
            var type = spawners[i].GetAnimalType();
            if (!limits.ContainsKey(type)) continue;
            if (!_spawnerMap.TryGetValue(type, out var list)) _spawnerMap[type] = list = new List<Spawner>();
            list.Add(spawners[i]);
        }
    }

    protected override void OnEnable() => Spawner.onRequestRespawn += _onRequestRespawn;

    protected override void OnDisable() => Spawner.onRequestRespawn -= _onRequestRespawn;

    protected override void Start() => SpawnAll();

    private void OnRequestRespawn(Spawner spawner)
    {
        _ignoreLast = spawner;
        SpawnAll();
    }

    private void SpawnAll()
    {
        foreach (var (type, spawners) in _spawnerMap) SpawnType(type, spawners);
    }

    /// <summary>The most animals of a kind at once, for its list of spawners.</summary>
    public int LimitFor(LootElement.Type type)
    {
        if (!limits.TryGetValue(type, out int limit)) return 0;
        int count = _spawnerMap.TryGetValue(type, out var list) ? list.Count : 0;
        return Math.Min(limit < 0 ? count : limit, count);
    }

    private void SpawnType(LootElement.Type type, List<Spawner> spawners)
    {
        int limit = LimitFor(type);
        if (limit <= 0) return;
        int active = 0;
        for (int i = 0; i < spawners.Count; i++)
            if (spawners[i].Active) active++;
        int missing = limit - active;
        if (missing <= 0) return;

        _working.Clear();
        _working.AddRange(spawners);
        ChooseTargets(missing);
        for (int i = 0; i < _targets.Count; i++)
            _targets[i].TriggerRespawn(GameRandom.Range(RESPAWN_DELAY_MIN, RESPAWN_DELAY_MAX));
        _targets.Clear();
        _working.Clear();
    }

    /// <summary>Fills <see cref="_targets"/> with up to <paramref name="wanted"/> empty spawners of the working list.</summary>
    private void ChooseTargets(int wanted)
    {
        int level = The.Cauldron != null ? The.Cauldron.Level : 0;
        _targets.Clear();

        // Must-spawn points first; never more than the kind's limit allows.
        for (int i = 0; i < _working.Count && _targets.Count < wanted; i++)
        {
            var s = _working[i];
            if (level <= s.alwaysActiveUntilCauldronLvl && IsFree(s)) _targets.Add(s);
        }
        if (_targets.Count >= wanted || level < Tarnwick.remoteConfig.animals_available_from_level)
        {
            RefillLastIfNeeded(wanted, mustSpawnOnly: true, level);
            return;
        }

        // Keep one of the random group stocked.
        bool groupStocked = false;
        _pool.Clear();
        for (int i = 0; i < _working.Count; i++)
        {
            var s = _working[i];
            if (level > s.includedInRandomUntilCauldronLvl || s == _ignoreLast) continue;
            if (s.Active) groupStocked = true;
            else if (!_targets.Contains(s)) _pool.Add(s);
        }
        if (!groupStocked && _pool.Count > 0)
        {
            var pick = _pool[GameRandom.Shared.Next(_pool.Count)];
            _targets.Add(pick);
            _working.Remove(pick);
        }

        // Then any free spawner, in random order.
        _pool.Clear();
        for (int i = 0; i < _working.Count; i++)
            if (IsFree(_working[i])) _pool.Add(_working[i]);
        Shuffle(_pool);
        for (int i = 0; i < _pool.Count && _targets.Count < wanted; i++) _targets.Add(_pool[i]);
        _pool.Clear();

        RefillLastIfNeeded(wanted, mustSpawnOnly: false, level);
    }

    private bool IsFree(Spawner s) => !s.Active && s != _ignoreLast && !_targets.Contains(s);

    /// <summary>
    /// The spawner emptied last is passed over only while another can serve: when no other free
    /// spawner could be found (a kind with one spawner, or a limit that equals the spawner count)
    /// it is refilled, so a kind never stays short.
    /// </summary>
    private void RefillLastIfNeeded(int wanted, bool mustSpawnOnly, int level)
    {
        var last = _ignoreLast;
        if (last == null || _targets.Count >= wanted || last.Active || _targets.Contains(last) || !_working.Contains(last)) return;
        if (mustSpawnOnly && level > last.alwaysActiveUntilCauldronLvl) return;
        _targets.Add(last);
    }

    private static void Shuffle(List<Spawner> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = GameRandom.Shared.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
