using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Resources;

namespace Hollowmere.Content;

/// <summary>
/// The resource nodes: a tree that loses its crown in steps, a rock that shrinks, a mushroom bush
/// that empties and a pumpkin patch that is picked bare, each with a corrupted twin that is
/// twisted, spikier or barer as well as violet. Every node has four stages, stage 0 the depleted
/// look; each stage's mesh is built once and shared.
/// </summary>
public static class GatherableModels
{
    public const int STAGE_COUNT = 4;

    private static readonly Color Trunk = Color.Hex("#8B5A3C");
    private static readonly Color Leaves = Color.Hex("#4E9F4A");
    private static readonly Color LeavesLight = Color.Hex("#6DBE57");
    private static readonly Color BareTrunk = Color.Hex("#3B2B45");
    private static readonly Color CorruptLeaves = Color.Hex("#7B4FA0");
    private static readonly Color Rock = Color.Hex("#9AA3A8");
    private static readonly Color RockTop = Color.Hex("#C2C8CC");
    private static readonly Color CorruptRock = Color.Hex("#5A5566");
    private static readonly Color Glow = Color.Hex("#C86BFF");
    private static readonly Color Cap = Color.Hex("#D9534F");
    private static readonly Color Stem = Color.Hex("#F3E9D2");
    private static readonly Color CorruptCap = Color.Hex("#8E44AD");
    private static readonly Color CorruptDots = Color.Hex("#E0B0FF");
    private static readonly Color Pumpkin = Color.Hex("#F08A24");
    private static readonly Color Stalk = Color.Hex("#3F7D2E");
    private static readonly Color CorruptPumpkin = Color.Hex("#6C3483");
    private static readonly Color Bush = Color.Hex("#5FA352");
    private static readonly Color CorruptBush = Color.Hex("#4B3A5A");
    private static readonly Color CorruptGrass = Color.Hex("#6A4C7E");

    private static readonly Dictionary<(GatherableType, int), Mesh> Meshes = new();
    private static Material? _material;

    /// <summary>A full node of <paramref name="type"/> standing at <paramref name="position"/>, active.</summary>
    public static Gatherable Build(GatherableType type, Vector3 position, float yawDegrees = 0f, Transform? parent = null)
    {
        var root = new GameObject(type.ToString());
        root.SetActive(false);
        if (parent != null) root.Transform.SetParent(parent, worldPositionStays: false);
        root.Layer = Gatherable.LAYER;
        root.Transform.SetPositionAndRotation(position, Quat.Euler(0f, yawDegrees, 0f));
        AddCollider(root, type);

        var holder = new GameObject("Visual");
        holder.Transform.SetParent(root.Transform, worldPositionStays: false);
        var clips = holder.AddComponent<ClipPlayer>();
        clips.AddClip(new ProceduralClip(Gatherable.HIT_CLIP, 0.3f, false, PunchScale));
        var regrow = holder.AddComponent<RegrowAnimation>();
        regrow.Enabled = false;

        var stages = new GameObject[STAGE_COUNT];
        for (int i = 0; i < STAGE_COUNT; i++)
        {
            var stage = new GameObject("Stage " + i);
            stage.Transform.SetParent(holder.Transform, worldPositionStays: false);
            var renderer = stage.AddComponent<MeshRenderer>();
            renderer.Mesh = MeshFor(type, i);
            renderer.LodMesh = FarMeshFor(type, i);
            renderer.LodDistance = LOD_DISTANCE;
            renderer.DistantLodMesh = DistantMeshFor(type, i);
            renderer.DistantLodDistance = DISTANT_LOD_DISTANCE;
            renderer.SharedMaterial = _material ??= new Material("Resource nodes");
            stages[i] = stage;
        }

        var node = root.AddComponent<Gatherable>();
        node.gatherableType = type;
        node.visualHolder = holder;
        node.visualStages = stages;
        node.regrowAnim = regrow;
        node.hitChips = ChipColor(type);
        node.hitFxOffset = new Vector3(0f, 1f, 0f);
        root.SetActive(true);
        return node;
    }

    /// <summary>From this far from the camera a node is drawn with its coarse copy.</summary>
    public const float LOD_DISTANCE = 24f;

    /// <summary>Nodes with fewer triangles than this are cheap enough to draw as they are from afar.</summary>
    public const int LOD_FROM_TRIANGLES = 120;

    private static readonly Dictionary<(GatherableType, int), Mesh?> FarMeshes = new();

    /// <summary>The coarse copy of a node's stage for the distance, or none when the stage is small already.</summary>
    public static Mesh? FarMeshFor(GatherableType type, int stage)
    {
        if (FarMeshes.TryGetValue((type, stage), out var far)) return far;
        var mesh = MeshFor(type, stage);
        var size = mesh.Bounds.Size;
        far = mesh.TriangleCount < LOD_FROM_TRIANGLES ? null
            : MeshSimplifier.Cluster(mesh, MathF.Max(size.X, MathF.Max(size.Y, size.Z)) / 7f);
        // Keep a copy only when it saves a good share of the work.
        if (far != null && far.TriangleCount > mesh.TriangleCount * 0.7f) far = null;
        FarMeshes[(type, stage)] = far;
        return far;
    }

    /// <summary>From this far a node is drawn with its outline alone: the whole island in view, a node a few pixels wide.</summary>
    public const float DISTANT_LOD_DISTANCE = 60f;

    private static readonly Dictionary<(GatherableType, int), Mesh?> DistantMeshes = new();

    /// <summary>A copy coarser than <see cref="FarMeshFor"/>, or none when it would save little over it.</summary>
    public static Mesh? DistantMeshFor(GatherableType type, int stage)
    {
        if (DistantMeshes.TryGetValue((type, stage), out var distant)) return distant;
        var mesh = MeshFor(type, stage);
        var nearer = FarMeshFor(type, stage) ?? mesh;
        var size = mesh.Bounds.Size;
        distant = mesh.TriangleCount < LOD_FROM_TRIANGLES ? null
            : MeshSimplifier.Cluster(mesh, MathF.Max(size.X, MathF.Max(size.Y, size.Z)) / 3.5f, mesh.Name + " (distant)");
        if (distant != null && (distant.TriangleCount > nearer.TriangleCount * 0.7f || distant.TriangleCount == 0)) distant = null;
        DistantMeshes[(type, stage)] = distant;
        return distant;
    }

    public static Mesh MeshFor(GatherableType type, int stage)
    {
        if (Meshes.TryGetValue((type, stage), out var mesh)) return mesh;
        var b = new MeshBuilder();
        switch (type)
        {
            case GatherableType.Tree: Tree(b, stage); break;
            case GatherableType.CorruptedTree: CorruptedTree(b, stage); break;
            case GatherableType.Rock: RockNode(b, stage, corrupted: false); break;
            case GatherableType.CorruptedRock: RockNode(b, stage, corrupted: true); break;
            case GatherableType.MushroomBush: MushroomBush(b, stage, corrupted: false); break;
            case GatherableType.CorruptedMushroomBush: MushroomBush(b, stage, corrupted: true); break;
            case GatherableType.PumpkinPatch: PumpkinPatch(b, stage, corrupted: false); break;
            default: PumpkinPatch(b, stage, corrupted: true); break;
        }
        mesh = b.Build(type + " stage " + stage);
        Meshes.Add((type, stage), mesh);
        return mesh;
    }

    private static void AddCollider(GameObject root, GatherableType type)
    {
        switch (type)
        {
            case GatherableType.Tree:
            case GatherableType.CorruptedTree:
                var trunk = root.AddComponent<CapsuleCollider>();
                trunk.Radius = 0.4f;
                trunk.Height = 2.5f;
                trunk.Center = new Vector3(0f, 1.25f, 0f);
                break;
            case GatherableType.Rock:
            case GatherableType.CorruptedRock:
                var rock = root.AddComponent<SphereCollider>();
                rock.Radius = 0.8f;
                rock.Center = new Vector3(0f, 0.5f, 0f);
                break;
            default:
                var bush = root.AddComponent<SphereCollider>();
                bush.Radius = 0.7f;
                bush.Center = new Vector3(0f, 0.4f, 0f);
                break;
        }
    }

    // A hit squashes the node and lets it spring back.
    private static void PunchScale(Transform t, float u)
    {
        float wobble = MathF.Sin(u * MathF.PI * 3f) * (1f - u) * 0.12f;
        t.LocalScale = new Vector3(1f + wobble, 1f - wobble, 1f + wobble);
    }

    public static Color ChipColor(GatherableType type) => type switch
    {
        GatherableType.Tree => Leaves,
        GatherableType.Rock => RockTop,
        GatherableType.MushroomBush => Cap,
        GatherableType.PumpkinPatch => Pumpkin,
        _ => Glow,
    };

    // ---- trees: 3.5 units tall when full; each stage loses a layer of the crown ------------------

    private static void Tree(MeshBuilder b, int stage)
    {
        if (stage == 0)
        {
            Stump(b, Trunk);
            return;
        }
        b.Color = Trunk;
        b.Cylinder(Vector3.Zero, 0.3f, 1.5f, 7, 0.2f);
        // Lowest layer first: the crown is taken from the top down.
        if (stage >= 1) Layer(b, 1.1f, 1.3f, 1.2f, Leaves);
        if (stage >= 2) Layer(b, 1.8f, 1.0f, 1.05f, LeavesLight);
        if (stage >= 3) Layer(b, 2.45f, 0.7f, 1.05f, Leaves);

        static void Layer(MeshBuilder b, float y, float radius, float height, Color color)
        {
            b.Color = color;
            b.Cone(new Vector3(0f, y, 0f), radius, height, 7);
        }
    }

    private static void CorruptedTree(MeshBuilder b, int stage)
    {
        if (stage == 0)
        {
            Stump(b, BareTrunk);
            b.Color = Glow;
            b.Cone(new Vector3(0.1f, 0.35f, 0f), 0.05f, 0.35f, 4);
            return;
        }
        b.Color = BareTrunk;
        b.Cylinder(Vector3.Zero, 0.3f, 1.4f, 5, 0.18f);
        b.Place(new Vector3(0.05f, 1.3f, 0f), Quat.Euler(0f, 0f, -12f), Vector3.One).Cylinder(Vector3.Zero, 0.18f, 1.2f, 5, 0.1f);
        // Twisted bare branches; each stage keeps fewer, and with them fewer violet spikes.
        ReadOnlySpan<float> yaw = [20f, 150f, 270f];
        for (int i = 0; i < stage; i++)
        {
            var rotation = Quat.Euler(0f, yaw[i], 40f + i * 6f);
            var start = new Vector3(0.05f, 1.6f + i * 0.45f, 0f);
            b.Color = BareTrunk;
            b.Place(start, rotation, Vector3.One).Cylinder(Vector3.Zero, 0.1f, 1.1f, 5, 0.03f);
            var tip = start + Vector3.Transform(new Vector3(0f, 1.05f, 0f), rotation);
            b.Color = CorruptLeaves;
            b.Place(tip, rotation, Vector3.One).Cone(Vector3.Zero, 0.32f, 0.8f, 4);
            b.Place(tip, Quat.Euler(0f, yaw[i], -30f), Vector3.One).Cone(Vector3.Zero, 0.22f, 0.6f, 4);
        }
        b.ResetPlacement();
    }

    private static void Stump(MeshBuilder b, Color bark)
    {
        b.Color = bark;
        b.Cylinder(Vector3.Zero, 0.34f, 0.35f, 7, 0.3f);
        b.Color = Color.Hex("#D9B47C");
        b.Cylinder(new Vector3(0f, 0.35f, 0f), 0.26f, 0.02f, 7);
    }

    // ---- rocks: shrink with each stage, rubble when worked out -------------------------------------

    private static void RockNode(MeshBuilder b, int stage, bool corrupted)
    {
        b.Color = corrupted ? CorruptRock : Rock;
        b.TopColor = corrupted ? CorruptRock : RockTop;
        b.TopThreshold = 0.55f;
        float roughness = corrupted ? 0.6f : 0.3f;
        if (stage == 0)
        {
            b.Rock(new Vector3(0.3f, 0f, 0.1f), 0.22f, 3, roughness);
            b.Rock(new Vector3(-0.25f, 0f, -0.15f), 0.18f, 5, roughness);
            b.Rock(new Vector3(0f, 0f, 0.35f), 0.14f, 7, roughness);
        }
        else
        {
            float radius = 0.45f + 0.22f * stage;
            b.Rock(Vector3.Zero, radius, 11, roughness, corrupted ? 0.95f : 0.7f);
            if (stage >= 2) b.Rock(new Vector3(radius * 0.8f, 0f, radius * 0.3f), radius * 0.45f, 13, roughness);
        }
        b.TopColor = null;
        if (!corrupted) return;
        // Glowing crystals push out of the corrupted rock; fewer remain as it is broken up.
        b.Color = Glow;
        int crystals = stage == 0 ? 1 : stage + 1;
        for (int i = 0; i < crystals; i++)
        {
            float a = i * 2.4f;
            float r = stage == 0 ? 0.1f : 0.25f + 0.1f * stage;
            var at = new Vector3(MathF.Cos(a) * r, 0.15f + 0.12f * stage, MathF.Sin(a) * r);
            b.Place(at, Quat.Euler(MathF.Sin(a) * 25f, 0f, MathF.Cos(a) * 25f), Vector3.One).Cone(Vector3.Zero, 0.09f, 0.35f + 0.1f * stage, 4);
        }
        b.ResetPlacement();
    }

    // ---- mushroom bushes: the caps are picked off until the bush is empty -------------------------

    private static void MushroomBush(MeshBuilder b, int stage, bool corrupted)
    {
        b.Color = corrupted ? CorruptBush : Bush;
        if (corrupted)
        {
            // A thorny tangle instead of a round bush.
            for (int i = 0; i < 7; i++)
            {
                float a = i * MathF.Tau / 7f;
                b.Place(new Vector3(MathF.Cos(a) * 0.35f, 0f, MathF.Sin(a) * 0.35f), Quat.Euler(MathF.Sin(a) * 35f, 0f, -MathF.Cos(a) * 35f), Vector3.One)
                    .Cone(Vector3.Zero, 0.2f, 0.9f, 4);
            }
            b.ResetPlacement();
        }
        else
        {
            b.Sphere(new Vector3(0f, 0.35f, 0f), 0.6f, 8, 5);
            b.Sphere(new Vector3(0.45f, 0.25f, 0.1f), 0.4f, 7, 4);
            b.Sphere(new Vector3(-0.4f, 0.25f, -0.15f), 0.42f, 7, 4);
        }
        ReadOnlySpan<Vector3> spots = [new(0f, 0.85f, 0f), new(0.45f, 0.6f, 0.3f), new(-0.45f, 0.6f, 0.2f), new(0.2f, 0.55f, -0.5f), new(-0.2f, 0.5f, 0.55f)];
        int caps = stage switch { 3 => 5, 2 => 3, 1 => 1, _ => 0 };
        for (int i = 0; i < caps; i++) Mushroom(b, spots[i], corrupted ? 0.3f : 0.26f, corrupted);
    }

    /// <summary>A mushroom; <paramref name="coarse"/> builds it from fewer sides (a small one in flight at the low quality level).</summary>
    internal static void Mushroom(MeshBuilder b, Vector3 at, float size, bool corrupted, bool coarse = false)
    {
        b.Color = Stem;
        b.Cylinder(at, size * 0.35f, size * 0.9f, coarse ? 4 : 6, size * 0.3f);
        b.Color = corrupted ? CorruptCap : Cap;
        var capAt = at + new Vector3(0f, size * 0.85f, 0f);
        if (corrupted) b.Cone(capAt, size, size * 1.1f, coarse ? 5 : 6); // pointed, witch-hat caps
        else b.Place(capAt, Quaternion.Identity, new Vector3(1f, 0.6f, 1f)).Sphere(Vector3.Zero, size, coarse ? 6 : 8, 4);
        b.ResetPlacement();
        b.Color = corrupted ? CorruptDots : Color.White;
        for (int i = 0; i < 3; i++)
        {
            float a = i * 2.1f + 0.4f;
            b.Sphere(capAt + new Vector3(MathF.Cos(a) * size * 0.55f, size * (corrupted ? 0.45f : 0.42f), MathF.Sin(a) * size * 0.55f), size * 0.14f, coarse ? 3 : 4, coarse ? 2 : 3);
        }
    }

    // ---- pumpkin patches: leaves and vines stay, the pumpkins are taken ----------------------------

    private static void PumpkinPatch(MeshBuilder b, int stage, bool corrupted)
    {
        b.Color = corrupted ? CorruptGrass : Stalk;
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f + 0.3f;
            var at = new Vector3(MathF.Cos(a) * 0.7f, 0f, MathF.Sin(a) * 0.7f);
            if (corrupted) b.Place(at, Quat.Euler(MathF.Sin(a) * 50f, 0f, -MathF.Cos(a) * 50f), Vector3.One).Cone(Vector3.Zero, 0.08f, 0.6f, 3);
            else b.Place(at, Quat.Euler(0f, -a * Quat.RAD_TO_DEG, 0f), new Vector3(1f, 0.12f, 0.6f)).Sphere(Vector3.Zero, 0.35f, 6, 3);
        }
        b.ResetPlacement();
        ReadOnlySpan<Vector3> spots = [new(0f, 0f, 0f), new(0.55f, 0f, 0.35f), new(-0.5f, 0f, 0.4f)];
        int pumpkins = Math.Min(stage, spots.Length);
        for (int i = 0; i < pumpkins; i++) PumpkinShape(b, spots[i], i == 0 ? 0.45f : 0.32f, corrupted);
    }

    /// <summary>A pumpkin; <paramref name="coarse"/> builds its lobes from fewer sides (a small one in flight at the low quality level).</summary>
    internal static void PumpkinShape(MeshBuilder b, Vector3 at, float radius, bool corrupted, bool coarse = false)
    {
        b.Color = corrupted ? CorruptPumpkin : Pumpkin;
        // Ribs: a ring of squashed lobes round the middle.
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f;
            var lobe = at + new Vector3(MathF.Cos(a) * radius * 0.35f, radius * 0.75f, MathF.Sin(a) * radius * 0.35f);
            b.Place(lobe, Quaternion.Identity, new Vector3(1f, 0.8f, 1f)).Sphere(Vector3.Zero, radius * 0.7f, coarse ? 4 : 6, 4);
        }
        b.ResetPlacement();
        b.Color = corrupted ? Glow : Stalk;
        var top = at + new Vector3(0f, radius * 1.3f, 0f);
        if (corrupted) b.Cone(top, radius * 0.16f, radius * 0.7f, coarse ? 3 : 4); // a thorn for a stalk
        else b.Cylinder(top, radius * 0.1f, radius * 0.4f, coarse ? 3 : 5, radius * 0.06f);
    }
}
