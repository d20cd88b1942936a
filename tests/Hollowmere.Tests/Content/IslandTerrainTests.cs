/*
 * Checks the island's shape, its sea, its ground tiles and the placement of things on it against
 * the shipped content. Some tests load only the terrain data and sample heights or meshes
 * directly; others call LoadGame first and inspect the objects in the active scene. The geometry
 * checks rest on small helpers that treat mesh positions as consecutive triples, one triangle
 * each, and measure distance in space or containment seen from above. The theory feeds broken
 * shape files to the loader, and the last class checks the layout's distances from buildings.
 */
using System.Numerics;
using Hollowmere.Content;
using Hollowmere.Core;
using Hollowmere.Data;
using Hollowmere.Engine.Physics;
using Hollowmere.Tests.Support;

namespace Hollowmere.Tests.Content;

public class IslandTerrainTests : GameTest
{
    [Fact]
    public void ThePlayerStartsOnWalkableGroundAndTheShoreRunsIntoTheSea()
    {
        var terrain = IslandTerrain.Load(ContentLoader.LocateRoot());
        var ground = terrain.HeightField();
        var spawn = GameManager.PLAYER_SPAWN_POSITION;
        // TrySample returns false outside the height field, so both the hit and the height are
        // checked.
        Assert.True(ground.TrySample(spawn.X, spawn.Z, out var atSpawn));
        Assert.InRange(atSpawn.Height, -0.4f, 0.4f); // feet within reach of the motor's lift
        Assert.True(atSpawn.Height > ground.WalkableAbove);

        // A point a fifth beyond the nominal radius must still be covered by the field, but too
        // low to walk on.
        float r = terrain.Data.radius * 1.2f;
        Assert.True(ground.TrySample(r, 0f, out var offshore));
        Assert.True(offshore.Height < ground.WalkableAbove);
    }

    [Fact]
    public void TheGameSceneStandsOnTheIslandAmongItsNodesAndStands()
    {
        LoadGame();
        var nodes = new List<Hollowmere.Corruption.CorruptableResource>();
        // Inactive nodes are included, because the expected count is the sum over the clusters
        // whatever state the nodes are in.
        Runner.World.Scenes.ActiveScene.FindComponents(nodes, includeInactive: true);
        var layout = IslandTerrain.Load(ContentLoader.LocateRoot()).Data;
        Assert.Equal(layout.nodeClusters.Sum(c => c.count), nodes.Count);
        var terrain = IslandTerrain.Shared(ContentLoader.LocateRoot());
        // A node may stand beyond the main radius only where IsletAt gives an index of 0 or more.
        Assert.All(nodes, n => Assert.True(n.Transform.Position.Length() < layout.radius || terrain.IsletAt(n.Transform.Position.X, n.Transform.Position.Z) >= 0));
        var stands = new List<Hollowmere.Resources.WorldToolPickup>();
        Runner.World.Scenes.ActiveScene.FindComponents(stands, includeInactive: true);
        Assert.Equal(layout.toolStands.Count, stands.Count);
        Runner.Run(1f);
        var feet = The.Player!.character!.Transform.Position;
        Assert.InRange(feet.Y, -0.4f, 0.4f);
        var island = Runner.World.Scenes.ActiveScene.RootObjects.Single(o => o.Name == "Island");
        Assert.NotNull(island.Transform.Find("Terrain"));

        // The small props keep their places at the low quality level, from fewer sides.
        var props = island.Transform.Find("Terrain")!.Find("Decorations")!.GameObject.GetComponentsInChildren<Hollowmere.Engine.Rendering.MeshRenderer>();
        Assert.Equal(layout.decorations.Count, props.Count);
        foreach (var prop in props)
        {
            if (prop.Mesh!.Name.Contains("(Fence)")) continue;
            var (fine, coarse) = (prop.Mesh!, prop.LowQualityMesh!);
            // The coarse mesh must keep at least one triangle and have at least one fewer than the
            // fine mesh.
            Assert.InRange(coarse.TriangleCount, 1, fine.TriangleCount - 1);
            Assert.True(Vector3.Distance(fine.Bounds.Center, coarse.Bounds.Center) < 0.2f, $"{coarse.Name} moved from {fine.Bounds.Center} to {coarse.Bounds.Center}");
        }
    }

    [Fact]
    public void FarGroundTilesHaveFewerTrianglesAndMeetTheirNeighboursWithoutCracks()
    {
        LoadGame();
        var tiles = new List<Hollowmere.Engine.Rendering.MeshRenderer>();
        Runner.World.Scenes.ActiveScene.FindComponents(tiles, includeInactive: true);
        tiles.RemoveAll(r => r.Mesh == null || !r.Mesh.Name.StartsWith("Island Ground", StringComparison.Ordinal));
        Assert.NotEmpty(tiles);
        const float TILE = IslandTerrain.TILE_CELLS * 1.6f;
        // A tile with every cell is as wide as the grid of tiles; it places the grid's lines.
        var full = tiles.First(t => t.Mesh!.TriangleCount == IslandTerrain.TILE_CELLS * IslandTerrain.TILE_CELLS * 2);
        var (col, row) = TileIndex(full.Mesh!.Name);
        // Stepping back by the tile's column and row gives the grid's origin: for tile 2,1 that is
        // two tile widths in x and one in z.
        float x0 = full.Mesh!.Bounds.Min.X - col * TILE, z0 = full.Mesh.Bounds.Min.Z - row * TILE;
        // IEEERemainder measures to the nearest multiple, so a value 0.0005 short of a line gives
        // -0.0005 and counts as on it. The % operator would give almost a whole tile width there.
        static bool OnLine(float v, float origin) => MathF.Abs(MathF.IEEERemainder(v - origin, TILE)) < 1e-3f;

        foreach (var tile in tiles)
        {
            var near = tile.Mesh!;
            var far = tile.LodMesh;
            Assert.NotNull(far);
            Assert.True(tile.LodDistance < float.PositiveInfinity, near.Name);
            // Only the complete tile is held to the 60 percent limit; the others need only the
            // matching sides checked below.
            if (near == full.Mesh) Assert.True(far!.TriangleCount < near.TriangleCount * 0.6f, $"{near.Name}: {far.TriangleCount} of {near.TriangleCount} triangles");
            // Every corner on the tile's sides lies on the far copy's surface too, so a neighbour
            // drawn near or far meets it with no gap between.
            foreach (var p in near.Positions)
                if (OnLine(p.X, x0) || OnLine(p.Z, z0))
                    Assert.True(Touches(far!, p), $"{near.Name}: its far copy passes by {p}");
        }
    }

    /// <summary>
    /// Scans the triangles until one lies within 0.001 of the point, a tolerance for rounding.
    /// </summary>
    private static bool Touches(Hollowmere.Engine.Rendering.Mesh mesh, System.Numerics.Vector3 p)
    {
        var v = mesh.Positions;
        for (int i = 0; i + 2 < v.Length; i += 3)
            if (DistanceToTriangle(p, v[i], v[i + 1], v[i + 2]) < 1e-3f) return true;
        return false;
    }

    /// <summary>
    /// Takes the nearest of the three sides, then the perpendicular distance if the point lies over
    /// the face. For corners (0,0,0), (1,0,0), (0,0,1), the point (0.25,2,0.25) is over the face
    /// and gives 2. The point (3,0,0) is in the plane but outside, so the side distance 2 stands
    /// instead of 0.
    /// </summary>
    private static float DistanceToTriangle(System.Numerics.Vector3 p, System.Numerics.Vector3 a, System.Numerics.Vector3 b, System.Numerics.Vector3 c)
    {
        // Near a corner or an edge, else over the face.
        float best = MathF.Min(SegmentDistance(p, a, b), MathF.Min(SegmentDistance(p, b, c), SegmentDistance(p, c, a)));
        var n = System.Numerics.Vector3.Cross(b - a, c - a);
        // A triangle with almost no area has no usable normal, and normalizing it could give NaN;
        // its sides already describe it.
        if (n.LengthSquared() < 1e-12f) return best;
        n = System.Numerics.Vector3.Normalize(n);
        float d = System.Numerics.Vector3.Dot(p - a, n);
        // The foot of the perpendicular from p on the triangle's plane.
        var q = p - d * n;
        // The foot is inside when it lies on the inner side of all three edges. The normal comes
        // from the same corner order, so either winding works.
        bool inside = System.Numerics.Vector3.Dot(System.Numerics.Vector3.Cross(b - a, q - a), n) >= 0f
            && System.Numerics.Vector3.Dot(System.Numerics.Vector3.Cross(c - b, q - b), n) >= 0f
            && System.Numerics.Vector3.Dot(System.Numerics.Vector3.Cross(a - c, q - c), n) >= 0f;
        return inside ? MathF.Min(best, MathF.Abs(d)) : best;
    }

    /// <summary>
    /// Clamping t to 0..1 keeps the nearest point between the ends. The tiny floor under the
    /// division covers a equal to b, where t becomes 0 and the distance to a is returned.
    /// </summary>
    private static float SegmentDistance(System.Numerics.Vector3 p, System.Numerics.Vector3 a, System.Numerics.Vector3 b)
    {
        var ab = b - a;
        float t = Math.Clamp(System.Numerics.Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0f, 1f);
        return System.Numerics.Vector3.Distance(p, a + t * ab);
    }

    /// <summary>
    /// Reads column and row from the mesh name: "Island Ground 3,5" gives (3, 5). A change to the
    /// tile naming must be matched here and in the StartsWith filters.
    /// </summary>
    private static (int Col, int Row) TileIndex(string name)
    {
        var parts = name["Island Ground ".Length..].Split(',');
        return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void TheSeaCoversAllOpenWaterButNotTheGroundThatHidesIt()
    {
        var terrain = IslandTerrain.Load(ContentLoader.LocateRoot());
        var data = terrain.Data;
        var sea = terrain.SeaMesh();
        var p = sea.Positions;
        // Wound to face up: seen from below (culled) the sea would vanish.
        Assert.All(sea.Normals, n => Assert.True(n.Y > 0.99f));
        // Looks straight down and scans the sea triangles, ignoring height.
        bool InSea(float x, float z)
        {
            for (int i = 0; i < p.Length; i += 3)
                if (InTriangle(x, z, p[i], p[i + 1], p[i + 2])) return true;
            return false;
        }
        // Counts dry samples, so the test can show at the end that the sea really has an opening.
        int holes = 0;
        for (float x = -data.seaRadius; x <= data.seaRadius; x += 3.1f)
            for (float z = -data.seaRadius; z <= data.seaRadius; z += 3.1f)
            {
                float r = MathF.Sqrt(x * x + z * z);
                // Leaves out the corners of the sampled square and the outer 3 percent of the sea,
                // so its rim is not judged.
                if (r > data.seaRadius * 0.97f) continue;
                bool water = InSea(x, z);
                // Wherever the ground is not well above the water, the water is drawn.
                if (!water) Assert.True(terrain.HeightAt(x, z) > data.seaLevel + 0.3f, $"no sea at ({x}, {z}) above low ground");
                if (!water) holes++;
                // Deep under the grass, no hidden water.
                if (r < terrain.ShoreRadius(MathF.Atan2(z, x)) * data.beachStart * 0.8f) Assert.False(water, $"sea drawn under the plateau at ({x}, {z})");
            }
        Assert.True(holes > 0);
    }

    [Fact]
    public void EveryGroundTileNearAndFarStaysAboveTheWaterWhereThereIsNoSea()
    {
        LoadGame();
        var terrain = IslandTerrain.Shared(ContentLoader.LocateRoot());
        var tiles = new List<Hollowmere.Engine.Rendering.MeshRenderer>();
        Runner.World.Scenes.ActiveScene.FindComponents(tiles, includeInactive: true);
        tiles.RemoveAll(r => r.Mesh == null || !r.Mesh.Name.StartsWith("Island Ground", StringComparison.Ordinal));
        Assert.NotEmpty(tiles);
        // Takes each tile's near, far and, where there is one, most distant mesh, since any of
        // them may be the one on screen.
        foreach (var mesh in tiles.SelectMany(t => new[] { t.Mesh!, t.LodMesh!, t.DistantLodMesh }).Where(m => m != null))
        {
            var p = mesh!.Positions;
            for (int i = 0; i < p.Length; i += 3)
                // The corners, the middles of the sides and the middle: a flat triangle dips lowest at a corner or along a side.
                foreach (var (u, v) in new[] { (0f, 0f), (1f, 0f), (0f, 1f), (0.5f, 0f), (0f, 0.5f), (0.5f, 0.5f), (1f / 3f, 1f / 3f) })
                {
                    // u and v run along the two sides from the first corner: (0.5, 0.5) is the
                    // middle of the opposite side and (1/3, 1/3) the triangle's centre.
                    var at = p[i] + u * (p[i + 1] - p[i]) + v * (p[i + 2] - p[i]);
                    // From the sea's inner radius outward water is drawn, so ground may dip there;
                    // the radius varies with the angle.
                    if (MathF.Sqrt(at.X * at.X + at.Z * at.Z) >= terrain.SeaInnerRadius(MathF.Atan2(at.Z, at.X))) continue;
                    Assert.True(at.Y > terrain.Data.seaLevel + 0.05f, $"{mesh.Name} dips to {at.Y} at ({at.X}, {at.Z}), where no sea is drawn under it");
                }
        }
    }

    /// <summary>
    /// Compares which side of each edge the point is on, using x and z only. With corners (0,0),
    /// (4,0), (0,4), the point (1,1) gives 4, 8, 4 and is inside, while (5,1) gives 4 and -8 and is
    /// outside. Either winding works, and a point on an edge counts as inside because 0 is neither
    /// sign.
    /// </summary>
    private static bool InTriangle(float x, float z, System.Numerics.Vector3 a, System.Numerics.Vector3 b, System.Numerics.Vector3 c)
    {
        static float Side(float px, float pz, System.Numerics.Vector3 p, System.Numerics.Vector3 q) => (q.X - p.X) * (pz - p.Z) - (q.Z - p.Z) * (px - p.X);
        float d1 = Side(x, z, a, b), d2 = Side(x, z, b, c), d3 = Side(x, z, c, a);
        bool negative = d1 < 0 || d2 < 0 || d3 < 0, positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }

    [Fact]
    public void TheComingSoonSpotIsAWalkFromTheStartAndTheIsletLiesAcrossTheWater()
    {
        var terrain = IslandTerrain.Load(ContentLoader.LocateRoot());
        var ground = terrain.HeightField();
        var spot = terrain.Data.comingSoon!;
        var from = new System.Numerics.Vector2(GameManager.PLAYER_SPAWN_POSITION.X, GameManager.PLAYER_SPAWN_POSITION.Z);
        var to = new System.Numerics.Vector2(spot.x, spot.z);
        // Samples 101 points on the straight line, both ends included, and one that is uncovered
        // or too low fails the test.
        for (int i = 0; i <= 100; i++)
        {
            // The 2D vector's Y holds the world's z here and in the loop below.
            var p = System.Numerics.Vector2.Lerp(from, to, i / 100f);
            Assert.True(ground.TrySample(p.X, p.Y, out var sample) && sample.Height > ground.WalkableAbove, $"the way to the spot is not walkable at {p}");
        }
        var islet = new System.Numerics.Vector2(spot.islet.x, spot.islet.z);
        int water = 0;
        for (int i = 1; i < 100; i++)
        {
            var p = System.Numerics.Vector2.Lerp(to, islet, i / 100f);
            // Counts points below sea level among the 99 between the ends; more than 20 are
            // needed, so a narrow ditch does not pass.
            if (terrain.HeightAt(p.X, p.Y) < terrain.Data.seaLevel) water++;
        }
        Assert.True(water > 20, "the islet should face the spot across open water");
        // The islet passes if the height field does not cover it or puts it too low to walk on;
        // either way it is not walkable ground.
        Assert.False(ground.TrySample(islet.X, islet.Y, out var onIslet) && onIslet.Height > ground.WalkableAbove);
    }

    /// <summary>
    /// Each row pairs a faulty file with the JSON path the error must start with. A prefix is
    /// enough, so the loader may point deeper. The row with only shoreNoise expects $.radius
    /// because the radius is missing.
    /// </summary>
    [Theory]
    [InlineData("{\"radius\": 5}", "$.radius")]
    [InlineData("{\"radius\": 40, \"beachStart\": 1.5}", "$.beachStart")]
    [InlineData("{\"radius\": 40, \"seaLevel\": 0}", "$.seaLevel")]
    [InlineData("{\"shoreNoise\": 1}", "$.radius")]
    [InlineData("{\"radius\": 40, \"hills\": 3}", "$.hills")]
    [InlineData("{\"radius\": 40, \"nodeClusters\": [{\"type\": \"Tree\", \"x\": 35, \"z\": 0, \"count\": 3}]}", "$.nodeClusters[0]")]
    [InlineData("{\"radius\": 40, \"nodeClusters\": [{\"type\": \"Tree\", \"x\": 0, \"z\": 0, \"count\": 0}]}", "$.nodeClusters[0].count")]
    [InlineData("{\"radius\": 40, \"toolStands\": [{\"tool\": \"Axe\", \"x\": 0, \"z\": 0}]}", "$.toolStands[0].tool")]
    [InlineData("{\"radius\": 40, \"comingSoon\": {\"x\": 60, \"z\": 0, \"islet\": {\"x\": 80, \"z\": 0}}}", "$.comingSoon")]
    [InlineData("{\"radius\": 40, \"comingSoon\": {\"x\": 20, \"z\": 0, \"islet\": {\"x\": 38, \"z\": 0}}}", "$.comingSoon.islet")]
    [InlineData("{\"radius\": 40, \"comingSoon\": {\"x\": 20, \"z\": 0, \"islet\": {\"x\": 70, \"z\": 0, \"radius\": 0.5}}}", "$.comingSoon.islet.radius")]
    [InlineData("{\"radius\": 40, \"comingSoon\": {\"x\": 20, \"z\": 0}}", "$.comingSoon")]
    public void ABadShapeFileSaysWhatAndWhere(string json, string path)
    {
        var dir = Directory.CreateTempSubdirectory("hm-island").FullName;
        File.WriteAllText(Path.Combine(dir, IslandTerrainData.FILE), json);
        var e = Assert.Throws<ContentException>(() => IslandTerrain.Load(dir));
        // The error names the file by its content path, even though it was read from a temporary
        // folder.
        Assert.Equal("content/island.json", e.File);
        Assert.StartsWith(path, e.JsonPath);
        Directory.Delete(dir, recursive: true);
    }
}

/// <summary>
/// Keeps the hand-placed layout from crowding the buildings, by comparing flat x and z distances
/// read from the two layout files.
/// </summary>
public class IslandLayoutTests
{
    [Fact]
    public void NodeClustersAndToolStandsKeepClearOfTheBuildings()
    {
        var root = ContentLoader.LocateRoot();
        var layout = IslandTerrain.Load(root).Data;
        // Reads the building positions straight from the JSON, so no game has to be started.
        var buildings = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(root, "building_layout.json")))["buildings"]!
            .Select(b => new System.Numerics.Vector2((float)b["x"]!, (float)b["z"]!))
            .Append(System.Numerics.Vector2.Zero) // the Cauldron
            .ToList();
        // The distance is taken from the cluster's centre, so its spread is added to the 4 units
        // of clearance: a spread of 3 needs more than 7.
        foreach (var c in layout.nodeClusters)
            foreach (var b in buildings)
                Assert.True(System.Numerics.Vector2.Distance(new(c.x, c.z), b) > c.spread + 4f, $"{c.type} cluster at ({c.x}, {c.z}) crowds the building at {b}");
        // A stand is a single point, so a fixed distance of more than 5 is enough.
        foreach (var s in layout.toolStands)
            foreach (var b in buildings)
                Assert.True(System.Numerics.Vector2.Distance(new(s.x, s.z), b) > 5f, $"the {s.tool} stand crowds the building at {b}");
    }
}
