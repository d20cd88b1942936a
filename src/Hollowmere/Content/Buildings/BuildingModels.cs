using System.Numerics;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Content.Buildings;

/// <summary>
/// The buildings' low-poly looks, one mesh per visual stage: stage 0 is the marked plot, later
/// stages grow the structure level by level. Built once per process and shared by every scene.
/// </summary>
internal static class BuildingModels
{
    public static readonly Color Wood = Color.Hex("#A8733F");
    public static readonly Color WoodDark = Color.Hex("#7E5530");
    public static readonly Color Stone = Color.Hex("#B8B2A6");
    public static readonly Color StoneDark = Color.Hex("#8F897E");
    public static readonly Color Roof = Color.Hex("#C8553D");
    public static readonly Color Iron = Color.Hex("#3E3A45");
    public static readonly Color Brew = Color.Hex("#6FD38A");
    public static readonly Color Mushroom = Color.Hex("#D9534F");
    public static readonly Color Pumpkin = Color.Hex("#E8892B");
    public static readonly Color Soil = Color.Hex("#8B6B4A");

    /// <summary>A plot of stakes and a stone ring: what every building looks like before it is built.</summary>
    public static Mesh Plot(string name, float size)
    {
        var b = new MeshBuilder { Color = StoneDark };
        float h = size * 0.5f;
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? -h : h, z = (i & 2) == 0 ? -h : h;
            b.Color = Wood;
            b.Box(new Vector3(x, 0f, z), new Vector3(0.18f, 0.7f, 0.18f));
        }
        b.Color = Stone;
        b.Rock(new Vector3(-h * 0.4f, 0f, h * 0.3f), 0.45f, 3);
        b.Rock(new Vector3(h * 0.5f, 0f, -h * 0.2f), 0.35f, 7);
        return b.Build(name + " plot");
    }

    /// <summary>A cabin whose walls, roof and chimney come with the levels (stage 1 walls, 2 roof, 3 extras).</summary>
    public static Mesh Cabin(string name, int stage, Color accent)
    {
        var b = new MeshBuilder { Color = Stone };
        b.Box(Vector3.Zero, new Vector3(4.6f, 0.35f, 3.6f));
        b.Color = Wood;
        b.Box(new Vector3(0f, 0.35f, 0f), new Vector3(4f, stage >= 2 ? 2.4f : 1.3f, 3f));
        b.Color = WoodDark;
        b.Box(new Vector3(0f, 0.35f, -1.52f), new Vector3(0.9f, 1.5f, 0.06f));
        if (stage >= 2)
        {
            b.Color = Roof;
            b.Place(new Vector3(0f, 2.75f, 0f), 45f, 1f);
            b.Cone(Vector3.Zero, 3.3f, 1.9f, 4);
            b.ResetPlacement();
        }
        if (stage >= 3)
        {
            b.Color = Stone;
            b.Box(new Vector3(1.3f, 2.75f, 0.8f), new Vector3(0.55f, 1.8f, 0.55f));
            b.Color = accent;
            b.Sphere(new Vector3(-2.6f, 0.6f, -1.2f), 0.6f);
            b.Sphere(new Vector3(-2.9f, 0.45f, -0.2f), 0.45f);
        }
        return b.Build($"{name} {stage}");
    }

    /// <summary>A quarry: stacked stone blocks, a crane from level 2, a roofed shed from level 3.</summary>
    public static Mesh Quarry(int stage)
    {
        var b = new MeshBuilder { Color = StoneDark };
        b.Rock(new Vector3(0.6f, 0f, 0.8f), 1.6f, 11, 0.3f, 0.8f);
        b.Color = Stone;
        b.Box(new Vector3(-1.5f, 0f, -0.8f), new Vector3(1.1f, 0.8f, 1.1f));
        b.Box(new Vector3(-1.4f, 0.8f, -0.7f), new Vector3(0.8f, 0.7f, 0.8f));
        if (stage >= 2)
        {
            b.Color = Wood;
            b.Box(new Vector3(1.8f, 0f, -1.3f), new Vector3(0.3f, 3.6f, 0.3f));
            b.Box(new Vector3(0.9f, 3.3f, -1.3f), new Vector3(2.2f, 0.25f, 0.25f));
        }
        if (stage >= 3)
        {
            b.Color = Wood;
            b.Box(new Vector3(-1.6f, 0f, 1.5f), new Vector3(2f, 1.8f, 1.6f));
            b.Color = Roof;
            b.Place(new Vector3(-1.6f, 1.8f, 1.5f), 45f, 1f);
            b.Cone(Vector3.Zero, 1.7f, 1.1f, 4);
            b.ResetPlacement();
        }
        return b.Build($"Quarry {stage}");
    }

    /// <summary>The Cauldron's ruin: a cracked, tipped pot among scattered stones.</summary>
    public static Mesh CauldronRuin()
    {
        var b = new MeshBuilder { Color = Stone };
        b.Rock(new Vector3(-1.6f, 0f, 0.9f), 0.6f, 5);
        b.Rock(new Vector3(1.7f, 0f, -0.6f), 0.5f, 9);
        b.Rock(new Vector3(0.4f, 0f, 1.8f), 0.4f, 13);
        b.Color = Iron;
        b.Place(new Vector3(0f, 0.4f, 0f), Quaternion.CreateFromYawPitchRoll(0.4f, 0.5f, 0.3f), Vector3.One);
        b.Cylinder(Vector3.Zero, 1.1f, 1.1f, 10, 1.4f);
        b.ResetPlacement();
        return b.Build("Cauldron ruin");
    }

    /// <summary>The rebuilt Cauldron on its stone hearth; higher levels get a taller hearth ring.</summary>
    public static Mesh CauldronBase(int stage)
    {
        var b = new MeshBuilder { Color = Stone };
        b.Cylinder(Vector3.Zero, 2.4f, 0.4f, 12);
        if (stage >= 3)
        {
            b.Color = StoneDark;
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                b.Box(new Vector3(MathF.Cos(a) * 2.1f, 0.4f, MathF.Sin(a) * 2.1f), new Vector3(0.5f, 0.5f + 0.1f * (i % 3), 0.5f));
            }
        }
        b.Color = WoodDark;
        b.Box(new Vector3(-0.5f, 0.4f, 0f), new Vector3(0.3f, 0.3f, 1.2f));
        b.Box(new Vector3(0.5f, 0.4f, 0f), new Vector3(0.3f, 0.3f, 1.2f));
        return b.Build($"Cauldron hearth {stage}");
    }

    /// <summary>The bowl that shakes when resources land in it, with the brew on top.</summary>
    public static Mesh CauldronBowl()
    {
        var b = new MeshBuilder { Color = Iron };
        Span<Vector2> profile = [new(0.7f, 0f), new(1.5f, 0.5f), new(1.65f, 1.3f), new(1.4f, 1.7f)];
        b.Lathe(Vector3.Zero, profile, 14);
        b.Disc(new Vector3(0f, 1.55f, 0f), 1.35f, 14, Brew, Brew);
        return b.Build("Cauldron bowl");
    }

    /// <summary>Height of the lowest patch: above the plateau's highest roll, so the ground never shows through.</summary>
    public const float PATCH_LIFT = 0.18f;

    /// <summary>Height between stacked patches, so overlapping ones never share a plane.</summary>
    public const float PATCH_LAYER = 0.012f;

    /// <summary>
    /// The patch in front of a building: a flat disc whose colour says open or locked. Patches that
    /// show together sit on layers of their own, the wider ones lower.
    /// </summary>
    public static Mesh AreaPatch(string name, Color centre, Color rim, float radius, int layer = 0) =>
        new MeshBuilder().Disc(new Vector3(0f, PATCH_LIFT + layer * PATCH_LAYER, 0f), radius, 16, centre, rim).Build(name);
}
