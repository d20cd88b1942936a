using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Navigation;
using Hollowmere.Engine.Physics;

namespace Hollowmere.Content;

/// <summary>
/// The demo island's solid world: a height field of the island's surface (the sea floor stops
/// falling boxes but is not walkable, so the character and villagers keep to the land), spheres
/// round the rocks, capsules round the tree trunks, and the navigation surface built from them.
/// </summary>
public static class DemoPhysics
{
    public const int OBSTACLE_LAYER = 6;
    public const float HALF_SIZE = 21f;
    public const float SPACING = 0.5f;

    /// <summary>Ground lower than this (the wet sand and the sea) is not walkable.</summary>
    public const float WALKABLE_ABOVE = 0.3f;

    public static HeightFieldGround Ground()
    {
        int n = (int)(2f * HALF_SIZE / SPACING) + 1;
        var heights = new float[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                heights[z * n + x] = DemoMeshes.HeightAt(-HALF_SIZE + x * SPACING, -HALF_SIZE + z * SPACING);
        return new HeightFieldGround(-HALF_SIZE, -HALF_SIZE, SPACING, n, n, heights) { WalkableAbove = WALKABLE_ABOVE };
    }

    /// <summary>Solid trunks at the spots; add them before <see cref="Setup"/> builds the navigation surface round them.</summary>
    public static void AddTrees(ReadOnlySpan<Vector2> trees)
    {
        for (int i = 0; i < trees.Length; i++)
        {
            var t = trees[i];
            var go = new GameObject("Tree Collider") { Layer = OBSTACLE_LAYER };
            go.Transform.Position = new Vector3(t.X, DemoMeshes.HeightAt(t.X, t.Y), t.Y);
            var trunk = go.AddComponent<CapsuleCollider>();
            trunk.Radius = 0.3f;
            trunk.Height = 2.4f;
            trunk.Center = new Vector3(0f, 1.2f, 0f);
        }
    }

    public static void Setup(World world, ReadOnlySpan<Vector4> rocks, ReadOnlySpan<Vector2> trees)
    {
        world.Physics.Ground = Ground();
        for (int i = 0; i < rocks.Length; i++)
        {
            var r = rocks[i];
            var go = new GameObject("Rock Collider " + i) { Layer = OBSTACLE_LAYER };
            go.Transform.Position = new Vector3(r.X, DemoMeshes.HeightAt(r.X, r.Z), r.Z);
            go.AddComponent<SphereCollider>().Radius = r.W * 0.95f;
        }
        AddTrees(trees);
        world.Navigation.Build(new NavGridSettings
        {
            MinX = -HALF_SIZE, MinZ = -HALF_SIZE, SizeX = 2f * HALF_SIZE, SizeZ = 2f * HALF_SIZE,
            CellSize = 0.5f, AgentRadius = 0.35f, ObstacleLayers = 1 << OBSTACLE_LAYER,
        });
    }
}
