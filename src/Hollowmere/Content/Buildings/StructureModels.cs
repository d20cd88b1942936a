using System.Numerics;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Content.Buildings;

/// <summary>
/// The looks of the island's corruptable structures: the weathered ruin or house the player finds,
/// its violet twin once the corruption has reached it, and the small building that rises there
/// when the player builds it. Built once per process and shared by every scene.
/// </summary>
internal static class StructureModels
{
    private static readonly Color CorruptStone = Color.Hex("#6A4C7E");
    private static readonly Color CorruptStoneDark = Color.Hex("#4A3360");
    private static readonly Color CorruptWood = Color.Hex("#5B3F6E");
    private static readonly Color Glow = Color.Hex("#C77DFF");
    private static readonly Color Moss = Color.Hex("#6E9F55");

    /// <summary>A hut is a house at this size, small enough to stand inside the first spread beside the Cauldron's ring.</summary>
    public const float HUT_SCALE = 0.5f;

    private static readonly Dictionary<(BuildingLayout.StructureLook, bool), Mesh> FoundMeshes = new();
    private static readonly Dictionary<(BuildingLayout.StructureLook, int), Mesh> BuiltMeshes = new();

    /// <summary>The structure as the player finds it, weathered (<paramref name="corrupted"/> false) or turned violet.</summary>
    public static Mesh Found(BuildingLayout.StructureLook look, bool corrupted)
    {
        if (FoundMeshes.TryGetValue((look, corrupted), out var mesh)) return mesh;
        mesh = look switch
        {
            BuildingLayout.StructureLook.Ruin => Ruin(corrupted),
            BuildingLayout.StructureLook.Hut => Scaled(House(corrupted), HUT_SCALE, corrupted ? "Hut (corrupted)" : "Hut"),
            _ => House(corrupted),
        };
        FoundMeshes[(look, corrupted)] = mesh;
        return mesh;
    }

    /// <summary>The building that stands there from its first level; later levels add to it.</summary>
    public static Mesh Evolved(BuildingLayout.StructureLook look, int stage)
    {
        if (BuiltMeshes.TryGetValue((look, stage), out var mesh)) return mesh;
        mesh = look switch
        {
            BuildingLayout.StructureLook.Ruin => Shrine(stage),
            BuildingLayout.StructureLook.Hut => Scaled(BuildingModels.Cabin("Hut", stage, Glow), HUT_SCALE, $"Hut {stage}"),
            _ => BuildingModels.Cabin("Cottage", stage, Glow),
        };
        BuiltMeshes[(look, stage)] = mesh;
        return mesh;
    }

    private static Mesh Scaled(Mesh mesh, float scale, string name)
    {
        var b = new MeshBuilder();
        b.Append(mesh, Matrix4x4.CreateScale(scale));
        return b.Build(name);
    }

    /// <summary>Broken walls around a fallen doorway, with moss (or a violet glow) on the stones.</summary>
    private static Mesh Ruin(bool corrupted)
    {
        var stone = corrupted ? CorruptStone : BuildingModels.Stone;
        var dark = corrupted ? CorruptStoneDark : BuildingModels.StoneDark;
        var b = new MeshBuilder { Color = dark };
        b.Box(Vector3.Zero, new Vector3(4.4f, 0.3f, 3.6f));
        b.Color = stone;
        b.Box(new Vector3(-1.9f, 0.3f, 0f), new Vector3(0.5f, 1.9f, 3.2f));
        b.Box(new Vector3(1.9f, 0.3f, 0.6f), new Vector3(0.5f, 1.1f, 2f));
        b.Box(new Vector3(0f, 0.3f, 1.55f), new Vector3(3.4f, 1.5f, 0.5f));
        b.Box(new Vector3(-1.2f, 0.3f, -1.55f), new Vector3(1.1f, 2.3f, 0.5f));
        b.Color = dark;
        b.Rock(new Vector3(1.4f, 0f, -1.4f), 0.55f, 17);
        b.Rock(new Vector3(2.4f, 0f, -0.6f), 0.4f, 23);
        b.Color = corrupted ? Glow : Moss;
        b.Sphere(new Vector3(-1.9f, 2.2f, 0.8f), 0.35f, 8, 4);
        b.Sphere(new Vector3(0.6f, 1.8f, 1.55f), 0.3f, 8, 4);
        return b.Build(corrupted ? "Ruin (corrupted)" : "Ruin");
    }

    /// <summary>A tumbledown house: leaning walls, a caved-in roof, boarded windows.</summary>
    private static Mesh House(bool corrupted)
    {
        var wood = corrupted ? CorruptWood : BuildingModels.WoodDark;
        var b = new MeshBuilder { Color = corrupted ? CorruptStoneDark : BuildingModels.StoneDark };
        b.Box(Vector3.Zero, new Vector3(4.2f, 0.3f, 3.4f));
        b.Color = wood;
        b.Box(new Vector3(0f, 0.3f, 0.3f), new Vector3(3.6f, 1.7f, 2.4f));
        b.Color = corrupted ? CorruptStone : BuildingModels.Roof;
        b.Place(new Vector3(-0.4f, 2f, 0.3f), Quaternion.CreateFromYawPitchRoll(0.78f, 0f, 0.25f), Vector3.One);
        b.Cone(Vector3.Zero, 2.5f, 1.2f, 4);
        b.ResetPlacement();
        b.Color = corrupted ? Glow : BuildingModels.Wood;
        b.Box(new Vector3(-0.9f, 0.9f, -0.92f), new Vector3(0.8f, 0.6f, 0.06f));
        b.Box(new Vector3(0.9f, 0.9f, -0.92f), new Vector3(0.8f, 0.6f, 0.06f));
        return b.Build(corrupted ? "House (corrupted)" : "House");
    }

    /// <summary>A small stone shrine: walls at level 1, a pointed roof at 2, a glowing lantern at 3.</summary>
    private static Mesh Shrine(int stage)
    {
        var b = new MeshBuilder { Color = CorruptStoneDark };
        b.Box(Vector3.Zero, new Vector3(4.4f, 0.35f, 3.6f));
        b.Color = CorruptStone;
        b.Box(new Vector3(0f, 0.35f, 0.2f), new Vector3(3.4f, 2.2f, 2.6f));
        b.Color = CorruptStoneDark;
        b.Box(new Vector3(0f, 0.35f, -1.12f), new Vector3(1f, 1.6f, 0.06f));
        if (stage >= 2)
        {
            b.Place(new Vector3(0f, 2.55f, 0.2f), 45f, 1f);
            b.Cone(Vector3.Zero, 2.8f, 2.2f, 4);
            b.ResetPlacement();
        }
        if (stage >= 3)
        {
            b.Color = Glow;
            b.Sphere(new Vector3(0f, stage >= 2 ? 4.9f : 2.8f, 0.2f), 0.4f);
            b.Sphere(new Vector3(-1.9f, 0.7f, -1.4f), 0.35f);
        }
        return b.Build($"Shrine {stage}");
    }
}
