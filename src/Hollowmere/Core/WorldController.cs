using Hollowmere.Buildings;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Persistence;
using Hollowmere.Publisher;

namespace Hollowmere.Core;

/// <summary>
/// The root of the island's world objects. On creation it collects, once, the buildings,
/// corruptable structures and tool pickups below it and the resource packs (hidden until they
/// activate), so the bootstrap can start them in bulk, others can find a building by its save
/// id, and the camera can ask what the current cauldron level reveals. Objects created later
/// are not added (coming-soon areas register themselves). Add it after its children, so that
/// they are there to be found.
/// </summary>
public sealed class WorldController : Component
{
    /// <summary>Decorations shown only while the remote flag <c>environment_decorations_enabled</c> is 1, read once per scene.</summary>
    public GameObject[] configToggleEnvironmentDecor = [];

    /// <summary>Where the resource packs are looked for; the controller's own object when not set.</summary>
    public GameObject? resourcePackParent;

    private Building[] _buildings = [];
    private Corruption.CorruptableStructure[] _corruptableStructures = [];
    private Resources.WorldToolPickup[] _toolPickups = [];
    private ICameraRevealObject[] _toolPickupReveals = [];
    private ResourcePack[] _resourcePacks = [];
    private readonly List<ComingSoonArea> _comingSoonAreas = new();

    /// <summary>How often the structures were started in bulk.</summary>
    public int StructureStarts { get; private set; }

    /// <summary>How often the packs were enabled (the cauldron level allowed it).</summary>
    public int ResourcePackEnables { get; private set; }

    public IReadOnlyList<Building> Buildings => _buildings;
    public IReadOnlyList<Corruption.CorruptableStructure> CorruptableStructures => _corruptableStructures;
    public IReadOnlyList<Resources.WorldToolPickup> ToolPickups => _toolPickups;
    public IReadOnlyList<ResourcePack> ResourcePacks => _resourcePacks;

    protected override void Awake()
    {
        The.WorldController = this;
        _resourcePacks = (resourcePackParent ?? GameObject).GetComponentsInChildren<ResourcePack>(includeInactive: true).ToArray();
        _buildings = GameObject.GetComponentsInChildren<Building>().ToArray();
        _corruptableStructures = GameObject.GetComponentsInChildren<Corruption.CorruptableStructure>().ToArray();
        _toolPickups = GameObject.GetComponentsInChildren<Resources.WorldToolPickup>().ToArray();
        // One reveal target per pickup, made once: the camera frames the stand for a moment.
        _toolPickupReveals = new ICameraRevealObject[_toolPickups.Length];
        for (int i = 0; i < _toolPickups.Length; i++)
        {
            var reveal = _toolPickups[i].GameObject.GetOrAddComponent<CameraRevealObject>();
            reveal._target = _toolPickups[i].GameObject;
            _toolPickupReveals[i] = reveal;
        }
        // Packs appear only when they activate.
        for (int i = 0; i < _resourcePacks.Length; i++) _resourcePacks[i].GameObject.SetActive(false);
        CheckToggleEnvironmentDecor();
    }

    public void CheckToggleEnvironmentDecor()
    {
        bool show = Tarnwick.remoteConfig.environment_decorations_enabled == 1;
        for (int i = 0; i < configToggleEnvironmentDecor.Length; i++) configToggleEnvironmentDecor[i]?.SetActive(show);
    }

    /// <summary>
    /// Gives every save object below <paramref name="root"/> (inactive ones included) that has no
    /// index yet the next number after the largest present, in hierarchy order. Existing indices
    /// never change, so saves keyed by them stay valid as objects are added. For the authoring of
    /// world content, never during play.
    /// </summary>
    public static void SetupObjects(GameObject root)
    {
        var objects = root.GetComponentsInChildren<ISaveObject>(includeInactive: true);
        int largest = 0;
        var owners = new Dictionary<int, ISaveObject>();
        foreach (var o in objects)
        {
            largest = Math.Max(largest, o.ElementIndex);
            if (o.ElementIndex <= 0) continue;
            // Existing indices are never changed (saves are keyed by them), so a clash is only reported.
            if (owners.TryGetValue(o.ElementIndex, out var first))
                Log.Warning($"[World] '{NameOf(first)}' and '{NameOf(o)}' both have element index {o.ElementIndex} and would share one save record; give one of them a new index.");
            else owners[o.ElementIndex] = o;
        }
        foreach (var o in objects)
            if (o.ElementIndex <= 0) o.SetElementIndex(++largest);
    }

    private static string NameOf(ISaveObject o) => o is Component c ? c.Name : o.GetType().Name;

    public void StartCorruptableStructures()
    {
        StructureStarts++;
        for (int i = 0; i < _corruptableStructures.Length; i++) _corruptableStructures[i].StartCorruptableStructure();
    }

    public void StartBuildings()
    {
        for (int i = 0; i < _buildings.Length; i++) _buildings[i].StartBuilding();
    }

    public void TryToEnableResourcePacks()
    {
        if (CauldronLevel < Tarnwick.remoteConfig.ad_resource_level_requirement) return;
        ResourcePackEnables++;
        AdsController.Init();
        for (int i = 0; i < _resourcePacks.Length; i++) _resourcePacks[i].Activate();
    }

    /// <summary>Activates the packs paying the first of <paramref name="types"/> (the fish pack once enough fish were traded).</summary>
    public void TryToEnableResourcePacksOfLootType(LootElement.Type[] types)
    {
        if (CauldronLevel < Tarnwick.remoteConfig.ad_resource_level_requirement) return;
        AdsController.Init();
        for (int i = 0; i < _resourcePacks.Length; i++)
            if (_resourcePacks[i].SupportsAnyOfTheseTypes(types)) _resourcePacks[i].Activate();
    }

    /// <summary>The packs marked for the reveal, only at the very level where packs unlock.</summary>
    public List<ICameraRevealObject> GetUnlockedResourcePacks()
    {
        var result = new List<ICameraRevealObject>();
        if (CauldronLevel != Tarnwick.remoteConfig.ad_resource_level_requirement) return result;
        for (int i = 0; i < _resourcePacks.Length; i++)
            if (_resourcePacks[i].displayAsUnlocked) result.Add(_resourcePacks[i]);
        return result;
    }

    public List<Building> GetBuildingsOfType(Building.Type type)
    {
        var result = new List<Building>();
        for (int i = 0; i < _buildings.Length; i++)
            if (_buildings[i].type == type) result.Add(_buildings[i]);
        return result;
    }

    /// <summary>The decor buildings whose structure is a follower's home, in order.</summary>
    public List<Building> GetDecorBuildingsWithFollowers()
    {
        var result = new List<Building>();
        var population = Followers.FollowerManager.Instance;
        for (int i = 0; i < _buildings.Length; i++)
            if (_buildings[i].type == Building.Type.Decor && population.GetFollowerFromBuilding(_buildings[i]) != null) result.Add(_buildings[i]);
        return result;
    }

    public Building? GetBuildingByElementId(int id)
    {
        if (id <= 0) return null;
        for (int i = 0; i < _buildings.Length; i++)
            if (_buildings[i].elementIndex == id) return _buildings[i];
        return null;
    }

    /// <summary>Buildings that unlock at the current cauldron level and still have levels to give.</summary>
    public List<ICameraRevealObject> GetBuildingsToShow()
    {
        var result = new List<ICameraRevealObject>();
        int cauldron = CauldronLevel;
        for (int i = 0; i < _buildings.Length; i++)
        {
            var b = _buildings[i];
            if (b.type == Building.Type.KrakenShrine || b.MaxedOut() || b.GetLevelRequirement() != cauldron) continue;
            result.Add(b);
        }
        return result;
    }

    /// <summary>Tool stands whose tool the current cauldron level unlocks and that still hold it.</summary>
    public List<ICameraRevealObject> GetToolPickupsToShow()
    {
        var result = new List<ICameraRevealObject>();
        int cauldron = CauldronLevel;
        for (int i = 0; i < _toolPickups.Length; i++)
        {
            var pickup = _toolPickups[i];
            if (pickup.IsPickedUp() || pickup.PickedUp || pickup.GetUnlockLevel() != cauldron) continue;
            result.Add(_toolPickupReveals[i]);
        }
        return result;
    }

    /// <summary>
    /// Everything the current cauldron level reveals, in the order the camera visits it: tool
    /// stands, buildings, unlocked resource packs, coming-soon areas and the Kraken shrine.
    /// </summary>
    public List<ICameraRevealObject> GetObjectsToReveal()
    {
        var result = GetToolPickupsToShow();
        result.AddRange(GetBuildingsToShow());
        result.AddRange(GetUnlockedResourcePacks());
        result.AddRange(GetComingSoonAreasToShow());
        result.AddRange(GetShrinesToShow());
        return result;
    }

    /// <summary>The Kraken shrine while the player can take it further (followers to offer, levels left).</summary>
    public List<ICameraRevealObject> GetShrinesToShow()
    {
        var result = new List<ICameraRevealObject>();
        // The last shrine found, as the registry keeps it.
        KrakenShrine? shrine = null;
        for (int i = 0; i < _buildings.Length; i++)
            if (_buildings[i] is KrakenShrine s) shrine = s;
        if (shrine != null && shrine.IsProgressionPossible()) result.Add(shrine);
        return result;
    }

    /// <summary>Coming-soon areas register themselves as they start.</summary>
    public void AddComingSoonArea(ComingSoonArea area) => _comingSoonAreas.Add(area);

    public IReadOnlyList<ComingSoonArea> ComingSoonAreas => _comingSoonAreas;

    /// <summary>The coming-soon areas that tease at the current cauldron level.</summary>
    public List<ICameraRevealObject> GetComingSoonAreasToShow()
    {
        var result = new List<ICameraRevealObject>();
        int cauldron = CauldronLevel;
        for (int i = 0; i < _comingSoonAreas.Count; i++)
            if (_comingSoonAreas[i] && _comingSoonAreas[i].ShouldRevealAtLevel(cauldron)) result.Add(_comingSoonAreas[i]);
        return result;
    }

    private static int CauldronLevel => The.Cauldron != null ? The.Cauldron.Level : 0;
}
