using System.Numerics;
using Hollowmere.Engine.Maths;

namespace Hollowmere.Engine.Rendering;

/// <summary>
/// Welds a sub-mesh's flat triangle list into unique vertices and an index buffer. Two corners
/// share a vertex only when position, normal and colour are all equal, so faceted surfaces keep
/// their hard edges and only coplanar neighbours (the two halves of a quad, a flat field) share.
/// Indices are 16-bit, as the GPU path expects; a part with more unique vertices than that is
/// left unindexed (<see cref="IndexedPart.Indices"/> null).
/// </summary>
public static class MeshIndexer
{
    public const int MAX_INDEXED_VERTICES = ushort.MaxValue + 1;

    public sealed class IndexedPart
    {
        public required Vector3[] Positions { get; init; }
        public required Vector3[] Normals { get; init; }
        public required Color[] Colors { get; init; }

        /// <summary>Three per triangle, in the source's order; null when the part was too big to index.</summary>
        public ushort[]? Indices { get; init; }

        public int TriangleCount => Indices != null ? Indices.Length / 3 : Positions.Length / 3;
    }

    public static IndexedPart Weld(Mesh mesh, int subMesh)
    {
        mesh.GetSubMesh(subMesh, out int start, out int count);
        var map = new Dictionary<(Vector3, Vector3, Color), ushort>(count);
        var positions = new List<Vector3>(count);
        var normals = new List<Vector3>(count);
        var colors = new List<Color>(count);
        var indices = new ushort[count];
        for (int i = 0; i < count; i++)
        {
            var key = (mesh.Positions[start + i], mesh.Normals[start + i], mesh.Colors[start + i]);
            if (!map.TryGetValue(key, out var index))
            {
                if (positions.Count == MAX_INDEXED_VERTICES) return Unindexed(mesh, start, count);
                index = (ushort)positions.Count;
                map.Add(key, index);
                positions.Add(key.Item1);
                normals.Add(key.Item2);
                colors.Add(key.Item3);
            }
            indices[i] = index;
        }
        return new IndexedPart { Positions = positions.ToArray(), Normals = normals.ToArray(), Colors = colors.ToArray(), Indices = indices };
    }

    private static IndexedPart Unindexed(Mesh mesh, int start, int count) => new()
    {
        Positions = mesh.Positions.AsSpan(start, count).ToArray(),
        Normals = mesh.Normals.AsSpan(start, count).ToArray(),
        Colors = mesh.Colors.AsSpan(start, count).ToArray(),
    };
}
