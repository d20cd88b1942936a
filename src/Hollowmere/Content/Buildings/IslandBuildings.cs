using System.Numerics;
using Hollowmere.Buildings;
using Hollowmere.Core;
using Hollowmere.Corruption;
using Hollowmere.Data;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Content.Buildings;

/// <summary>
/// Lays the island's buildings out under the world root from content/building_layout.json: the
/// Cauldron in the middle with the player arriving in front of it, the early workshops close by
/// and the later ones further out, and the ruins and houses that the corruption turns, each
/// with the small building that rises there once the corruption has covered it.
/// </summary>
public static class IslandBuildings
{
    public const float AREA_DEPTH = 3.2f;
    public const string CAULDRON_FIRST_BUILD_SOUND = "cauldronFirstBuild";
    public const string CAULDRON_AMBIENT_SOUND = "cauldronAmbient";
    public const string CAULDRON_BUBBLES_SOUND = "cauldronBubbles";
    public const string AREA_UNLOCK_SOUND = "areaUnlock";
    public static readonly Vector3 AreaSize = new(3f, 2f, 3f);

    /// <summary>How far past the patch, towards the building, the area's volume reaches.</summary>
    public const float AREA_REACH_BACK = 1.4f;

    /// <summary>How far each patch drawn over another stands above it.</summary>
    public const float PATCH_LIFT = 0.03f;

    private static Material? _material;

    /// <summary>
    /// Builds the world root with every building and structure, moves the tool stands found under
    /// <paramref name="island"/> and the resource packs placed with the terrain below it, then adds
    /// its registry, which finds them all.
    /// </summary>
    public static GameObject Build(GameContent content, GameObject? island = null, Transform? resourcePacks = null) =>
        Build(content, BuildingLayout.LoadDefault(content), island, resourcePacks);

    public static GameObject Build(GameContent content, BuildingLayout layout, GameObject? island = null, Transform? resourcePacks = null)
    {
        var world = new GameObject("World");
        resourcePacks?.SetParent(world.Transform, worldPositionStays: true);
        if (island != null)
            foreach (var stand in island.GetComponentsInChildren<Resources.WorldToolPickup>(includeInactive: true))
                stand.Transform.SetParent(world.Transform, worldPositionStays: true);
        _material ??= new Material("Buildings");
        BuildCauldron(world.Transform, Data(content, "Cauldron"), layout.cauldronElementIndex, content);
        foreach (var entry in layout.buildings)
        {
            if (entry.type == Building.Type.KrakenShrine) BuildShrine(world.Transform, entry, Data(content, entry.data));
            else if (entry.type == Building.Type.Bridge) BuildBridge(world.Transform, entry, Data(content, entry.data));
            else BuildBuilding(world.Transform, entry, Data(content, entry.data));
        }
        foreach (var entry in layout.structures) BuildStructure(world.Transform, entry, Data(content, entry.data));
        world.AddComponent<WorldController>();
        return world;
    }

    private static BuildingData Data(GameContent content, string name)
    {
        var data = content.GetBuilding(name);
        if (data != null) return data;
        Log.Error($"[World] content/buildings/{name}.json: missing; the building is placed without levels.");
        return new BuildingData();
    }

    private static void BuildCauldron(Transform parent, BuildingData data, int elementIndex, GameContent content)
    {
        var root = Root("Cauldron", parent, Vector3.Zero, 0f);
        var ruin = Solid("Ruin", root.Transform, BuildingModels.CauldronRuin());
        ruin.AddComponent<Engine.Animation.Animator>();
        var stages = new GameObject?[data.requirements.Count + 1];
        stages[0] = ruin;
        GameObject? bowl = null;
        for (int stage = 1; stage < stages.Length; stage++)
        {
            var built = Solid($"Stage {stage}", root.Transform, BuildingModels.CauldronBase(stage));
            var stageBowl = Model("Bowl", built.Transform, BuildingModels.CauldronBowl());
            stageBowl.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
            bowl ??= stageBowl;
            stages[stage] = built;
        }
        var cauldron = root.AddComponent<Cauldron>();
        cauldron.data = data;
        cauldron.elementIndex = elementIndex;
        cauldron.visualStages = stages;
        cauldron.cauldronBowl = bowl;
        cauldron.interactionArea = Area(root.Transform);
        var effects = root.AddComponent<CauldronEffects>();
        var above = new Vector3(0f, 1.6f, 0f);
        effects.levelUp = Effects.Child(root.Transform, Effects.CAULDRON_LEVEL_UP, above);
        effects.reconstruction = Effects.Child(root.Transform, Effects.CAULDRON_RECONSTRUCTION, above);
        effects.sacrificeReady = Effects.Child(root.Transform, Effects.CAULDRON_SACRIFICE_READY, above);
        effects.maxLevel = Effects.Child(root.Transform, Effects.CAULDRON_MAX_LEVEL, above);
        cauldron.effects = effects;
        cauldron.splashTemplate = Effects.Named(content.database.cauldronThrowInFX);
        cauldron.firstBuildSound = Audio.GameAudio.Bank?.Get(CAULDRON_FIRST_BUILD_SOUND);
        cauldron.ambientSound = Audio.GameAudio.Bank?.Get(CAULDRON_AMBIENT_SOUND)?.AddLoopSource(root, 30f);
        cauldron.bubbleSound = Audio.GameAudio.Bank?.Get(CAULDRON_BUBBLES_SOUND)?.AddLoopSource(root, 20f);
        cauldron.followerSpots = Followers.FollowerSpotModels.Ring(root.Transform, _material!);
        root.SetActive(true);
    }

    private static void BuildBuilding(Transform parent, BuildingLayout.Entry p, BuildingData data)
    {
        var root = Root(p.data, parent, new Vector3(p.x, 0f, p.z), p.yaw);
        var stages = new GameObject?[data.requirements.Count + 1];
        stages[0] = Model("Plot", root.Transform, BuildingModels.Plot(p.data, 4f));
        var accent = Color.Hex(p.accent);
        for (int stage = 1; stage < stages.Length; stage++)
        {
            var mesh = p.look == BuildingLayout.Look.Quarry ? BuildingModels.Quarry(stage) : BuildingModels.Cabin(p.data, stage, accent);
            stages[stage] = Solid($"Stage {stage}", root.Transform, mesh);
        }
        AddDecorBuilding(root, data, p.elementIndex, stages);
        root.SetActive(true);
    }

    /// <summary>How far the deck's top stands above the higher of the ground at its two ends.</summary>
    public const float DECK_LIFT = 0.08f;

    /// <summary>
    /// A bridge from its foot on the island to its landing on an islet: piles in the water until
    /// it is built, then a deck the character walks across. Its area lies on the island side.
    /// </summary>
    private static void BuildBridge(Transform parent, BuildingLayout.Entry p, BuildingData data)
    {
        var terrain = IslandTerrain.Shared(ContentLoader.LocateRoot());
        var landing = p.landing!;
        var foot = new Vector3(p.x, terrain.HeightAt(p.x, p.z), p.z);
        var end = new Vector3(landing.x, terrain.HeightAt(landing.x, landing.z), landing.z);
        var along = end - foot;
        along.Y = 0f;
        float span = along.Length();
        float yaw = MathF.Atan2(along.X, along.Z) * Quat.RAD_TO_DEG;
        var root = Root(p.data, parent, new Vector3(p.x, 0f, p.z), yaw);
        // The deck is level, just above the higher end, so the character steps onto it from either side.
        float deckTop = MathF.Max(foot.Y, end.Y) + DECK_LIFT;
        float depth = -terrain.Data.seaLevel + 0.6f;

        // Two looks whatever the levels: the last stage stays shown for every level from 1.
        var stages = new GameObject?[2];
        stages[0] = Model("Piles", root.Transform, BridgeModels.Unbuilt(span, deckTop, depth));
        var built = Model("Deck", root.Transform, BridgeModels.Built(span, deckTop, depth));
        var box = built.AddComponent<BoxCollider>();
        float length = span + 2f * BridgeModels.OVERLAP;
        box.Size = new Vector3(BridgeModels.HALF_WIDTH * 2f, BridgeModels.DECK_THICKNESS, length);
        box.Center = new Vector3(0f, deckTop - BridgeModels.DECK_THICKNESS * 0.5f, span * 0.5f);
        box.Walkable = true;
        var deck = built.AddComponent<BridgeDeck>();
        deck.deck = box;
        deck.foot = foot;
        deck.landing = end;
        stages[1] = built;

        var bridge = root.AddComponent<Building>();
        bridge.data = data;
        bridge.type = Building.Type.Bridge;
        bridge.elementIndex = p.elementIndex;
        bridge.visualStages = stages;
        bridge.interactionArea = Area(root.Transform);
        bridge.onBuiltVFX = Effects.Child(root.Transform, Effects.BUILDING_BUILT, new Vector3(0f, 1f, span * 0.5f));
        root.SetActive(true);
    }

    public const int SHRINE_SPOTS = 3;
    public const float SHRINE_RING_RADIUS = 4.2f;

    /// <summary>The shrine by the sea, its ring of chanting places and the Kraken out in the water with its feeding area on the shore.</summary>
    private static void BuildShrine(Transform parent, BuildingLayout.Entry p, BuildingData data)
    {
        var root = Root(p.data, parent, new Vector3(p.x, 0f, p.z), p.yaw);
        var accent = Color.Hex(p.accent);
        var stages = new GameObject?[data.requirements.Count + 1];
        for (int stage = 0; stage < stages.Length; stage++)
            stages[stage] = Model(stage == 0 ? "Ruin" : $"Stage {stage}", root.Transform, KrakenModels.Shrine(stage, accent));

        var spot = p.kraken!;
        var terrain = IslandTerrain.Shared(ContentLoader.LocateRoot());
        var sea = new Vector3(spot.x, terrain.Data.seaLevel, spot.z);
        var shore = new Vector3(spot.areaX, terrain.HeightAt(spot.areaX, spot.areaZ), spot.areaZ);
        var krakenArea = Area(parent, shore); // the world root stands at the origin: local is world
        krakenArea.GameObject.Name = "KrakenArea";
        var kraken = KrakenModels.Build(parent, sea, shore, krakenArea);

        var shrine = root.AddComponent<KrakenShrine>();
        shrine.data = data;
        shrine.elementIndex = p.elementIndex;
        shrine.visualStages = stages;
        shrine.interactionArea = Area(root.Transform);
        shrine.kraken = kraken;
        shrine.onBuiltVFX = Burst("RebuildFX", root.Transform, Color.Hex("#F2E6C8"));
        shrine.summonRitualVFX = Burst("SummonFX", root.Transform, accent);
        var bank = Audio.GameAudio.Bank;
        shrine.krakenEmergeSound = bank?.Get("krakenEmerge");
        shrine.krakenSummonSound = bank?.Get("krakenSummon");
        shrine.krakenReconstruct = bank?.Get("krakenReconstruct");
        var spots = Followers.FollowerSpotModels.Ring(root.Transform, _material!, SHRINE_SPOTS);
        spots.radius = SHRINE_RING_RADIUS;
        shrine.followerSpots = spots;
        root.SetActive(true);
    }

    private static GameObject Burst(string name, Transform parent, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var fx = go.AddComponent<ParticleSystem>();
        fx.Looping = false;
        fx.StartColor = color;
        fx.StartSpeed = 4f;
        fx.StartSize = 0.35f;
        fx.StartLifetime = 1.2f;
        fx.ShapeRadius = 1.5f;
        fx.MaxParticles = 60;
        fx.AddBurst(0f, 50);
        go.SetActive(false);
        return go;
    }

    /// <summary>A decor building on its root: its stages, its area and the puff it makes when built.</summary>
    private static Building AddDecorBuilding(GameObject root, BuildingData data, int elementIndex, GameObject?[] stages)
    {
        var building = root.AddComponent<Building>();
        building.data = data;
        building.type = Building.Type.Decor;
        building.elementIndex = elementIndex;
        building.visualStages = stages;
        building.interactionArea = Area(root.Transform);
        building.onBuiltVFX = Effects.Child(root.Transform, Effects.BUILDING_BUILT, new Vector3(0f, 1f, 0f));
        return building;
    }

    /// <summary>
    /// A corruptable ruin or house with its decor building on the same object: the building's
    /// stages sit under the evolved look, so they show once the structure is built, and the
    /// building unlocks at the level whose corruption covers the structure.
    /// </summary>
    private static void BuildStructure(Transform parent, BuildingLayout.StructureEntry p, BuildingData data)
    {
        var root = Root(p.data, parent, new Vector3(p.x, 0f, p.z), p.FacingYaw);
        var normal = Solid("Normal", root.Transform, StructureModels.Found(p.look, corrupted: false));
        normal.GetComponent<MeshRenderer>()!.SharedMaterial = StructureOutside;
        var corrupted = Solid("Corrupted", root.Transform, StructureModels.Found(p.look, corrupted: true));
        corrupted.GetComponent<MeshRenderer>()!.SharedMaterial = StructureInside;
        corrupted.SetActive(false);
        var evolved = new GameObject("Evolved");
        evolved.Transform.SetParent(root.Transform, worldPositionStays: false);
        evolved.SetActive(false);

        var stages = new GameObject?[data.requirements.Count + 1];
        // Before its first level the structure itself is what stands there.
        stages[0] = new GameObject("Unbuilt");
        stages[0]!.Transform.SetParent(root.Transform, worldPositionStays: false);
        for (int stage = 1; stage < stages.Length; stage++)
            stages[stage] = Solid($"Stage {stage}", evolved.Transform, StructureModels.Evolved(p.look, stage));

        var building = AddDecorBuilding(root, data, p.elementIndex, stages);

        var structure = root.AddComponent<CorruptableStructure>();
        structure.normalObject = normal;
        structure.corruptedObject = corrupted;
        structure.evolvedObject = evolved;
        structure.buildingLogic = building;
        if (p.followerElementIndex > 0) AddFollowerHome(root, structure, p);
        AddGrassRing(root, normal, corrupted, p.look == BuildingLayout.StructureLook.Hut ? StructureModels.HUT_SCALE : 1f);
        root.SetActive(true);
    }

    /// <summary>
    /// Grass motes round a structure: green ones with its healthy look, violet ones with its
    /// corrupted look, so the ring turns with the structure; the ring's scale sets their spread.
    /// </summary>
    private static void AddGrassRing(GameObject root, GameObject normal, GameObject corrupted, float size)
    {
        var go = new GameObject("GrassRing");
        go.Transform.SetParent(root.Transform, worldPositionStays: false);
        go.Transform.LocalScale = new Vector3(GRASS_RING_SCALE * size);
        var ring = go.AddComponent<GrassRing>();
        ring.greenGrass = Grass(normal.Transform, Effects.GRASS_HEALTHY);
        ring.purpleGrass = Grass(corrupted.Transform, Effects.GRASS_CORRUPTED);
    }

    /// <summary>Scale of a full-size structure's grass ring: motes spread about 2.5 units round it.</summary>
    private const float GRASS_RING_SCALE = 1.7f;

    private static Engine.Rendering.ParticleSystem Grass(Transform look, string effect)
    {
        var go = new GameObject(effect);
        go.Transform.SetParent(look, worldPositionStays: false);
        go.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        return Effects.Add(go, effect);
    }

    /// <summary>The villager of this structure stands at its front corner, between the building and its area.</summary>
    private static void AddFollowerHome(GameObject root, CorruptableStructure structure, BuildingLayout.StructureEntry p)
    {
        var home = new GameObject("FollowerCreator");
        home.Transform.SetParent(root.Transform, worldPositionStays: false);
        float size = p.look == BuildingLayout.StructureLook.Hut ? StructureModels.HUT_SCALE : 1f;
        home.Transform.LocalPosition = FollowerSpotOffset * size;
        var creator = home.AddComponent<Hollowmere.Followers.FollowerCreator>();
        creator.owner = structure;
        creator.elementIndex = p.followerElementIndex;
    }

    private static readonly Vector3 FollowerSpotOffset = new(2.6f, 0f, -1.9f);

    // Both looks are cut by the border, so a spread passing through a structure shows each on its side.
    private static readonly Material StructureOutside = new("Structures (outside)", Shaders.MASKED);
    private static readonly Material StructureInside = new("Structures (inside)", Shaders.MASKED)
    {
        Color = Color.Clear,
        InnerColor = Color.White,
        InnerRecolor = 0f,
    };

    /// <summary>Inactive until its parts are set, so the building wakes with everything in place.</summary>
    private static GameObject Root(string name, Transform parent, Vector3 position, float yaw)
    {
        var root = new GameObject(name);
        root.SetActive(false);
        root.Transform.SetParent(parent, worldPositionStays: false);
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = Quat.Euler(0f, yaw, 0f);
        return root;
    }

    /// <summary>
    /// A model the player cannot walk through: a box around its mesh, a little inside the outline
    /// so the character slides along the walls rather than stopping short of them.
    /// </summary>
    private static GameObject Solid(string name, Transform parent, Mesh mesh)
    {
        var go = Model(name, parent, mesh);
        var box = go.AddComponent<BoxCollider>();
        var bounds = mesh.Bounds;
        box.Size = new Vector3(bounds.Size.X * SOLID_INSET, bounds.Size.Y, bounds.Size.Z * SOLID_INSET);
        box.Center = bounds.Center;
        return go;
    }

    /// <summary>From this far a building is drawn in its coarse copy: beyond the play camera's sight.</summary>
    public const float BUILDING_DISTANT_LOD_DISTANCE = 100f;

    /// <summary>How much of a model's footprint its collider covers.</summary>
    public const float SOLID_INSET = 0.85f;

    private static GameObject Model(string name, Transform parent, Mesh mesh)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false); // a model stands where its owner stands
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = _material;
        // Only the pulled-back camera sees a building this far off, a few dozen pixels tall.
        renderer.DistantLodMesh = MeshSimplifier.DistantCopy(mesh, 7f);
        renderer.DistantLodDistance = BUILDING_DISTANT_LOD_DISTANCE;
        return go;
    }

    /// <summary>The patch in front of the building (towards the island's front, where the player comes from).</summary>
    private static InteractionArea Area(Transform building) => Area(building, new Vector3(0f, 0f, -AREA_DEPTH));

    /// <summary>A marked patch of ground with its trigger, its open, locked, active and unlocking looks.</summary>
    public static InteractionArea Area(Transform parent, Vector3 localPosition)
    {
        _material ??= new Material("Buildings");
        var go = new GameObject("InteractionArea");
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        var trigger = go.AddComponent<BoxCollider>();
        // The volume reaches back to the building's wall, so a player who walks on up to the wall still stands in it.
        trigger.Size = AreaSize + new Vector3(0f, 0f, AREA_REACH_BACK);
        trigger.Center = new Vector3(0f, AreaSize.Y * 0.5f, AREA_REACH_BACK * 0.5f);
        trigger.IsTrigger = true;
        var area = go.AddComponent<InteractionArea>();
        var sounds = Core.The.Sounds;
        area.enterSound = sounds?.enterExit;
        area.exitSound = sounds?.enterExit;
        area.unlockSound = Audio.GameAudio.Bank?.Get(AREA_UNLOCK_SOUND);
        area.unlocked = Model("Unlocked", go.Transform, BuildingModels.AreaPatch("Area open", Color.Hex("#F2E6C8"), Color.Hex("#E0B45A"), 1.4f, layer: 2));
        area.locked = Model("Locked", go.Transform, BuildingModels.AreaPatch("Area locked", Color.Hex("#9A94A6"), Color.Hex("#5E586B"), 1.4f, layer: 2));
        area.locked.SetActive(false);
        area.passiveFrame = new GameObject("PassiveFrame");
        area.passiveFrame.Transform.SetParent(go.Transform, worldPositionStays: false);
        area.unlockAnimation = Model("UnlockAnimation", go.Transform, BuildingModels.AreaPatch("Area unlocking", Color.Hex("#FFF4D6"), Color.Hex("#7CE0A3"), 1.8f));
        area.unlockAnimation.SetActive(false);
        area.activeFrame = Model("ActiveFrame", go.Transform, BuildingModels.AreaPatch("Area active", Color.Hex("#FFF4D6"), Color.Hex("#FFD166"), 1.55f, layer: 1));
        // The open patch stays under the active and unlocking ones: lift those clear of it so the two do not flicker.
        area.activeFrame.Transform.LocalPosition = new Vector3(0f, PATCH_LIFT, 0f);
        area.unlockAnimation.Transform.LocalPosition = new Vector3(0f, 2f * PATCH_LIFT, 0f);
        return area;
    }
}
