using System.Numerics;
using Hollowmere.Engine.Physics;

namespace Hollowmere.Engine.Navigation;

/// <summary>
/// The walkable surface: a fine grid over the island whose cells are walkable where the ground
/// (or a walkable deck) is walkable and flat enough and no static solid collider, grown by the
/// agent radius, stands. Cells are grouped into connected regions so an unreachable destination is
/// known at once. Parts that open at run time (a bridge deck) call <see cref="RebuildArea"/>.
/// </summary>
public sealed class NavGrid
{
    private readonly PhysicsWorld _physics;
    private readonly bool[] _walkable;
    private readonly float[] _height;
    private readonly int[] _region;
    private readonly int[] _floodQueue;

    private NavGrid(PhysicsWorld physics, NavGridSettings settings)
    {
        settings.Validate();
        _physics = physics;
        Settings = settings;
        CellSize = settings.CellSize;
        MinX = settings.MinX;
        MinZ = settings.MinZ;
        CountX = (int)MathF.Ceiling(settings.SizeX / CellSize);
        CountZ = (int)MathF.Ceiling(settings.SizeZ / CellSize);
        int n = CountX * CountZ;
        _walkable = new bool[n];
        _height = new float[n];
        _region = new int[n];
        _floodQueue = new int[n];
    }

    /// <summary>Builds the surface from the physics world's ground and its static colliders as they stand now.</summary>
    public static NavGrid Build(PhysicsWorld physics, NavGridSettings settings)
    {
        ArgumentNullException.ThrowIfNull(physics);
        ArgumentNullException.ThrowIfNull(settings);
        var grid = new NavGrid(physics, settings);
        physics.SyncTransforms();
        for (int z = 0; z < grid.CountZ; z++)
            for (int x = 0; x < grid.CountX; x++)
                grid.Evaluate(x, z);
        grid.LabelRegions();
        return grid;
    }

    public NavGridSettings Settings { get; }
    public float CellSize { get; }
    public float MinX { get; }
    public float MinZ { get; }
    public int CountX { get; }
    public int CountZ { get; }
    public int CellCount => _walkable.Length;

    /// <summary>Re-reads the cells of a box (a bridge deck that was enabled, a rock that was removed) and re-groups the regions.</summary>
    public void RebuildArea(Vector3 min, Vector3 max)
    {
        _physics.SyncTransforms();
        float grow = Settings.AgentRadius + CellSize;
        int x0 = Math.Max(0, CellX(min.X - grow)), x1 = Math.Min(CountX - 1, CellX(max.X + grow));
        int z0 = Math.Max(0, CellZ(min.Z - grow)), z1 = Math.Min(CountZ - 1, CellZ(max.Z + grow));
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                Evaluate(x, z);
        LabelRegions();
    }

    /// <summary>Whether the point stands on a walkable cell.</summary>
    public bool IsWalkable(Vector3 p)
    {
        int c = CellAt(p.X, p.Z);
        return c >= 0 && _walkable[c];
    }

    /// <summary>The walkable point nearest to <paramref name="p"/> within <paramref name="maxDistance"/> (measured on the ground plane).</summary>
    public bool SamplePosition(Vector3 p, float maxDistance, out Vector3 hit)
    {
        int c = NearestWalkable(p, maxDistance, -1, out hit);
        return c >= 0;
    }

    // ---- cells ------------------------------------------------------------------------------

    internal int CellX(float x) => (int)MathF.Floor((x - MinX) / CellSize);
    internal int CellZ(float z) => (int)MathF.Floor((z - MinZ) / CellSize);

    internal int CellAt(float x, float z)
    {
        int cx = CellX(x), cz = CellZ(z);
        return cx < 0 || cz < 0 || cx >= CountX || cz >= CountZ ? -1 : cz * CountX + cx;
    }

    internal bool Walkable(int cell) => _walkable[cell];
    internal int Region(int cell) => _region[cell];
    internal float Height(int cell) => _height[cell];

    internal Vector3 Centre(int cell)
    {
        int cx = cell % CountX, cz = cell / CountX;
        return new Vector3(MinX + (cx + 0.5f) * CellSize, _height[cell], MinZ + (cz + 0.5f) * CellSize);
    }

    /// <summary>Height of the walkable surface under a point: the ground, or the cell's height where the ground says nothing.</summary>
    internal float SurfaceHeight(Vector3 p, int cell)
    {
        float top = (cell >= 0 ? _height[cell] : p.Y) + Settings.AgentHeight * 0.5f;
        var probe = _physics.ProbeGround(p.X, p.Z, top, float.MaxValue);
        if (probe.Found) return probe.Height;
        return cell >= 0 ? _height[cell] : p.Y;
    }

    private void Evaluate(int x, int z)
    {
        int i = z * CountX + x;
        float wx = MinX + (x + 0.5f) * CellSize, wz = MinZ + (z + 0.5f) * CellSize;
        _walkable[i] = false;
        if (_physics.Ground == null) return;
        var probe = _physics.ProbeGround(wx, wz, 1e4f, float.MaxValue);
        if (!probe.Found || !probe.Walkable) return;
        float slope = MathF.Acos(Math.Clamp(probe.Normal.Y, -1f, 1f)) * (180f / MathF.PI);
        if (slope > Settings.MaxSlopeAngle) return;
        _height[i] = probe.Height;
        float r = MathF.Max(Settings.AgentRadius, 0.01f);
        // Lift the body a little so the ground or deck it stands on is not counted as an obstacle.
        float bottom = probe.Height + MathF.Min(0.3f, Settings.AgentHeight * 0.25f) + r;
        float top = MathF.Max(bottom, probe.Height + Settings.AgentHeight - r);
        var body = WorldShape.Capsule(new Vector3(wx, bottom, wz), new Vector3(wx, top, wz), r);
        if (_physics.TouchesStaticObstacle(body, Settings.ObstacleLayers)) return;
        _walkable[i] = true;
    }

    /// <summary>Flood-fills connected walkable cells with one label each (0 for unwalkable).</summary>
    private void LabelRegions()
    {
        Array.Clear(_region);
        int label = 0;
        for (int start = 0; start < _walkable.Length; start++)
        {
            if (!_walkable[start] || _region[start] != 0) continue;
            label++;
            int head = 0, tail = 0;
            _floodQueue[tail++] = start;
            _region[start] = label;
            while (head < tail)
            {
                int c = _floodQueue[head++];
                int cx = c % CountX, cz = c / CountX;
                for (int dz = -1; dz <= 1; dz++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        if ((dx | dz) == 0 || !CanStep(cx, cz, dx, dz)) continue;
                        int nb = (cz + dz) * CountX + cx + dx;
                        if (_region[nb] != 0) continue;
                        _region[nb] = label;
                        _floodQueue[tail++] = nb;
                    }
            }
        }
    }

    /// <summary>Whether an agent may step from a cell to its neighbour; diagonals may not cut a corner.</summary>
    internal bool CanStep(int cx, int cz, int dx, int dz)
    {
        int nx = cx + dx, nz = cz + dz;
        if (nx < 0 || nz < 0 || nx >= CountX || nz >= CountZ || !_walkable[nz * CountX + nx]) return false;
        if (dx != 0 && dz != 0)
            return _walkable[cz * CountX + nx] && _walkable[nz * CountX + cx];
        return true;
    }

    /// <summary>
    /// The walkable cell nearest to <paramref name="p"/> within <paramref name="maxDistance"/>,
    /// optionally only in <paramref name="region"/>; -1 if none. <paramref name="point"/> is the
    /// nearest point of that cell, at the surface height.
    /// </summary>
    internal int NearestWalkable(Vector3 p, float maxDistance, int region, out Vector3 point)
    {
        point = p;
        // Search outward from the grid cell nearest to p; for a point off the grid every cell is
        // at least as far as that cell's edge, which the lower bound below accounts for.
        int pcx = Math.Clamp(CellX(p.X), 0, CountX - 1), pcz = Math.Clamp(CellZ(p.Z), 0, CountZ - 1);
        float ox = Math.Clamp(p.X, MinX, MinX + CountX * CellSize), oz = Math.Clamp(p.Z, MinZ, MinZ + CountZ * CellSize);
        float outside2 = (ox - p.X) * (ox - p.X) + (oz - p.Z) * (oz - p.Z);
        int best = -1;
        float bestD2 = maxDistance >= 1e18f ? float.MaxValue : maxDistance * maxDistance;
        int maxRing = (int)MathF.Min(MathF.Ceiling(MathF.Min(maxDistance, 1e9f) / CellSize) + 1, CountX + CountZ);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // Cells of this ring are at least (ring - 1) cells away; stop once none can beat the best.
            float near = MathF.Max(0f, (ring - 1) * CellSize);
            if (outside2 + near * near > bestD2) break;
            for (int dz = -ring; dz <= ring; dz++)
            {
                int cz = pcz + dz;
                if (cz < 0 || cz >= CountZ) continue;
                bool edgeRow = dz == -ring || dz == ring;
                for (int dx = -ring; dx <= ring; dx += edgeRow ? 1 : 2 * ring)
                {
                    int cx = pcx + dx;
                    if (cx >= 0 && cx < CountX)
                    {
                        int c = cz * CountX + cx;
                        if (_walkable[c] && (region < 0 || _region[c] == region))
                        {
                            float x0 = MinX + cx * CellSize, z0 = MinZ + cz * CellSize;
                            float qx = Math.Clamp(p.X, x0, x0 + CellSize), qz = Math.Clamp(p.Z, z0, z0 + CellSize);
                            float d2 = (qx - p.X) * (qx - p.X) + (qz - p.Z) * (qz - p.Z);
                            if (d2 <= bestD2 && (best < 0 || d2 < bestD2))
                            {
                                best = c;
                                bestD2 = d2;
                                // Keep a hair inside the cell, so the point maps back to it.
                                float inset = CellSize * 0.01f;
                                point = new Vector3(Math.Clamp(qx, x0 + inset, x0 + CellSize - inset), _height[c], Math.Clamp(qz, z0 + inset, z0 + CellSize - inset));
                            }
                        }
                    }
                    if (ring == 0) break;
                }
            }
        }
        if (best >= 0) point.Y = SurfaceHeight(point, best);
        return best;
    }

    /// <summary>Whether the straight line between two points crosses only walkable cells (a grid walk).</summary>
    internal bool LineClear(Vector3 a, Vector3 b)
    {
        float ax = (a.X - MinX) / CellSize, az = (a.Z - MinZ) / CellSize;
        float bx = (b.X - MinX) / CellSize, bz = (b.Z - MinZ) / CellSize;
        int cx = (int)MathF.Floor(ax), cz = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0, sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tdx = sx != 0 ? MathF.Abs(1f / dx) : float.MaxValue;
        float tdz = sz != 0 ? MathF.Abs(1f / dz) : float.MaxValue;
        float tx = sx > 0 ? (cx + 1 - ax) * tdx : sx < 0 ? (ax - cx) * tdx : float.MaxValue;
        float tz = sz > 0 ? (cz + 1 - az) * tdz : sz < 0 ? (az - cz) * tdz : float.MaxValue;
        int guard = Math.Abs(ex - cx) + Math.Abs(ez - cz) + 2;
        for (int i = 0; i <= guard; i++)
        {
            if (!WalkableCell(cx, cz)) return false;
            if (cx == ex && cz == ez) return true;
            if (MathF.Abs(tx - tz) < 1e-6f)
            {
                // Through a corner exactly: both side cells must be open, as for a diagonal step.
                if (!WalkableCell(cx + sx, cz) || !WalkableCell(cx, cz + sz)) return false;
                cx += sx; cz += sz; tx += tdx; tz += tdz;
            }
            else if (tx < tz) { cx += sx; tx += tdx; }
            else { cz += sz; tz += tdz; }
        }
        return false;
    }

    private bool WalkableCell(int cx, int cz) => cx >= 0 && cz >= 0 && cx < CountX && cz < CountZ && _walkable[cz * CountX + cx];
}
