/*
 * Builds one mesh per decoration group by walking the group's props and adding their shapes to a
 * fresh builder. Scattered kinds take their places and looks from a random stream seeded by the
 * terrain seed and the group's index, while fences are worked out from the group's line alone.
 * Heights come from the terrain, so props follow the ground. The coarse and full sets match only
 * because both draw the same random numbers in the same order.
 */
using System.Numerics;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Content;

/// <summary>
/// The island's small props from content/island.json, made in code: scattered stones, flowers
/// and bushes, and fences along a line. One mesh per group, standing on the ground; none has a
/// collider, so nothing small ever traps the character.
/// </summary>
public static class IslandDecorations
{
    private static readonly Color StoneLight = Color.Hex("#C9C3B6");
    private static readonly Color StoneGrey = Color.Hex("#9E988C");
    private static readonly Color Stem = Color.Hex("#4E8F45");
    private static readonly Color Leaf = Color.Hex("#4F9A4A");
    private static readonly Color LeafDark = Color.Hex("#3F7F3D");
    private static readonly Color Post = Color.Hex("#8A5E36");
    private static readonly Color Rail = Color.Hex("#A8733F");
    /// <summary>
    /// Picked by random index, so reordering or resizing this list recolours existing flowers.
    /// </summary>
    private static readonly Color[] Petals = [Color.Hex("#F2E94E"), Color.Hex("#F28DB2"), Color.Hex("#FFFFFF"), Color.Hex("#B58CF2"), Color.Hex("#F2994A")];

    /// <summary>
    /// A mesh per decoration group, built the same way every run; <paramref name="coarse"/> puts
    /// the same props in the same places from fewer sides, for the low quality level.
    /// </summary>
    public static Mesh[] Meshes(IslandTerrain terrain, bool coarse = false)
    {
        var groups = terrain.Data.decorations;
        // Slot i belongs to group i; the terrain pairs the full and coarse meshes by this index.
        var meshes = new Mesh[groups.Count];
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            // A stream per group: changing one group's count leaves the others as they were, but
            // inserting a group reseeds those after it. Seed 2 and group 3 give 209461.
            var rng = new Random(terrain.Data.seed * 104729 + i);
            var b = new MeshBuilder();
            if (g.kind == IslandTerrainData.DecorationKind.Fence) Fence(b, terrain, g);
            else
                for (int n = 0; n < g.count; n++)
                {
                    // The square root spreads points evenly over the disc instead of crowding the
                    // centre: a draw of 0.25 lands at half the spread, which encloses a quarter of
                    // the area.
                    float a = (float)(rng.NextDouble() * MathF.Tau), r = g.spread * MathF.Sqrt((float)rng.NextDouble());
                    float x = g.x + MathF.Cos(a) * r, z = g.z + MathF.Sin(a) * r;
                    // Sunk 0.03 so that no gap shows under a prop on sloping ground.
                    var at = new Vector3(x, terrain.HeightAt(x, z) - 0.03f, z);
                    switch (g.kind)
                    {
                        case IslandTerrainData.DecorationKind.Stones:
                            b.Color = rng.Next(2) == 0 ? StoneLight : StoneGrey;
                            // Only the segment and ring counts may depend on coarse; a random draw
                            // made in one version alone would shift every later prop in the group.
                            b.Rock(at, 0.15f + (float)rng.NextDouble() * 0.25f, rng.Next(1000), squash: 0.55f, segments: coarse ? 5 : 7, rings: coarse ? 4 : 5);
                            break;
                        case IslandTerrainData.DecorationKind.Flowers:
                            Flower(b, at, Petals[rng.Next(Petals.Length)], coarse);
                            break;
                        // Any kind not handled above becomes a bush, sized from 0.35 up to 0.6.
                        default:
                            Bush(b, at, 0.35f + (float)rng.NextDouble() * 0.25f, (float)(rng.NextDouble() * 360.0), coarse);
                            break;
                    }
                }
            meshes[i] = b.Build($"Decorations {i} ({g.kind})" + (coarse ? " (low)" : ""));
        }
        return meshes;
    }

    private static void Flower(MeshBuilder b, Vector3 at, Color petal, bool coarse)
    {
        b.Color = Stem;
        b.Box(at, new Vector3(0.04f, 0.32f, 0.04f));
        b.Color = petal;
        b.Sphere(at + new Vector3(0f, 0.36f, 0f), 0.09f, coarse ? 5 : 6, coarse ? 3 : 4);
    }

    private static void Bush(MeshBuilder b, Vector3 at, float size, float yaw, bool coarse)
    {
        var side = new Vector3(MathF.Cos(yaw), 0f, MathF.Sin(yaw)) * size * 0.7f;
        int sides = coarse ? 5 : 7, rings = coarse ? 4 : 5;
        b.Color = LeafDark;
        // The lumps' centres sit lower than their radii, so they dip into the ground: at size 0.5
        // this one is centred 0.35 up with a radius of 0.5.
        b.Sphere(at + new Vector3(0f, size * 0.7f, 0f), size, sides, rings);
        b.Color = Leaf;
        b.Sphere(at + side + new Vector3(0f, size * 0.5f, 0f), size * 0.75f, sides, rings);
        b.Sphere(at - side + new Vector3(0f, size * 0.45f, 0f), size * 0.65f, sides, rings);
    }

    /// <summary>Posts every 1.5 units along the line with two rails between them, following the ground.</summary>
    private static void Fence(MeshBuilder b, IslandTerrain terrain, IslandTerrainData.DecorationCluster g)
    {
        float yaw = g.yaw * MathF.PI / 180f;
        var along = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        // The spread is half the fence's length. A spread of 4 gives 8 / 1.5, rounded to 5 spans
        // and so 6 posts, 1.6 apart. At least two posts keep the division by posts - 1 below from
        // being by zero.
        int posts = Math.Max(2, (int)MathF.Round(g.spread * 2f / 1.5f) + 1);
        Vector3 Point(int k)
        {
            // Runs from -spread at the first post to +spread at the last, so the fence is centred
            // on the group's point.
            var p = new Vector3(g.x, 0f, g.z) + along * (-g.spread + 2f * g.spread * k / (posts - 1));
            p.Y = terrain.HeightAt(p.X, p.Z) - 0.03f;
            return p;
        }
        for (int k = 0; k < posts; k++)
        {
            b.Color = Post;
            b.Box(Point(k), new Vector3(0.14f, 0.8f, 0.14f));
            if (k == 0) continue;
            var from = Point(k - 1);
            var to = Point(k);
            var mid = (from + to) * 0.5f;
            float length = Vector3.Distance(from, to);
            b.Color = Rail;
            // The rails are given relative to the span's middle, with their length along z, which
            // the yaw turns onto the fence line. The placement must be reset afterwards, since the
            // next post is given in terrain coordinates.
            b.Place(mid, g.yaw, 1f);
            b.Box(new Vector3(0f, 0.3f, 0f), new Vector3(0.06f, 0.08f, length));
            b.Box(new Vector3(0f, 0.6f, 0f), new Vector3(0.06f, 0.08f, length));
            b.ResetPlacement();
        }
    }
}
