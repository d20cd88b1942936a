using System.Numerics;

namespace Hollowmere.Engine.Physics;

/// <summary>The grid cells a collider was filed under.</summary>
internal struct GridCells
{
    public int MinX, MinZ, MaxX, MaxZ;
    public bool Filed;
    public bool Oversize;
}

/// <summary>
/// Broad phase: a hashed uniform grid over the ground plane (x, z). The island is flat and wide,
/// so height is left to the narrow phase. Colliders wider than <see cref="MAX_CELLS_PER_AXIS"/>
/// cells (the corruption disc) sit in a short list that every query checks. A collider that moves
/// inside the same cells costs nothing here.
/// </summary>
internal sealed class SpatialGrid
{
    public const float CELL_SIZE = 4f;
    private const int MAX_CELLS_PER_AXIS = 8;
    private const int BUCKET_COUNT = 4096;

    private readonly Bucket[] _buckets = MakeBuckets();

    // Every bucket gets its first array up front (about 600 KB), so a body crossing into a cell
    // nobody used before does not allocate mid-game.
    private static Bucket[] MakeBuckets()
    {
        var buckets = new Bucket[BUCKET_COUNT];
        // Room for a crowded cell from the start (a dozen loot stacks landing round the player and
        // the props there), so a walker or a stack entering one does not grow it mid-play.
        for (int i = 0; i < buckets.Length; i++) buckets[i] = new Bucket(16);
        return buckets;
    }
    private Collider[] _oversize = new Collider[8];
    private int _oversizeCount;
    private int _stamp;

    public void Update(Collider c)
    {
        var s = c.Shape;
        var cells = new GridCells
        {
            MinX = CellOf(s.Min.X), MinZ = CellOf(s.Min.Z),
            MaxX = CellOf(s.Max.X), MaxZ = CellOf(s.Max.Z),
            Filed = true,
        };
        cells.Oversize = cells.MaxX - cells.MinX >= MAX_CELLS_PER_AXIS || cells.MaxZ - cells.MinZ >= MAX_CELLS_PER_AXIS;
        var old = c.Cells;
        if (old.Filed && old.Oversize == cells.Oversize &&
            (cells.Oversize || (old.MinX == cells.MinX && old.MinZ == cells.MinZ && old.MaxX == cells.MaxX && old.MaxZ == cells.MaxZ)))
            return;
        Remove(c);
        c.Cells = cells;
        if (cells.Oversize)
        {
            if (_oversizeCount == _oversize.Length) Array.Resize(ref _oversize, _oversize.Length * 2);
            _oversize[_oversizeCount++] = c;
            return;
        }
        for (int x = cells.MinX; x <= cells.MaxX; x++)
            for (int z = cells.MinZ; z <= cells.MaxZ; z++)
                _buckets[Hash(x, z)].Add(c);
    }

    public void Remove(Collider c)
    {
        var cells = c.Cells;
        if (!cells.Filed) return;
        c.Cells = default;
        if (cells.Oversize)
        {
            for (int i = 0; i < _oversizeCount; i++)
            {
                if (_oversize[i] != (object)c) continue;
                _oversize[i] = _oversize[--_oversizeCount];
                _oversize[_oversizeCount] = null!;
                return;
            }
            return;
        }
        for (int x = cells.MinX; x <= cells.MaxX; x++)
            for (int z = cells.MinZ; z <= cells.MaxZ; z++)
                _buckets[Hash(x, z)].Remove(c);
    }

    /// <summary>
    /// Writes into <paramref name="results"/> every filed collider whose cells meet the box, each
    /// once (buckets are shared by hashing, so candidates still need the exact test). Grows the
    /// buffer when needed, which only happens until it has reached its working size.
    /// </summary>
    public int Gather(Vector3 min, Vector3 max, ref Collider[] results)
    {
        int stamp = ++_stamp;
        int count = 0;
        int x0 = CellOf(min.X), x1 = CellOf(max.X), z0 = CellOf(min.Z), z1 = CellOf(max.Z);
        // A query wider than the hash table visits each bucket once instead of each cell.
        bool wide = (long)(x1 - x0 + 1) * (z1 - z0 + 1) >= BUCKET_COUNT;
        if (wide)
        {
            for (int b = 0; b < BUCKET_COUNT; b++) count = _buckets[b].Collect(stamp, ref results, count);
        }
        else
        {
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                    count = _buckets[Hash(x, z)].Collect(stamp, ref results, count);
        }
        for (int i = 0; i < _oversizeCount; i++)
        {
            var c = _oversize[i];
            if (c.QueryStamp == stamp) continue;
            c.QueryStamp = stamp;
            if (count == results.Length) Array.Resize(ref results, results.Length * 2);
            results[count++] = c;
        }
        return count;
    }

    private static int CellOf(float v) => (int)MathF.Floor(Math.Clamp(v, -1e6f, 1e6f) / CELL_SIZE);

    private static int Hash(int x, int z) => (int)((uint)(x * 73856093 ^ z * 19349663) & (BUCKET_COUNT - 1));

    private struct Bucket(int capacity)
    {
        private Collider[]? _items = new Collider[capacity];
        private int _count;

        public void Add(Collider c)
        {
            _items ??= new Collider[4];
            if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
            _items[_count++] = c;
        }

        public void Remove(Collider c)
        {
            for (int i = 0; i < _count; i++)
            {
                if (_items![i] != (object)c) continue;
                _items[i] = _items[--_count];
                _items[_count] = null!;
                return;
            }
        }

        public readonly int Collect(int stamp, ref Collider[] results, int count)
        {
            for (int i = 0; i < _count; i++)
            {
                var c = _items![i];
                if (c.QueryStamp == stamp) continue;
                c.QueryStamp = stamp;
                if (count == results.Length) Array.Resize(ref results, results.Length * 2);
                results[count++] = c;
            }
            return count;
        }
    }
}
