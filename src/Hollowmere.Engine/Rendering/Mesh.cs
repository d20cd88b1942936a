using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;

namespace Hollowmere.Engine.Rendering;

/// <summary>
/// Triangles as a flat vertex list (three vertices per triangle), which is how builders write
/// them; the backends weld equal vertices into an index buffer when they upload
/// (<see cref="MeshIndexer"/>). Each vertex has a position, a normal and a colour; the low-poly
/// look comes from vertex colours, not textures. Front faces wind clockwise seen from the front,
/// as in the world's left-handed convention.
///
/// A mesh can be split into sub-meshes (consecutive vertex ranges), one per material slot of a
/// <see cref="MeshRenderer"/>. Changing the data bumps <see cref="Version"/> so the backend uploads
/// it again; dynamic meshes (particles) keep their vertex count and are updated in place, only
/// their first <see cref="LiveVertexCount"/> vertices drawn and sent.
///
/// The renderers using a mesh are counted; when the last one lets go (its mesh replaced, or the
/// renderer destroyed) the mesh waits in <see cref="Unused"/> for the backend to free its GPU
/// buffers. A mesh used again later is simply uploaded again.
/// </summary>
public sealed class Mesh
{
    // Ids are unique across the process (meshes built once are shared by every world); they are
    // handed out atomically because worlds on other threads build meshes too.
    private static int _nextId;

    // The meshes let go in a world wait for that world's backend.
    private sealed class UnusedMeshes
    {
        public readonly List<Mesh> List = new();
    }

    private static List<Mesh> UnusedList => World.Current.Service<UnusedMeshes>().List;

    private int[] _subMeshStarts = [0];
    private int _users;
    private int _liveVertices = -1;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Color[] colors, bool dynamic = false)
    {
        if (positions.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': {positions.Length} vertices is not a whole number of triangles.", nameof(positions));
        if (normals.Length != positions.Length || colors.Length != positions.Length)
            throw new ArgumentException($"Mesh '{name}': positions, normals and colours must have the same length.");
        Name = name;
        Positions = positions;
        Normals = normals;
        Colors = colors;
        IsDynamic = dynamic;
        Id = Interlocked.Increment(ref _nextId);
        RecalculateBounds();
    }

    /// <summary>A number no other mesh of this process has; the renderer groups draws by it.</summary>
    public int Id { get; }

    public string Name { get; set; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Color[] Colors { get; }
    public bool IsDynamic { get; }

    public int VertexCount => Positions.Length;

    /// <summary>The vertices worth drawing from the start of a dynamic mesh (whole triangles); all of them unless set.</summary>
    public int LiveVertexCount
    {
        get => _liveVertices < 0 ? Positions.Length : _liveVertices;
        set => _liveVertices = Math.Clamp(value - value % 3, 0, Positions.Length);
    }

    /// <summary>How many renderers hold this mesh now.</summary>
    public int UserCount => _users;

    /// <summary>Meshes whose last renderer let go since a backend last looked; it frees their buffers (<see cref="TakeUnused"/>).</summary>
    public static IReadOnlyList<Mesh> Unused => UnusedList;

    /// <summary>Hands each mesh that is still unused to <paramref name="release"/> and empties the list.</summary>
    public static void TakeUnused(Action<Mesh> release)
    {
        var unused = UnusedList;
        for (int i = 0; i < unused.Count; i++)
        {
            var mesh = unused[i];
            if (Volatile.Read(ref mesh._users) == 0) release(mesh);
        }
        unused.Clear();
    }

    internal void AddUser() => Interlocked.Increment(ref _users);

    internal void RemoveUser()
    {
        if (Volatile.Read(ref _users) == 0) return;
        if (Interlocked.Decrement(ref _users) == 0 && BackendHandle != null) UnusedList.Add(this);
    }
    public int TriangleCount => Positions.Length / 3;

    /// <summary>The box around every vertex, in the mesh's own space.</summary>
    public Bounds Bounds { get; set; }

    /// <summary>Goes up whenever the vertex data changed.</summary>
    public int Version { get; private set; }

    /// <summary>Whatever the render backend keeps for this mesh (its GPU buffers); not for game code.</summary>
    public object? BackendHandle { get; set; }

    public int SubMeshCount => _subMeshStarts.Length;

    /// <summary>Splits the vertices into ranges starting at the given vertex indices (the first must be 0).</summary>
    public void SetSubMeshes(int[] starts)
    {
        if (starts.Length == 0 || starts[0] != 0) throw new ArgumentException($"Mesh '{Name}': the first sub-mesh must start at vertex 0.", nameof(starts));
        for (int i = 1; i < starts.Length; i++)
            if (starts[i] < starts[i - 1] || starts[i] > VertexCount || starts[i] % 3 != 0)
                throw new ArgumentException($"Mesh '{Name}': sub-mesh start {starts[i]} is out of order or not on a triangle.", nameof(starts));
        _subMeshStarts = starts;
        MarkChanged();
    }

    public void GetSubMesh(int index, out int start, out int count)
    {
        start = _subMeshStarts[index];
        int end = index + 1 < _subMeshStarts.Length ? _subMeshStarts[index + 1] : VertexCount;
        count = end - start;
    }

    /// <summary>Call after writing into the vertex arrays.</summary>
    public void MarkChanged() => Version++;

    public void RecalculateBounds()
    {
        if (Positions.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = Positions[0];
        var max = Positions[0];
        for (int i = 1; i < Positions.Length; i++)
        {
            min = Vector3.Min(min, Positions[i]);
            max = Vector3.Max(max, Positions[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    public override string ToString() => Name;
}
