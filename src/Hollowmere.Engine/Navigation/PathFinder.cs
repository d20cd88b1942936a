using System.Numerics;

namespace Hollowmere.Engine.Navigation;

/// <summary>
/// A* over the cells of a <see cref="NavGrid"/> (8 neighbours, no corner cutting, octile
/// distance), then string pulling: the path keeps only the corners it cannot see past. All
/// working arrays are sized to the grid once, so a search allocates nothing.
/// </summary>
public sealed class PathFinder
{
    private const float DIAGONAL = 1.41421356f;

    private readonly NavGrid _grid;
    private readonly float[] _cost;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly bool[] _closed;
    private readonly int[] _heap;
    private readonly int[] _heapSlot;
    private readonly float[] _score;
    private readonly int[] _cells;
    private int _heapCount;
    private int _search;

    public PathFinder(NavGrid grid)
    {
        _grid = grid ?? throw new ArgumentNullException(nameof(grid));
        int n = grid.CellCount;
        _cost = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new bool[n];
        _heap = new int[n];
        _heapSlot = new int[n];
        _score = new float[n];
        _cells = new int[n];
    }

    public NavGrid Grid => _grid;

    /// <summary>
    /// Finds a path from <paramref name="start"/> to <paramref name="destination"/> into
    /// <paramref name="path"/> and returns its status. A destination off the surface is moved onto
    /// it within the grid's snap distance; one that cannot be reached gives a partial path to the
    /// reachable point nearest to it.
    /// </summary>
    public NavPathStatus FindPath(Vector3 start, Vector3 destination, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        var g = _grid;
        float snap = g.Settings.SnapDistance;
        int from = g.CellAt(start.X, start.Z);
        if (from < 0 || !g.Walkable(from))
        {
            from = g.NearestWalkable(start, snap, -1, out start);
            if (from < 0) return path.Status = NavPathStatus.Invalid;
        }
        int region = g.Region(from);

        var status = NavPathStatus.Complete;
        int to = g.NearestWalkable(destination, snap, region, out var end);
        if (to >= 0 && g.CellAt(destination.X, destination.Z) == to)
            end = new Vector3(destination.X, g.SurfaceHeight(destination, to), destination.Z);
        if (to < 0)
        {
            status = NavPathStatus.Partial;
            to = g.NearestWalkable(destination, float.MaxValue, region, out end);
            if (to < 0) return path.Status = NavPathStatus.Invalid;
        }

        // In the open, most paths are one straight line: no search needed.
        if (g.LineClear(start, end))
        {
            path.Add(start);
            path.Add(end);
            path.Status = status;
            return status;
        }

        int count = Search(from, to);
        if (count == 0) return path.Status = NavPathStatus.Invalid;
        Pull(start, end, count, path);
        path.Status = status;
        return status;
    }

    /// <summary>A* from cell to cell in one region; writes the cells, last first, and returns how many.</summary>
    private int Search(int from, int to)
    {
        var g = _grid;
        int stamp = ++_search;
        if (stamp == int.MaxValue) { Array.Clear(_seen); _search = stamp = 1; }
        _heapCount = 0;
        int goalX = to % g.CountX, goalZ = to / g.CountX;
        Open(from, 0f, -1, stamp, goalX, goalZ);
        while (_heapCount > 0)
        {
            int c = Pop();
            if (c == to) break;
            _closed[c] = true;
            int cx = c % g.CountX, cz = c / g.CountX;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if ((dx | dz) == 0 || !g.CanStep(cx, cz, dx, dz)) continue;
                    int nb = c + dz * g.CountX + dx;
                    if (_seen[nb] == stamp && _closed[nb]) continue;
                    float cost = _cost[c] + (dx != 0 && dz != 0 ? DIAGONAL : 1f);
                    if (_seen[nb] == stamp && cost >= _cost[nb]) continue;
                    Open(nb, cost, c, stamp, goalX, goalZ);
                }
        }
        if (_seen[to] != stamp) return 0;
        int n = 0;
        for (int c = to; c >= 0; c = _parent[c]) _cells[n++] = c;
        return n;
    }

    private void Open(int cell, float cost, int parent, int stamp, int goalX, int goalZ)
    {
        bool fresh = _seen[cell] != stamp;
        if (fresh)
        {
            _seen[cell] = stamp;
            _closed[cell] = false;
            _heapSlot[cell] = -1;
        }
        _cost[cell] = cost;
        _parent[cell] = parent;
        int cx = cell % _grid.CountX, cz = cell / _grid.CountX;
        int ax = Math.Abs(cx - goalX), az = Math.Abs(cz - goalZ);
        float h = Math.Max(ax, az) + (DIAGONAL - 1f) * Math.Min(ax, az);
        // A hair of extra weight on the heuristic breaks the many ties of an open grid towards
        // the goal, so the search runs along the way instead of flooding a band around it.
        _score[cell] = cost + h * 1.001f;
        if (_heapSlot[cell] < 0)
        {
            _heap[_heapCount] = cell;
            _heapSlot[cell] = _heapCount;
            Up(_heapCount++);
        }
        else Up(_heapSlot[cell]);
    }

    private int Pop()
    {
        int top = _heap[0];
        _heapSlot[top] = -1;
        if (--_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapSlot[_heap[0]] = 0;
            Down(0);
        }
        return top;
    }

    private void Up(int i)
    {
        int cell = _heap[i];
        float s = _score[cell];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_score[_heap[p]] <= s) break;
            _heap[i] = _heap[p];
            _heapSlot[_heap[i]] = i;
            i = p;
        }
        _heap[i] = cell;
        _heapSlot[cell] = i;
    }

    private void Down(int i)
    {
        int cell = _heap[i];
        float s = _score[cell];
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= _heapCount) break;
            int r = l + 1;
            int m = r < _heapCount && _score[_heap[r]] < _score[_heap[l]] ? r : l;
            if (_score[_heap[m]] >= s) break;
            _heap[i] = _heap[m];
            _heapSlot[_heap[i]] = i;
            i = m;
        }
        _heap[i] = cell;
        _heapSlot[cell] = i;
    }

    /// <summary>String pulling over the cell chain (stored last first): from each corner, go to the farthest cell still in sight.</summary>
    private void Pull(Vector3 start, Vector3 end, int count, NavPath path)
    {
        var g = _grid;
        path.Add(start);
        var anchor = start;
        int i = count - 1; // the start cell
        while (true)
        {
            if (g.LineClear(anchor, end)) break;
            // Walk along the chain while the next cell is still visible from the anchor.
            int j = i;
            while (j > 0 && g.LineClear(anchor, g.Centre(_cells[j - 1]))) j--;
            if (j == i) j = i - 1; // always make progress
            if (j <= 0) break;
            anchor = g.Centre(_cells[j]);
            path.Add(anchor);
            i = j;
        }
        path.Add(end);
    }
}
