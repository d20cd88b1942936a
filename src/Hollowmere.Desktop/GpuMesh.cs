using System.Numerics;
using Raylib_cs;
using EngineMesh = Hollowmere.Engine.Rendering.Mesh;

namespace Hollowmere.Desktop;

/// <summary>
/// The GPU copy of an engine mesh: one Raylib mesh per sub-mesh. Static meshes upload once (and
/// again if their data changes); dynamic ones keep their buffers and are rewritten in place.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private readonly Mesh[] _parts;
    private byte[] _colorScratch = [];

    public GpuMesh(EngineMesh source)
    {
        _parts = new Mesh[source.SubMeshCount];
        for (int s = 0; s < _parts.Length; s++)
        {
            source.GetSubMesh(s, out int start, out int count);
            _parts[s] = Upload(source, start, count);
        }
        Version = source.Version;
        IsDynamic = source.IsDynamic;
    }

    public int Version { get; private set; }
    public bool IsDynamic { get; }
    public int PartCount => _parts.Length;

    public Mesh Part(int index) => _parts[index];

    /// <summary>Rewrites the positions and colours of a dynamic mesh (one sub-mesh, same vertex count).</summary>
    public void Refresh(EngineMesh source)
    {
        var part = _parts[0];
        int n = source.VertexCount;
        Raylib.UpdateMeshBuffer(part, 0, new ReadOnlySpan<Vector3>(source.Positions), 0);
        if (_colorScratch.Length < n * 4) _colorScratch = new byte[n * 4];
        var colors = source.Colors;
        for (int i = 0; i < n; i++) WriteColor(_colorScratch, i * 4, colors[i]);
        Raylib.UpdateMeshBuffer(part, 3, new ReadOnlySpan<byte>(_colorScratch, 0, n * 4), 0);
        Version = source.Version;
    }

    private static Mesh Upload(EngineMesh source, int start, int count)
    {
        var mesh = new Mesh { VertexCount = count, TriangleCount = count / 3 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        var pos = source.Positions;
        var nrm = source.Normals;
        var col = source.Colors;
        for (int i = 0; i < count; i++)
        {
            var p = pos[start + i];
            var n = nrm[start + i];
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
            var c = col[start + i];
            mesh.Colors[i * 4] = ToByte(c.R); mesh.Colors[i * 4 + 1] = ToByte(c.G);
            mesh.Colors[i * 4 + 2] = ToByte(c.B); mesh.Colors[i * 4 + 3] = ToByte(c.A);
        }
        Raylib.UploadMesh(ref mesh, source.IsDynamic);
        return mesh;
    }

    private static void WriteColor(byte[] dst, int at, Hollowmere.Engine.Maths.Color c)
    {
        dst[at] = ToByte(c.R);
        dst[at + 1] = ToByte(c.G);
        dst[at + 2] = ToByte(c.B);
        dst[at + 3] = ToByte(c.A);
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public void Dispose()
    {
        for (int i = 0; i < _parts.Length; i++) Raylib.UnloadMesh(_parts[i]);
    }
}
