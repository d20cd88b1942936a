using System.Numerics;
using Hollowmere.Data;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Content;

/// <summary>
/// The game island's ground from its shape data: a faceted plateau of grass that rolls down
/// through a sand beach into the sea, the sea itself, a ring of foam, and the matching height field
/// the character walks on (the wet sand and the sea are not walkable).
/// </summary>
public sealed class IslandTerrain
{
    /// <summary>How far above the sea the ground must be to walk on (the wet sand is not).</summary>
    public const float WALKABLE_ABOVE_SEA = 0.6f;
    private const float SPACING = 0.5f;

    private static readonly Color Grass = Color.Hex("#7CC36A");
    private static readonly Color GrassDark = Color.Hex("#5FA352");
    private static readonly Color Sand = Color.Hex("#F2D7A0");
    private static readonly Color ShallowSea = Color.Hex("#3BA8C9");
    private static readonly Color DeepSea = Color.Hex("#1F6E8C");
    private static readonly Color CorruptGrass = Color.Hex("#6A4C7E");
    private static readonly Color CorruptPath = Color.Hex("#4A3558");

    private readonly IslandTerrainData _data;
    private Mesh[]? _ground, _farGround;
    private (Mesh Mesh, int[] Tiles)[]? _farBlocks;
    private Mesh? _sea, _foam;
    private Mesh[]? _decorations, _coarseDecorations;
    private Mesh? _paths;

    /// <summary>Ground cells along a side of one ground tile; a tile is culled, and drawn with or without the corruption's cut, on its own.</summary>
    public const int TILE_CELLS = 8;
    private HeightFieldGround? _heightField;
    private static (string Root, IslandTerrain Terrain)? _loaded;

    public IslandTerrain(IslandTerrainData data) => _data = data;

    public IslandTerrainData Data => _data;

    /// <summary>The terrain of a content folder, read once per process (its meshes are built once too).</summary>
    public static IslandTerrain Shared(string contentRoot)
    {
        if (_loaded is { } l && l.Root == contentRoot) return l.Terrain;
        var terrain = Load(contentRoot);
        _loaded = (contentRoot, terrain);
        return terrain;
    }

    /// <summary>Reads and checks the shape file under the content folder.</summary>
    public static IslandTerrain Load(string contentRoot)
    {
        var data = ContentLoader.Read<IslandTerrainData>(contentRoot, IslandTerrainData.FILE);
        if (data.FindProblem() is { } p) throw new ContentException(ContentLoader.Relative(IslandTerrainData.FILE), "$." + p.Member, p.Problem);
        var terrain = new IslandTerrain(data);
        if ((terrain.FindComingSoonProblem() ?? terrain.FindIsletProblem()) is { } c) throw new ContentException(ContentLoader.Relative(IslandTerrainData.FILE), "$." + c.Member, c.Problem);
        return terrain;
    }

    /// <summary>Half the width of the coming-soon visit spot's patch: all of it must be walkable.</summary>
    public const float COMING_SOON_SPOT_HALF_SIZE = 1.5f;

    /// <summary>
    /// The visit spot must stand where the character can walk to it, and the islet out in open
    /// water, clear of the island's sea floor, so the two face each other across the water.
    /// </summary>
    public (string Member, string Problem)? FindComingSoonProblem()
    {
        if (_data.comingSoon is not { } cs) return null;
        float walkable = _data.seaLevel + WALKABLE_ABOVE_SEA;
        const float h = COMING_SOON_SPOT_HALF_SIZE;
        ReadOnlySpan<Vector2> patch = [new(0f, 0f), new(-h, -h), new(h, -h), new(-h, h), new(h, h)];
        foreach (var d in patch)
            if (HeightAt(cs.x + d.X, cs.z + d.Y) < walkable) return ("comingSoon", $"the visit spot ({cs.x}, {cs.z}) is not on walkable ground");
        var islet = cs.islet;
        float distance = MathF.Sqrt(islet.x * islet.x + islet.z * islet.z);
        float floor = ShoreRadius(MathF.Atan2(islet.z, islet.x)) * 1.08f;
        if (distance - islet.radius < floor) return ("comingSoon.islet", $"the islet at ({islet.x}, {islet.z}) touches the island's shore; move it further out to sea");
        return null;
    }

    /// <summary>An islet stands off the shore: water lies between it and the island until a bridge spans it.</summary>
    public (string Member, string Problem)? FindIsletProblem()
    {
        for (int i = 0; i < _data.islets.Count; i++)
        {
            var s = _data.islets[i];
            float distance = MathF.Sqrt(s.x * s.x + s.z * s.z);
            // Its flat grass begins past the island's waterline, so water lies between the two.
            if (distance - s.radius * IslandTerrainData.ISLET_PLATEAU < ShoreRadius(MathF.Atan2(s.z, s.x))) return ($"islets[{i}]", $"the islet at ({s.x}, {s.z}) touches the island's shore; move it further out to sea");
        }
        return null;
    }

    /// <summary>The islet whose land (down to the waterline) holds the point, or -1 for the island itself or the sea.</summary>
    public int IsletAt(float x, float z)
    {
        var islets = _data.islets;
        for (int i = 0; i < islets.Count; i++)
        {
            float dx = x - islets[i].x, dz = z - islets[i].z;
            if (dx * dx + dz * dz <= islets[i].radius * islets[i].radius) return i;
        }
        return -1;
    }

    /// <summary>How far from the centre the drawn and walkable ground reaches, islets included.</summary>
    private float Reach(float islandFactor)
    {
        float reach = _data.radius * islandFactor + _data.shoreNoise + _data.shoreWobble;
        foreach (var s in _data.islets)
            reach = MathF.Max(reach, MathF.Max(MathF.Abs(s.x), MathF.Abs(s.z)) + s.radius * 1.15f);
        return reach;
    }

    public float ShoreRadius(float angle)
    {
        var d = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        return _data.radius + _data.shoreNoise * Noise.Value3(d * 2.2f, _data.seed) + _data.shoreWobble * MathF.Sin(angle * 3f + 0.7f);
    }

    public float HeightAt(float x, float z)
    {
        float r = MathF.Sqrt(x * x + z * z);
        float u = r / ShoreRadius(MathF.Atan2(z, x));
        float plateau = _data.plateauHeight + _data.plateauNoise * Noise.Value3(new Vector3(x * 0.12f, 0f, z * 0.12f), _data.seed + 3);
        float height = Fall(plateau, u, _data.beachStart);
        // Each islet is a small plateau of its own with the same beach falling into the sea.
        foreach (var s in _data.islets)
        {
            float dx = x - s.x, dz = z - s.z;
            float d2 = dx * dx + dz * dz, far = s.radius * 1.08f;
            if (d2 < far * far) height = MathF.Max(height, Fall(plateau, MathF.Sqrt(d2) / s.radius, IslandTerrainData.ISLET_PLATEAU));
        }
        return height;
    }

    /// <summary>Shore distances out where the beach reaches the sea floor.</summary>
    private const float SEA_FLOOR_REACH = 1.08f;

    /// <summary>The ground at <paramref name="u"/> shore distances out: the plateau until <paramref name="beach"/>, then down to the sea floor at 1.08.</summary>
    private float Fall(float plateau, float u, float beach)
    {
        if (u < beach) return plateau;
        float t = Math.Clamp((u - beach) / (SEA_FLOOR_REACH - beach), 0f, 1f);
        return plateau + (_data.seaLevel - 0.45f - plateau) * (t * t * (3f - 2f * t));
    }

    /// <summary>The ground's queue: opaque, after the default one.</summary>
    public const int GROUND_QUEUE = RenderQueue.GEOMETRY + 100;

    /// <summary>Puts the ground, sea and foam in the scene and gives the world its walkable height field.</summary>
    public GameObject Build(World world)
    {
        var root = new GameObject("Terrain");
        // The ground shows the corrupted look inside the corruption's radius (set as a shader global).
        // Drawn after everything opaque that stands on it: the ground behind a cottage or a tree
        // then fails the depth test before its pixels are shaded, rather than being shaded and
        // painted over. Of what a frame shades, the ground is most.
        var groundMaterial = new Material("Ground", Shaders.MASKED) { InnerColor = CorruptGrass, RenderQueue = GROUND_QUEUE };
        var ground = new GameObject("Ground");
        ground.Transform.SetParent(root.Transform);
        if (_ground == null) (_ground, _farGround, _farBlocks) = GroundTiles();
        var tiles = new MeshRenderer[_ground.Length];
        for (int i = 0; i < _ground.Length; i++)
        {
            var r = tiles[i] = Place(ground, _ground[i].Name, _ground[i], groundMaterial);
            r.LodMesh = _farGround![i];
            r.LodDistance = GROUND_LOD_DISTANCE;
        }
        foreach (var (mesh, members) in _farBlocks!)
            _ = new FarGroundBlock(Place(ground, mesh.Name, mesh, groundMaterial), Array.ConvertAll(members, i => tiles[i]));
        Place(root, "Sea", _sea ??= SeaMesh(), new Material("Sea"));
        Place(root, "Foam", _foam ??= FoamMesh(), new Material("Foam", Shaders.UNLIT) { RenderQueue = RenderQueue.TRANSPARENT });
        world.Physics.Ground = _heightField ??= HeightField();
        PlaceNodes(root);
        // The small props take the ground's material, so the corruption turns them with the grass.
        var props = new GameObject("Decorations");
        props.Transform.SetParent(root.Transform);
        _decorations ??= IslandDecorations.Meshes(this);
        _coarseDecorations ??= IslandDecorations.Meshes(this, coarse: true);
        for (int i = 0; i < _decorations.Length; i++)
        {
            var mesh = _decorations[i];
            var r = Place(props, mesh.Name, mesh, groundMaterial);
            // A fence is boxes already: it has no coarser copy.
            if (_coarseDecorations[i].TriangleCount < mesh.TriangleCount) r.LowQualityMesh = _coarseDecorations[i];
            // From the pulled-back camera a bed of flowers is a few pixels: its outline will do.
            r.DistantLodMesh = MeshSimplifier.DistantCopy(mesh, 3.5f);
            r.DistantLodDistance = GatherableModels.DISTANT_LOD_DISTANCE;
        }
        // Inside the corruption the trodden earth turns a darker violet than the grass, so the ways still read.
        if (_data.paths.Count > 0) Place(root, "Paths", _paths ??= PathMesh(), new Material("Paths", Shaders.MASKED) { InnerColor = CorruptPath, RenderQueue = GROUND_QUEUE });
        return root;
    }

    /// <summary>The layout's resource nodes, tool stands and pastures, standing on the ground.</summary>
    private void PlaceNodes(GameObject root)
    {
        var nodes = new GameObject("Nodes");
        nodes.Transform.SetParent(root.Transform);
        var placed = new List<Vector2>();
        for (int i = 0; i < _data.nodeClusters.Count; i++)
        {
            var c = _data.nodeClusters[i];
            var rng = new Random(_data.seed * 7919 + i);
            for (int n = 0, tries = 0; n < c.count && tries < c.count * 30; tries++)
            {
                // Points spread evenly over the cluster's disc, kept apart so the nodes do not overlap.
                float a = (float)(rng.NextDouble() * MathF.Tau), r = c.spread * MathF.Sqrt((float)rng.NextDouble());
                var p = new Vector2(c.x + MathF.Cos(a) * r, c.z + MathF.Sin(a) * r);
                if (TooClose(placed, p, 2.2f)) continue;
                placed.Add(p);
                CorruptableNodes.Build(c.type, new Vector3(p.X, HeightAt(p.X, p.Y), p.Y), (float)(rng.NextDouble() * 360.0), nodes.Transform);
                n++;
            }
        }
        foreach (var stand in _data.toolStands)
            ToolStandModels.Build(stand.tool, new Vector3(stand.x, HeightAt(stand.x, stand.z), stand.z), root.Transform);
        var packs = new GameObject(ResourcePackModels.HOLDER_NAME);
        packs.Transform.SetParent(root.Transform);
        foreach (var p in _data.resourcePacks)
            ResourcePackModels.Build(p, new Vector3(p.x, HeightAt(p.x, p.z), p.z), packs.Transform);
        IslandAnimals.Build(this, root.Transform);
    }

    private static bool TooClose(List<Vector2> placed, Vector2 p, float distance)
    {
        foreach (var q in placed)
            if (Vector2.DistanceSquared(p, q) < distance * distance) return true;
        return false;
    }

    public HeightFieldGround HeightField()
    {
        float half = Reach(1.25f);
        int n = (int)(2f * half / SPACING) + 1;
        var heights = new float[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                heights[z * n + x] = HeightAt(-half + x * SPACING, -half + z * SPACING);
        return new HeightFieldGround(-half, -half, SPACING, n, n, heights) { WalkableAbove = _data.seaLevel + WALKABLE_ABOVE_SEA };
    }

    private static MeshRenderer Place(GameObject parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>From this far from the camera (to a tile's centre) a ground tile is drawn with cells twice as wide; the fog has begun there.</summary>
    public const float GROUND_LOD_DISTANCE = 36f;

    // A square grid with every other cell's diagonal flipped gives even, faceted triangles; cells
    // wholly under the water are left out (the opaque sea hides them, and hidden ground still
    // costs a software renderer every pixel). The grid is cut into square tiles, so that the
    // camera's view keeps only the tiles it sees and tiles away from the corruption's border
    // skip the cut.
    // Each tile also gets a coarse copy for the distance, and each two by two of tiles those
    // copies joined into one mesh, drawn in their place while all four are far (FarGroundBlock).
    private (Mesh[] Near, Mesh[] Far, (Mesh, int[])[] Blocks) GroundTiles()
    {
        const float CELL = 1.6f;
        float half = Reach(1.12f);
        int n = (int)MathF.Ceiling(2f * half / CELL);
        var tiles = new List<Mesh>();
        var far = new List<Mesh>();
        var blocks = new Dictionary<(int, int), List<int>>();
        var b = new MeshBuilder();
        for (int tz = 0; tz < n; tz += TILE_CELLS)
            for (int tx = 0; tx < n; tx += TILE_CELLS)
            {
                b.Clear();
                int toX = Math.Min(n, tx + TILE_CELLS), toZ = Math.Min(n, tz + TILE_CELLS);
                GroundCells(b, half, CELL, tx, tz, toX, toZ);
                if (b.VertexCount == 0) continue;
                string name = $"Island Ground {tx / TILE_CELLS},{tz / TILE_CELLS}";
                tiles.Add(b.Build(name));
                b.Clear();
                CoarseGroundCells(b, half, CELL, tx, tz, toX, toZ);
                far.Add(b.Build(name + " (far)"));
                var block = (tx / TILE_CELLS / 2, tz / TILE_CELLS / 2);
                if (!blocks.TryGetValue(block, out var members)) blocks[block] = members = new List<int>();
                members.Add(tiles.Count - 1);
            }
        var merged = new List<(Mesh, int[])>();
        foreach (var ((bx, bz), members) in blocks)
            if (members.Count > 1) merged.Add((FarGroundBlock.Merge($"Far ground block {bx},{bz}", members.ConvertAll(i => far[i])), members.ToArray()));
        return (tiles.ToArray(), far.ToArray(), merged.ToArray());
    }

    /// <summary>
    /// The same ground in cells two wide: a quarter of the triangles inside the tile. Along the
    /// tile's sides a neighbour drawn fine has a corner halfway along each coarse edge, standing
    /// a little above or below it; a thin upright triangle between the two fills that gap, so no
    /// crack shows where near and far tiles meet.
    /// </summary>
    private void CoarseGroundCells(MeshBuilder b, float half, float cell, int fromX, int fromZ, int toX, int toZ)
    {
        float floor = UnderWater;
        Vector3 At(int ix, int iz)
        {
            float x = -half + ix * cell, z = -half + iz * cell;
            return new Vector3(x, HeightAt(x, z), z);
        }
        bool UnderFloor(int ix, int iz, int ex, int ez)
        {
            for (int z = iz; z <= ez; z++)
                for (int x = ix; x <= ex; x++)
                    if (At(x, z).Y > floor) return false;
            return true;
        }
        for (int iz = fromZ; iz < toZ; iz += 2)
            for (int ix = fromX; ix < toX; ix += 2)
            {
                int ex = Math.Min(ix + 2, toX), ez = Math.Min(iz + 2, toZ);
                Vector3 p00 = At(ix, iz), p10 = At(ex, iz), p01 = At(ix, ez), p11 = At(ex, ez);
                // Left out, as the fine cells are, only when every fine cell in it lies under the water.
                if (UnderFloor(ix, iz, ex, ez)) continue;
                if (((ix + iz) / 2 & 1) == 0)
                {
                    Face(b, p00, p01, p11);
                    Face(b, p00, p11, p10);
                }
                else
                {
                    Face(b, p00, p01, p10);
                    Face(b, p10, p01, p11);
                }
                if (iz == fromZ && ex - ix == 2) Gap(b, p00, At(ix + 1, iz), p10);
                if (ez == toZ && ex - ix == 2) Gap(b, p01, At(ix + 1, ez), p11);
                if (ix == fromX && ez - iz == 2) Gap(b, p00, At(ix, iz + 1), p01);
                if (ex == toX && ez - iz == 2) Gap(b, p10, At(ex, iz + 1), p11);
            }
    }

    // Upright, so seen from either side: both windings (a flat one is dropped as a sliver), lit
    // as the ground around it so that it does not show as a line.
    private void Gap(MeshBuilder b, Vector3 from, Vector3 middle, Vector3 to)
    {
        var c = (from + middle + to) / 3f;
        b.Color = c.Y < _data.seaLevel + 0.75f ? Sand : Grass;
        b.AddTriangle(from, middle, to, Vector3.UnitY);
        b.AddTriangle(from, to, middle, Vector3.UnitY);
    }

    /// <summary>Ground wholly below this height lies under the sea, out of sight (a little under the surface, clear of its depth).</summary>
    private float UnderWater => _data.seaLevel - 0.05f;

    private void GroundCells(MeshBuilder b, float half, float cell, int fromX, int fromZ, int toX, int toZ)
    {
        float floor = UnderWater;
        for (int iz = fromZ; iz < toZ; iz++)
            for (int ix = fromX; ix < toX; ix++)
            {
                float x0 = -half + ix * cell, z0 = -half + iz * cell, x1 = x0 + cell, z1 = z0 + cell;
                var p00 = new Vector3(x0, HeightAt(x0, z0), z0);
                var p10 = new Vector3(x1, HeightAt(x1, z0), z0);
                var p01 = new Vector3(x0, HeightAt(x0, z1), z1);
                var p11 = new Vector3(x1, HeightAt(x1, z1), z1);
                if (p00.Y <= floor && p10.Y <= floor && p01.Y <= floor && p11.Y <= floor) continue;
                if (((ix + iz) & 1) == 0)
                {
                    Face(b, p00, p01, p11);
                    Face(b, p00, p11, p10);
                }
                else
                {
                    Face(b, p00, p01, p10);
                    Face(b, p10, p01, p11);
                }
            }
    }

    private void Face(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        var c = (p0 + p1 + p2) / 3f;
        if (c.Y < _data.seaLevel + 0.75f) b.Color = Sand;
        else b.Color = Noise.Value3(new Vector3(c.X * 0.09f, 0f, c.Z * 0.09f), _data.seed + 11) > 0.15f ? GrassDark : Grass;
        b.AddTriangleFacingAway(p0, p1, p2, new Vector3(c.X, -50f, c.Z));
    }

    private static readonly Color Earth = Color.Hex("#B8925F");

    /// <summary>How far the trodden strips float above the ground, so the faceted grass never shows through.</summary>
    public const float PATH_LIFT = 0.05f;

    /// <summary>
    /// The paths as strips of trodden earth laid over the grass: each leg a band that follows the
    /// ground in short steps, each bend a round patch, so the strip reads smooth over the facets.
    /// </summary>
    private Mesh PathMesh()
    {
        var b = new MeshBuilder();
        var below = new Vector3(0f, -50f, 0f);
        foreach (var path in _data.paths)
        {
            float half = path.width * 0.5f;
            for (int i = 1; i < path.points.Count; i++)
            {
                var a = new Vector2(path.points[i - 1].x, path.points[i - 1].z);
                var e = new Vector2(path.points[i].x, path.points[i].z);
                float length = Vector2.Distance(a, e);
                if (length < 1e-3f) continue;
                var dir = (e - a) / length;
                var side = new Vector2(-dir.Y, dir.X) * half;
                int steps = Math.Max(1, (int)MathF.Ceiling(length));
                for (int k = 0; k < steps; k++)
                {
                    var p0 = a + (e - a) * (k / (float)steps);
                    var p1 = a + (e - a) * ((k + 1) / (float)steps);
                    b.Color = Earth;
                    var l0 = OnGround(p0 + side); var r0 = OnGround(p0 - side);
                    var l1 = OnGround(p1 + side); var r1 = OnGround(p1 - side);
                    b.AddTriangleFacingAway(l0, r0, r1, l0 + below);
                    b.AddTriangleFacingAway(l0, r1, l1, l0 + below);
                }
                if (i > 1) Patch(b, a, half);
            }
        }
        return b.Build("Paths");
    }

    private void Patch(MeshBuilder b, Vector2 centre, float radius)
    {
        const int SEGMENTS = 10;
        b.Color = Earth;
        var c = OnGround(centre);
        for (int s = 0; s < SEGMENTS; s++)
        {
            float a0 = MathF.Tau * s / SEGMENTS, a1 = MathF.Tau * (s + 1) / SEGMENTS;
            var p0 = OnGround(centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius);
            var p1 = OnGround(centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius);
            b.AddTriangleFacingAway(c, p0, p1, c - new Vector3(0f, 50f, 0f));
        }
    }

    private Vector3 OnGround(Vector2 p) => new(p.X, HeightAt(p.X, p.Y) + PATH_LIFT, p.Y);

    /// <summary>How far inside the beach's upper third the sea stops: more than a far ground cell, so no cell there dips to the water.</summary>
    public const float SEA_HOLE_MARGIN = 3.5f;

    /// <summary>
    /// The sea: a ring from under the beach out to the sea's edge, shading from shallow to deep.
    /// The plateau hides whatever water would lie under it, and a software renderer still pays
    /// for every hidden pixel, so under the island there is none.
    /// </summary>
    public Mesh SeaMesh()
    {
        int segments = Math.Clamp((int)(_data.radius * 2f), 64, 240);
        var b = new MeshBuilder();
        var sea = new Vector3(0f, _data.seaLevel, 0f);
        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            float r0 = SeaInnerRadius(a0), r1 = SeaInnerRadius(a1);
            // The colour runs from shallow at the centre to deep at the edge, as over a whole disc.
            var c0 = Color.Lerp(ShallowSea, DeepSea, r0 / _data.seaRadius);
            var c1 = Color.Lerp(ShallowSea, DeepSea, r1 / _data.seaRadius);
            var in0 = sea + d0 * r0;
            var in1 = sea + d1 * r1;
            var out0 = sea + d0 * _data.seaRadius;
            var out1 = sea + d1 * _data.seaRadius;
            // Clockwise seen from above.
            b.AddTriangle(in0, out1, out0, c0, DeepSea, DeepSea);
            b.AddTriangle(in0, in1, out1, c0, c1, DeepSea);
        }
        return b.Build("Sea");
    }

    /// <summary>Where the sea begins, seen from the centre at <paramref name="angle"/>: under the sand, a little short of the waterline.</summary>
    public float SeaInnerRadius(float angle) => MathF.Max(0f, ShoreRadius(angle) * (_data.beachStart + 0.3f * (SEA_FLOOR_REACH - _data.beachStart)) - SEA_HOLE_MARGIN);

    private Mesh FoamMesh()
    {
        int segments = Math.Clamp((int)(_data.radius * 4f), 64, 400);
        var b = new MeshBuilder { Color = Color.White };
        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
            float r0 = ShoreRadius(a0) * 1.03f, r1 = ShoreRadius(a1) * 1.03f;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            var lift = new Vector3(0f, _data.seaLevel + 0.04f, 0f);
            var in0 = d0 * (r0 - 0.4f) + lift;
            var in1 = d1 * (r1 - 0.4f) + lift;
            var out0 = d0 * (r0 + 0.5f) + lift;
            var out1 = d1 * (r1 + 0.5f) + lift;
            b.AddTriangleFacingAway(in0, out0, out1, new Vector3(0f, -10f, 0f));
            b.AddTriangleFacingAway(in0, out1, in1, new Vector3(0f, -10f, 0f));
        }
        foreach (var s in _data.islets) IsletFoam(b, s);
        return b.Build("Foam");
    }

    /// <summary>A ring of foam round an islet, where its beach meets the sea.</summary>
    private void IsletFoam(MeshBuilder b, IslandTerrainData.Islet s)
    {
        const int SEGMENTS = 48;
        var centre = new Vector3(s.x, _data.seaLevel + 0.04f, s.z);
        // Where the islet's ground sinks below the water, as for the island's own ring.
        float r = s.radius * 0.93f;
        for (int i = 0; i < SEGMENTS; i++)
        {
            float a0 = MathF.Tau * i / SEGMENTS, a1 = MathF.Tau * (i + 1) / SEGMENTS;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            var in0 = centre + d0 * (r - 0.35f);
            var in1 = centre + d1 * (r - 0.35f);
            var out0 = centre + d0 * (r + 0.45f);
            var out1 = centre + d1 * (r + 0.45f);
            var below = centre - new Vector3(0f, 10f, 0f);
            b.AddTriangleFacingAway(in0, out0, out1, below);
            b.AddTriangleFacingAway(in0, out1, in1, below);
        }
    }
}
