/*
 * Copies an engine mesh into GPU buffers and keeps, beside each part, how many indices or vertices
 * a draw should cover. The constructor fills both arrays: a dynamic mesh goes up as plain vertex
 * ranges, a static one is first welded by MeshIndexer. Refresh then rewrites a dynamic mesh in
 * place, without new buffers. Both record the source's Version, so a caller can compare it with
 * the mesh's current one to see whether this copy is stale.
 */
using System.Numerics;
using Raylib_cs;
using Hollowmere.Engine.Rendering;
using EngineMesh = Hollowmere.Engine.Rendering.Mesh;

namespace Hollowmere.Desktop;

/// <summary>
/// The GPU copy of an engine mesh: one Raylib mesh per sub-mesh, each with its welded vertices
/// and 16-bit index buffer (<see cref="MeshIndexer"/>). Static meshes upload once (and again if
/// their data changes); dynamic ones (particles) are not indexed, keep their buffers and have
/// only their live vertices rewritten.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private readonly Raylib_cs.Mesh[] _parts;
    private readonly int[] _drawCounts;
    /// <summary>
    /// Reused between refreshes, so that a steady particle mesh allocates nothing per frame.
    /// </summary>
    private byte[] _colorScratch = [];

    public GpuMesh(EngineMesh source)
    {
        IsDynamic = source.IsDynamic;
        _parts = new Raylib_cs.Mesh[source.SubMeshCount];
        _drawCounts = new int[_parts.Length];
        for (int s = 0; s < _parts.Length; s++)
        {
            if (IsDynamic)
            {
                source.GetSubMesh(s, out int start, out int count);
                _parts[s] = Upload(source.Positions.AsSpan(start, count), source.Normals.AsSpan(start, count), source.Colors.AsSpan(start, count), null, dynamic: true);
                // Only the first sub-mesh is limited by the live count: with 600 vertices of which
                // 90 are live, 600 are uploaded but 90 drawn.
                _drawCounts[s] = s == 0 ? Math.Min(count, source.LiveVertexCount) : count;
            }
            else
            {
                var part = MeshIndexer.Weld(source, s);
                _parts[s] = Upload(part.Positions, part.Normals, part.Colors, part.Indices, dynamic: false);
                _drawCounts[s] = part.Indices?.Length ?? part.Positions.Length;
            }
        }
        Version = source.Version;
    }

    public int Version { get; private set; }
    public bool IsDynamic { get; }
    public int PartCount => _parts.Length;

    public Raylib_cs.Mesh Part(int index) => _parts[index];

    /// <summary>Indices (or vertices, when not indexed) a draw of the part covers.</summary>
    public int DrawCount(int index) => _drawCounts[index];

    public bool IsIndexed(int index) => _parts[index].Indices != null;

    /// <summary>Rewrites the live positions and colours of a dynamic mesh (one sub-mesh, same vertex count).</summary>
    public void Refresh(EngineMesh source)
    {
        var part = _parts[0];
        int n = source.LiveVertexCount;
        _drawCounts[0] = n;
        Version = source.Version;
        // The draw count and version are already set, so an empty mesh draws nothing and still
        // counts as up to date.
        if (n == 0) return;
        Raylib.UpdateMeshBuffer(part, 0, new ReadOnlySpan<Vector3>(source.Positions, 0, n), 0);
        // Grown to the full vertex count rather than to n, so a later rise in live vertices needs
        // no new array.
        if (_colorScratch.Length < n * 4) _colorScratch = new byte[source.VertexCount * 4];
        var colors = source.Colors;
        for (int i = 0; i < n; i++) WriteColor(_colorScratch, i * 4, colors[i]);
        // Raylib numbers a mesh's buffers: 0 holds positions, 3 colours. Normals keep the values
        // of the first upload.
        Raylib.UpdateMeshBuffer(part, 3, new ReadOnlySpan<byte>(_colorScratch, 0, n * 4), 0);
    }

    private static Raylib_cs.Mesh Upload(ReadOnlySpan<Vector3> pos, ReadOnlySpan<Vector3> nrm, ReadOnlySpan<Hollowmere.Engine.Maths.Color> col, ushort[]? indices, bool dynamic)
    {
        int count = pos.Length;
        // Three corners make a triangle, taken from the indices when there are any: 36 indices
        // give 12 triangles.
        var mesh = new Raylib_cs.Mesh { VertexCount = count, TriangleCount = (indices?.Length ?? count) / 3 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        for (int i = 0; i < count; i++)
        {
            var p = pos[i];
            var n = nrm[i];
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
            var c = col[i];
            mesh.Colors[i * 4] = ToByte(c.R); mesh.Colors[i * 4 + 1] = ToByte(c.G);
            mesh.Colors[i * 4 + 2] = ToByte(c.B); mesh.Colors[i * 4 + 3] = ToByte(c.A);
        }
        if (indices != null)
        {
            mesh.AllocIndices();
            for (int i = 0; i < indices.Length; i++) mesh.Indices[i] = indices[i];
        }
        // Takes the mesh by reference because the upload writes the GPU buffer ids into it; the
        // copy returned must be the one made afterwards.
        Raylib.UploadMesh(ref mesh, dynamic);
        return mesh;
    }

    private static void WriteColor(byte[] dst, int at, Hollowmere.Engine.Maths.Color c)
    {
        dst[at] = ToByte(c.R);
        dst[at + 1] = ToByte(c.G);
        dst[at + 2] = ToByte(c.B);
        dst[at + 3] = ToByte(c.A);
    }

    /// <summary>
    /// Adding 0.5 rounds to nearest, as the cast truncates: 0.5 becomes 128, and 1 gives 255.5,
    /// hence 255. Clamping first keeps brighter colours from overflowing the byte.
    /// </summary>
    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public void Dispose()
    {
        // Frees the GPU buffers and also the vertex arrays that Upload allocated through Raylib,
        // which the garbage collector does not own.
        for (int i = 0; i < _parts.Length; i++) Raylib.UnloadMesh(_parts[i]);
    }
}
