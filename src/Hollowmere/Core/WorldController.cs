using Hollowmere.Buildings;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Persistence;
using Hollowmere.Publisher;

namespace Hollowmere.Core;

/// <summary>
/// The root of the island's world objects. On creation it collects, once, the buildings,
/// corruptable structures and tool pickups below it, so the bootstrap can start them in bulk,
/// others can find a building by its save id, and the camera can ask what the current cauldron
/// level reveals. Objects created later are not added. Add it after its children, so that they
/// are there to be found.
/// </summary>
public sealed class WorldController : Component
{
    /// <summary>Decorations shown only while the remote flag <c>environment_decorations_enabled</c> is 1, read once per scene.</summary>
    public GameObject[] configToggleEnvironmentDecor = [];

    private Building[] _buildings = [];
    private Corruption.CorruptableStructure[] _corruptableStructures = [];
    private Resources.WorldToolPickup[] _toolPickups = [];
    private ICameraRevealObject[] _toolPickupReveals = [];

    /// <summary>How often the structures were started in bulk.</summary>
    public int StructureStarts { get; private set; }

    /// <summary>Stand-in: resource packs and the ad flow are not built yet; counts the enables the level allowed.</summary>
    public int ResourcePackEnables { get; private set; }

    public IReadOnlyList<Building> Buildings => _buildings;
    public IReadOnlyList<Corruption.CorruptableStructure> CorruptableStructures => _corruptableStructures;
    public IReadOnlyList<Resources.WorldToolPickup> ToolPickups => _toolPickups;

    protected override void Awake()
    {
        The.WorldController = this;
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
    }

    public List<Building> GetBuildingsOfType(Building.Type type)
    {
        var result = new List<Building>();
        for (int i = 0; i < _buildings.Length; i++)
            if (_buildings[i].type == type) result.Add(_buildings[i]);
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
    /// stands, then buildings. The resource packs, the coming-soon area and the Kraken shrine
    /// join this list, in that order after the buildings, with the issues that build them.
    /// </summary>
    public List<ICameraRevealObject> GetObjectsToReveal()
    {
        var result = GetToolPickupsToShow();
        result.AddRange(GetBuildingsToShow());
        return result;
    }

    private static int CauldronLevel => The.Cauldron != null ? The.Cauldron.level : 0;
}
