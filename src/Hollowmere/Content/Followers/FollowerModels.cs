using System.Numerics;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Content.Followers;

/// <summary>
/// One follower model: its name and its part meshes in child order, each named after the model
/// and the part, with the same parts from fewer sides for the low quality level.
/// </summary>
public sealed record FollowerModel(string Name, IReadOnlyList<Mesh> Meshes, IReadOnlyList<Mesh> LowQualityMeshes);

/// <summary>
/// The villagers the player converts, built from simple shapes: three builds (round, tall,
/// stout), each in a plain look and a corrupted one (violet robe, glowing eyes, a spiked hood).
/// Mesh names follow "model_part" with the parts "eye", "head", "body" and "legs", which is what
/// the follower variant import reads.
/// </summary>
public static class FollowerModels
{
    private sealed record Build(string Name, float BodyRadius, float BodyHeight, float HeadRadius, float LegHeight, Color Robe, Color Hair);

    private static readonly Build[] Builds =
    [
        new("villager_round", 0.30f, 0.42f, 0.30f, 0.16f, Color.Hex("#5A8FD6"), Color.Hex("#7A4A2A")),
        new("villager_tall", 0.22f, 0.60f, 0.24f, 0.22f, Color.Hex("#D6A35A"), Color.Hex("#2F2A26")),
        new("villager_stout", 0.36f, 0.34f, 0.27f, 0.12f, Color.Hex("#6DBE57"), Color.Hex("#C9B37E")),
    ];

    private static readonly Color Skin = Color.Hex("#F2C7A5");
    private static readonly Color Boots = Color.Hex("#5B3B2A");
    private static readonly Color EyeColor = Color.Hex("#2B2233");
    private static readonly Color CorruptRobe = Color.Hex("#6A4C7E");
    private static readonly Color CorruptSkin = Color.Hex("#B9A3C9");
    private static readonly Color CorruptBoots = Color.Hex("#3B2B45");
    private static readonly Color Glow = Color.Hex("#C86BFF");

    public const string CORRUPTED_PREFIX = "corrupted_";

    private static IReadOnlyList<FollowerModel>? _all;

    /// <summary>Every model, plain ones first, each followed by nothing: the import pairs them by name.</summary>
    public static IReadOnlyList<FollowerModel> All => _all ??= BuildAll();

    public static FollowerModel? Find(string name)
    {
        foreach (var m in All)
            if (m.Name == name) return m;
        return null;
    }

    /// <summary>A mesh of any model by its name, for swapping a follower's look.</summary>
    public static Mesh? FindMesh(string meshName)
    {
        foreach (var m in All)
            foreach (var mesh in m.Meshes)
                if (mesh.Name == meshName) return mesh;
        return null;
    }

    /// <summary>The low quality level's copy of a part mesh of any model; none for a mesh that is not one.</summary>
    public static Mesh? LowQualityCopyOf(Mesh? mesh)
    {
        foreach (var m in All)
            for (int i = 0; i < m.Meshes.Count; i++)
                if (m.Meshes[i] == mesh) return m.LowQualityMeshes[i];
        return null;
    }

    private static List<FollowerModel> BuildAll()
    {
        var models = new List<FollowerModel>();
        foreach (var b in Builds) models.Add(Make(b, corrupted: false));
        foreach (var b in Builds) models.Add(Make(b, corrupted: true));
        return models;
    }

    private static FollowerModel Make(Build b, bool corrupted)
    {
        string name = corrupted ? CORRUPTED_PREFIX + b.Name : b.Name;
        return new FollowerModel(name, Parts(b, corrupted, name, coarse: false), Parts(b, corrupted, name, coarse: true));
    }

    // The parts from fewer sides when coarse: a crowd of followers in view at the low level.
    private static Mesh[] Parts(Build b, bool corrupted, string name, bool coarse)
    {
        string suffix = coarse ? " (low)" : "";
        int round = coarse ? 7 : 10, small = coarse ? 4 : 6, ring = coarse ? 6 : 8;
        var robe = corrupted ? CorruptRobe : b.Robe;
        var skin = corrupted ? CorruptSkin : Skin;
        float bodyBase = b.LegHeight;
        float headY = bodyBase + b.BodyHeight + b.HeadRadius * 0.85f;

        var legs = new MeshBuilder { Color = corrupted ? CorruptBoots : Boots };
        legs.Cylinder(new Vector3(-b.BodyRadius * 0.45f, 0f, 0f), 0.07f, b.LegHeight + 0.04f, small);
        legs.Cylinder(new Vector3(b.BodyRadius * 0.45f, 0f, 0f), 0.07f, b.LegHeight + 0.04f, small);

        var body = new MeshBuilder { Color = robe };
        // A robe that widens towards the hem, with a belt-like step at the waist.
        body.Cylinder(new Vector3(0f, bodyBase, 0f), b.BodyRadius, b.BodyHeight * 0.55f, ring, b.BodyRadius * 0.85f);
        body.Cylinder(new Vector3(0f, bodyBase + b.BodyHeight * 0.55f, 0f), b.BodyRadius * 0.8f, b.BodyHeight * 0.45f, ring, b.BodyRadius * 0.55f);
        body.Color = skin;
        body.Sphere(new Vector3(-b.BodyRadius * 0.95f, bodyBase + b.BodyHeight * 0.55f, 0.02f), 0.07f, small, small - 2);
        body.Sphere(new Vector3(b.BodyRadius * 0.95f, bodyBase + b.BodyHeight * 0.55f, 0.02f), 0.07f, small, small - 2);

        var head = new MeshBuilder { Color = skin };
        head.Sphere(new Vector3(0f, headY, 0f), b.HeadRadius, round, coarse ? 4 : 6);
        head.Color = corrupted ? robe : b.Hair;
        if (corrupted)
        {
            // A pointed hood reads as "changed" from afar, not only by colour.
            head.Cone(new Vector3(0f, headY + b.HeadRadius * 0.35f, -0.02f), b.HeadRadius * 1.08f, b.HeadRadius * 1.6f, ring);
        }
        else
        {
            head.Sphere(new Vector3(0f, headY + b.HeadRadius * 0.3f, -0.04f), b.HeadRadius * 0.92f, round, coarse ? 4 : 5);
        }

        var eyes = new MeshBuilder { Color = corrupted ? Glow : EyeColor };
        float eyeZ = b.HeadRadius * 0.9f;
        eyes.Sphere(new Vector3(-b.HeadRadius * 0.35f, headY + 0.02f, eyeZ), b.HeadRadius * 0.14f, small, small - 2);
        eyes.Sphere(new Vector3(b.HeadRadius * 0.35f, headY + 0.02f, eyeZ), b.HeadRadius * 0.14f, small, small - 2);

        return
        [
            eyes.Build(name + "_eye" + suffix),
            head.Build(name + "_head" + suffix),
            body.Build(name + "_body" + suffix),
            legs.Build(name + "_legs" + suffix),
        ];
    }
}
