/*
 * Turns a few formulas into the island's geometry. ShoreRadius sets the coastline and HeightAt
 * derives the ground from it; the island mesh, the foam and the rocks here, and the colliders,
 * trees and villagers elsewhere, sample these same functions, so a change to either moves them
 * together. Each mesh method fills a new MeshBuilder, whose colour applies to the shapes added
 * after it is set, and returns a newly built mesh, so callers that want to share one must keep it.
 */
using System.Numerics;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Content;

/// <summary>The demo island's shapes, built from the engine's low-poly builders in the palette's colours.</summary>
internal static class DemoMeshes
{
    public static readonly Color ShallowSea = Color.Hex("#3BA8C9");
    public static readonly Color DeepSea = Color.Hex("#1F6E8C");
    public static readonly Color Grass = Color.Hex("#7CC36A");
    public static readonly Color GrassDark = Color.Hex("#5FA352");
    public static readonly Color Sand = Color.Hex("#F2D7A0");
    public static readonly Color PathColor = Color.Hex("#D9B47C");
    public static readonly Color CorruptGrass = Color.Hex("#6A4C7E");
    public static readonly Color Trunk = Color.Hex("#8B5A3C");
    public static readonly Color Leaves = Color.Hex("#4E9F4A");
    public static readonly Color LeavesLight = Color.Hex("#6DBE57");
    public static readonly Color BareTrunk = Color.Hex("#3B2B45");
    public static readonly Color CorruptLeaves = Color.Hex("#7B4FA0");
    public static readonly Color Rock = Color.Hex("#9AA3A8");
    public static readonly Color RockTop = Color.Hex("#C2C8CC");

    /// <summary>The shore's distance from the centre in the direction <paramref name="angle"/> (radians).</summary>
    public static float ShoreRadius(float angle) =>
        15f + 2.2f * Noise.Value3(new Vector3(MathF.Cos(angle) * 2.2f, 0f, MathF.Sin(angle) * 2.2f), 7) + 1.2f * MathF.Sin(angle * 3f + 0.7f);

    /// <summary>Ground height of the island at (x, z): a gentle plateau that slopes into the sea at the shore.</summary>
    public static float HeightAt(float x, float z)
    {
        float r = MathF.Sqrt(x * x + z * z);
        // Atan2(z, x) matches the cosine-for-x, sine-for-z convention used for the shore and the
        // mesh points. At the centre it yields 0, and r is 0 too, so the plateau is returned.
        float shore = ShoreRadius(MathF.Atan2(z, x));
        // Distance as a share of the way to the shore: 0 at the centre, 1 on the shore line.
        float u = r / shore;
        float plateau = 0.9f + 0.25f * Noise.Value3(new Vector3(x * 0.25f, 0f, z * 0.25f), 3);
        if (u < 0.72f) return plateau;
        // Smooth drop from the plateau through the beach to below the water.
        float t = Math.Clamp((u - 0.72f) / 0.36f, 0f, 1f);
        // Smoothstep from the plateau to -0.5, level at both ends so no crease shows. With a
        // plateau of 0.9, u = 0.9 gives t = 0.5 and a height of 0.2; u = 1 gives about -0.32,
        // already under the sea at 0; from u = 1.08 on it stays at -0.5.
        return plateau + (-0.5f - plateau) * (t * t * (3f - 2f * t));
    }

    public static Mesh Island()
    {
        const int rings = 10, segments = 44;
        var b = new MeshBuilder();
        var below = new Vector3(0f, -50f, 0f);
        // One point more than there are segments: the last repeats the first at a full turn, so s
        // + 1 closes the ring without wrapping.
        Span<Vector3> ring0 = stackalloc Vector3[segments + 1];
        Span<Vector3> ring1 = stackalloc Vector3[segments + 1];
        for (int k = 0; k < rings; k++)
        {
            for (int s = 0; s <= segments; s++)
            {
                float a = MathF.Tau * s / segments;
                // The cast keeps this from being an integer division, which would put every inner
                // ring at the centre. One band's outer ring equals the next band's inner ring, so
                // the bands meet without cracks.
                ring0[s] = Point(a, (float)k / rings);
                ring1[s] = Point(a, (float)(k + 1) / rings);
            }
            for (int s = 0; s < segments; s++)
            {
                Face(b, ring0[s], ring1[s], ring1[s + 1], below);
                Face(b, ring0[s], ring1[s + 1], ring0[s + 1], below);
            }
        }
        return b.Build("Island");

        // Here u runs from 0 to 1 and is stretched to 1.12 of the shore distance, past the 1.08
        // where HeightAt levels out, so the mesh's rim lies at -0.5.
        static Vector3 Point(float angle, float u)
        {
            // Past the shore line the ground keeps going a little under the water.
            float r = ShoreRadius(angle) * u * 1.12f;
            float x = MathF.Cos(angle) * r, z = MathF.Sin(angle) * r;
            return new Vector3(x, HeightAt(x, z), z);
        }
    }

    private static void Face(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 below)
    {
        // One colour per triangle, chosen at its centre, gives hard-edged patches instead of
        // blends.
        var c = (p0 + p1 + p2) / 3f;
        // Sand is tested first, so the path stops at the beach. The path is a band 1.1 to either
        // side of a sine curve: at z = -4.5 its middle is near x = -1.6, covering about -2.7 to
        // -0.5. The rest is grass in two shades picked by noise.
        if (c.Y < 0.42f) b.Color = Sand;
        else if (MathF.Abs(c.X - MathF.Sin(c.Z * 0.35f) * 1.6f) < 1.1f && c.Z < -1.5f) b.Color = PathColor;
        else b.Color = Noise.Value3(new Vector3(c.X * 0.45f, 0f, c.Z * 0.45f), 11) > 0.1f ? GrassDark : Grass;
        // The reference point lies straight below the triangle's own centre, so facing away from
        // it means facing up wherever the triangle is.
        b.AddTriangleFacingAway(p0, p1, p2, new Vector3(c.X, below.Y, c.Z));
    }

    public static Mesh Sea() =>
        new MeshBuilder().Disc(Vector3.Zero, 90f, 40, ShallowSea, DeepSea).Build("Sea");

    /// <summary>White foam just off the shore: a thin ring that follows the coastline.</summary>
    public static Mesh Foam()
    {
        const int segments = 88;
        var b = new MeshBuilder { Color = Color.White };
        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
            float r0 = ShoreRadius(a0) * 1.03f, r1 = ShoreRadius(a1) * 1.03f;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            // Lifted 0.04 above the sea's plane at 0, since two surfaces at the same height would
            // flicker.
            var in0 = d0 * (r0 - 0.35f) + new Vector3(0f, 0.04f, 0f);
            var in1 = d1 * (r1 - 0.35f) + new Vector3(0f, 0.04f, 0f);
            var out0 = d0 * (r0 + 0.45f) + new Vector3(0f, 0.04f, 0f);
            var out1 = d1 * (r1 + 0.45f) + new Vector3(0f, 0.04f, 0f);
            var white = new Color(1f, 1f, 1f, 0.85f);
            var clear = new Color(1f, 1f, 1f, 0f);
            // The two triangles share the edge from in0 to out1. Opacity falls from 0.85 on the
            // inner edge to 0 on the outer, so the foam fades out to sea.
            b.AddTriangle(in0, in1, out1, white, white, clear);
            b.AddTriangle(in0, out1, out0, white, clear, clear);
        }
        return b.Build("Foam");
    }

    public static Mesh Tree(int seed)
    {
        var b = new MeshBuilder { Color = Trunk };
        // Trunks are 1.2, 1.4 or 1.6 high for seeds 0, 1 and 2, then repeat; the cones are placed
        // from this height, so they rise with it.
        float h = 1.2f + (seed % 3) * 0.2f;
        b.Cylinder(Vector3.Zero, 0.22f, h, 6, 0.16f);
        b.Color = seed % 2 == 0 ? Leaves : LeavesLight;
        b.Cone(new Vector3(0f, h - 0.2f, 0f), 1.25f, 1.5f, 7);
        b.Color = seed % 2 == 0 ? LeavesLight : Leaves;
        b.Cone(new Vector3(0f, h + 0.7f, 0f), 0.95f, 1.3f, 7);
        b.Cone(new Vector3(0f, h + 1.45f, 0f), 0.6f, 1.0f, 6);
        return b.Build("Tree " + seed);
    }

    /// <summary>The corrupted look of a tree: a bare, twisted trunk with a few violet tufts.</summary>
    public static Mesh CorruptTree(int seed)
    {
        var b = new MeshBuilder { Color = BareTrunk };
        b.Cylinder(Vector3.Zero, 0.24f, 1.6f, 5, 0.14f);
        // The seed turns both branches about the trunk in steps of 40 degrees, and the second is a
        // further 150 round so that they part.
        b.Place(new Vector3(0.05f, 1.4f, 0f), Quat.Euler(0f, seed * 40f, 35f), Vector3.One).Cylinder(Vector3.Zero, 0.12f, 1.2f, 5, 0.03f);
        b.Place(new Vector3(-0.05f, 1.2f, 0f), Quat.Euler(0f, seed * 40f + 150f, -40f), Vector3.One).Cylinder(Vector3.Zero, 0.1f, 1.0f, 5, 0.02f);
        // Without this the tufts would be placed in the second branch's tilted frame.
        b.ResetPlacement();
        b.Color = CorruptLeaves;
        b.Sphere(new Vector3(0.75f, 2.5f, 0f), 0.35f, 6, 4);
        b.Sphere(new Vector3(-0.6f, 2.1f, 0.1f), 0.3f, 6, 4);
        return b.Build("Corrupt tree " + seed);
    }

    /// <summary>The rocks of the island merged into one mesh: one draw for all of them.</summary>
    public static Mesh Rocks(ReadOnlySpan<Vector4> placements)
    {
        var b = new MeshBuilder { Color = Rock, TopColor = RockTop, TopThreshold = 0.55f };
        for (int i = 0; i < placements.Length; i++)
        {
            var p = placements[i];
            // Sunk 0.05 into the ground so that no gap shows beneath on a slope. The placement's Y
            // is not read.
            var at = new Vector3(p.X, HeightAt(p.X, p.Z) - 0.05f, p.Z);
            // The seed comes from the index, so reordering the placements changes which shape
            // stands where.
            b.Rock(at, p.W, seed: i + 1);
        }
        return b.Build("Rocks");
    }

    public static Mesh Character()
    {
        var b = new MeshBuilder { Color = Color.Hex("#3A7BD5") };
        b.Capsule(Vector3.Zero, 0.3f, 0.8f, 10, 3);
        // A big head, and a nose that shows which way the character looks.
        b.Color = Color.Hex("#F3D9B8");
        b.Sphere(new Vector3(0f, 0.98f, 0f), 0.34f, 10, 6);
        b.Color = Color.Hex("#E8B894");
        // The nose lies towards +Z, which makes that the model's forward direction.
        b.Box(new Vector3(0f, 0.92f, 0.3f), new Vector3(0.1f, 0.1f, 0.12f));
        return b.Build("Character");
    }
}
