using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Resources;

namespace Hollowmere.Content;

/// <summary>
/// The little resource models that pop out of nodes and fly about: a log, a stone, a red cap, a
/// pumpkin, a fish and the violet corrupted ones. Loot stacks (falling bodies that fly to the
/// player) and the resource visuals thrown into buildings share the meshes. Templates are named
/// as in the game data ("loot_wood", "resource_wood") and made once per name.
/// </summary>
public static class LootModels
{
    private static readonly Dictionary<string, Template<Loot>> LootTemplates = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Template<BuildingResource>> VisualTemplates = new(StringComparer.Ordinal);
    private static readonly Dictionary<(LootElement.Type, bool Coarse), Mesh> Meshes = new();
    private static Material? _material;

    /// <summary>The loot template of a name such as "loot_wood"; none for a name that names no resource.</summary>
    public static Template<Loot>? LootTemplate(string name)
    {
        if (LootTemplates.TryGetValue(name, out var template)) return template;
        if (!TryParseType(name, "loot_", out var type)) return null;
        template = NewLootTemplate(name, type);
        LootTemplates.Add(name, template);
        return template;
    }

    // Made apart from the lookup: a lambda over the lookup's own parameters would have the
    // compiler allocate its closure on every call, found or not, and every loot spawn looks up.
    private static Template<Loot> NewLootTemplate(string name, LootElement.Type type) => new(name, () => BuildLoot(name, type));

    private static Template<BuildingResource> NewVisualTemplate(string name, LootElement.Type type) => new(name, () => BuildVisual(name, type));

    /// <summary>The thrown-resource template of a name such as "resource_wood"; none for a name that names no resource.</summary>
    public static Template<BuildingResource>? ResourceVisualTemplate(string name)
    {
        if (VisualTemplates.TryGetValue(name, out var template)) return template;
        if (!TryParseType(name, "resource_", out var type)) return null;
        template = NewVisualTemplate(name, type);
        VisualTemplates.Add(name, template);
        return template;
    }

    /// <summary>"loot_corrupted_wood" names <see cref="LootElement.Type.CorruptedWood"/>.</summary>
    public static bool TryParseType(string name, string prefix, out LootElement.Type type)
    {
        type = LootElement.Type.Unset;
        if (!name.StartsWith(prefix, StringComparison.Ordinal)) return false;
        var words = name[prefix.Length..].Split('_', StringSplitOptions.RemoveEmptyEntries);
        var pascal = string.Concat(words.Select(w => char.ToUpperInvariant(w[0]) + w[1..]));
        return Enum.TryParse(pascal, ignoreCase: false, out type) && type != LootElement.Type.Unset;
    }

    private static Loot BuildLoot(string name, LootElement.Type type)
    {
        var root = new GameObject(name);
        root.SetActive(false);
        var body = root.AddComponent<Rigidbody>();
        body.Bounciness = 0.35f;
        body.Friction = 0.6f;
        var collider = root.AddComponent<SphereCollider>();
        collider.Radius = 0.22f;
        collider.Center = new Vector3(0f, 0.22f, 0f);
        AddModel(root, type, 1f);
        root.AddComponent<BlobShadow>().Radius = 0.3f;
        var loot = root.AddComponent<Loot>();
        loot.lootType = type;
        // Slow start, fast finish: the stack seems sucked towards the player.
        loot.flySpeedCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0.2f), new Keyframe(1f, 1f, 2.4f, 0f));
        root.SetActive(true);
        return loot;
    }

    private static BuildingResource BuildVisual(string name, LootElement.Type type)
    {
        var root = new GameObject(name);
        root.SetActive(false);
        // Centred on its middle so the spin turns it in place.
        AddModel(root, type, 1.6f).Transform.LocalPosition = new Vector3(0f, -0.3f, 0f);
        var visual = root.AddComponent<BuildingResource>();
        visual.lootType = type;
        root.SetActive(true);
        return visual;
    }

    private static GameObject AddModel(GameObject root, LootElement.Type type, float scale)
    {
        var model = new GameObject("Model");
        model.Transform.SetParent(root.Transform, worldPositionStays: false);
        model.Transform.LocalScale = new Vector3(scale);
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshFor(type);
        // Fifty stacks can be in the air at once; at the low level each is drawn from fewer triangles.
        renderer.LowQualityMesh = MeshFor(type, coarse: true);
        renderer.SharedMaterial = _material ??= new Material("Loot");
        return model;
    }

    /// <summary>The model of a resource; <paramref name="coarse"/> gives the same shapes from fewer sides, for the low quality level.</summary>
    public static Mesh MeshFor(LootElement.Type type, bool coarse = false)
    {
        if (Meshes.TryGetValue((type, coarse), out var mesh)) return mesh;
        var b = new MeshBuilder();
        switch (type)
        {
            case LootElement.Type.Wood: Log(b, Color.Hex("#8B5A3C"), Color.Hex("#D9B47C"), coarse); break;
            case LootElement.Type.CorruptedWood: Log(b, Color.Hex("#3B2B45"), Color.Hex("#C86BFF"), coarse); break;
            case LootElement.Type.Stone: Stone(b, Color.Hex("#9AA3A8"), Color.Hex("#C2C8CC"), false, coarse); break;
            case LootElement.Type.CorruptedStone: Stone(b, Color.Hex("#5A5566"), Color.Hex("#5A5566"), true, coarse); break;
            case LootElement.Type.Mushroom: GatherableModels.Mushroom(b, Vector3.Zero, 0.22f, corrupted: false, coarse); break;
            case LootElement.Type.CorruptedMushroom: GatherableModels.Mushroom(b, Vector3.Zero, 0.22f, corrupted: true, coarse); break;
            case LootElement.Type.Pumpkin: GatherableModels.PumpkinShape(b, Vector3.Zero, 0.24f, corrupted: false, coarse); break;
            case LootElement.Type.CorruptedPumpkin: GatherableModels.PumpkinShape(b, Vector3.Zero, 0.24f, corrupted: true, coarse); break;
            case LootElement.Type.Fish: Fish(b, coarse); break;
            default: Crate(b); break;
        }
        mesh = b.Build("Loot " + type + (coarse ? " (low)" : ""));
        Meshes.Add((type, coarse), mesh);
        return mesh;
    }

    private static void Log(MeshBuilder b, Color bark, Color rings, bool coarse)
    {
        // A short log lying on its side, its cut ends showing the pale wood (or the corruption's glow).
        var lying = Quat.Euler(0f, 0f, 90f);
        int sides = coarse ? 5 : 7;
        b.Color = bark;
        b.Place(new Vector3(0.25f, 0.14f, 0f), lying, Vector3.One).Cylinder(Vector3.Zero, 0.14f, 0.5f, sides);
        b.Color = rings;
        b.Place(new Vector3(0.26f, 0.14f, 0f), lying, Vector3.One).Cylinder(Vector3.Zero, 0.11f, 0.52f, sides);
        b.ResetPlacement();
    }

    private static void Stone(MeshBuilder b, Color color, Color top, bool corrupted, bool coarse)
    {
        b.Color = color;
        b.TopColor = top;
        b.Rock(Vector3.Zero, 0.22f, 17, corrupted ? 0.55f : 0.3f, 0.75f, coarse ? 5 : 6, 4);
        b.TopColor = null;
        if (!corrupted) return;
        b.Color = Color.Hex("#C86BFF");
        b.Cone(new Vector3(0.05f, 0.12f, 0f), 0.05f, 0.22f, coarse ? 3 : 4);
    }

    private static void Fish(MeshBuilder b, bool coarse)
    {
        b.Color = Color.Hex("#5B8FB9");
        b.Place(new Vector3(0f, 0.14f, 0f), Quaternion.Identity, new Vector3(1f, 0.6f, 0.35f)).Sphere(Vector3.Zero, 0.24f, coarse ? 6 : 8, coarse ? 4 : 5);
        b.Color = Color.Hex("#3E6E96");
        b.Place(new Vector3(-0.22f, 0.14f, 0f), Quat.Euler(0f, 0f, 90f), new Vector3(1f, 1f, 0.3f)).Cone(Vector3.Zero, 0.12f, 0.16f, 4);
        b.ResetPlacement();
        b.Color = Color.Hex("#1F2A33");
        b.Sphere(new Vector3(0.14f, 0.18f, 0.07f), 0.025f, coarse ? 3 : 4, coarse ? 2 : 3);
        b.Sphere(new Vector3(0.14f, 0.18f, -0.07f), 0.025f, coarse ? 3 : 4, coarse ? 2 : 3);
    }

    private static void Crate(MeshBuilder b)
    {
        b.Color = Color.Hex("#A8733F");
        b.Box(Vector3.Zero, new Vector3(0.3f, 0.3f, 0.3f));
    }
}
