using System.Numerics;
using System.Runtime.CompilerServices;
using Hollowmere.Engine.Maths;

namespace Hollowmere.Engine.Rendering;

/// <summary>
/// Makes a coarse copy of a mesh for drawing from afar: every corner snaps to the centre of the
/// cell of a grid it falls in, triangles that collapse to a line or a point are dropped, and the
/// rest keep their colours with flat normals worked out again. Small details (a pumpkin's ribs,
/// a stalk) melt into their neighbours while the outline and colours stay. Sub-meshes keep their
/// order, so the copy takes the same materials.
/// </summary>
public static class MeshSimplifier
{
    // Meshes built once are shared by every world, some of them on other threads; a copy lives as long as its mesh.
    private static readonly ConditionalWeakTable<Mesh, StrongBox<Mesh?>> Distant = new();

    /// <summary>
    /// A coarse copy for the distance in cells of 1/<paramref name="divisions"/> of the mesh's
    /// middle side (so a long bridge keeps its width), made once per mesh; none when it would keep more than 70% of the triangles
    /// (not worth a second mesh). A copy left with no triangles means that from so far nothing
    /// of the mesh is big enough to see (a bed of small flowers): the renderer then skips it.
    /// </summary>
    public static Mesh? DistantCopy(Mesh mesh, float divisions) =>
        Distant.GetValue(mesh, m =>
        {
            var size = m.Bounds.Size;
            float middle = MathF.Max(MathF.Min(size.X, size.Y), MathF.Min(MathF.Max(size.X, size.Y), size.Z));
            var copy = Cluster(m, MathF.Max(middle, 1e-3f) / divisions, m.Name + " (distant)");
            return new StrongBox<Mesh?>(copy.TriangleCount > m.TriangleCount * 0.7f ? null : copy);
        }).Value;

    public static Mesh Cluster(Mesh mesh, float cellSize, string? name = null)
    {
        if (!(cellSize > 0f) || !float.IsFinite(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, $"Mesh '{mesh.Name}': the cell size must be a positive number.");
        var positions = new List<Vector3>(mesh.VertexCount / 2);
        var normals = new List<Vector3>(mesh.VertexCount / 2);
        var colors = new List<Color>(mesh.VertexCount / 2);
        var starts = new int[mesh.SubMeshCount];
        var origin = mesh.Bounds.Min;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            starts[s] = positions.Count;
            mesh.GetSubMesh(s, out int start, out int count);
            for (int i = start; i + 2 < start + count; i += 3)
            {
                var a = Snap(mesh.Positions[i], origin, cellSize);
                var b = Snap(mesh.Positions[i + 1], origin, cellSize);
                var c = Snap(mesh.Positions[i + 2], origin, cellSize);
                var n = Vector3.Cross(b - a, c - a);
                float length = n.Length();
                if (length < 1e-6f * cellSize * cellSize) continue;
                n /= length;
                positions.Add(a); positions.Add(b); positions.Add(c);
                for (int k = 0; k < 3; k++)
                {
                    normals.Add(n);
                    colors.Add(mesh.Colors[i + k]);
                }
            }
        }
        var coarse = new Mesh(name ?? mesh.Name + " (far)", positions.ToArray(), normals.ToArray(), colors.ToArray());
        // Sub-meshes that lost every triangle start where the next one does, and stay empty.
        if (starts.Length > 1) coarse.SetSubMeshes(starts);
        coarse.Bounds = mesh.Bounds;
        return coarse;
    }

    private static Vector3 Snap(Vector3 p, Vector3 origin, float cell)
    {
        var q = (p - origin) / cell;
        return origin + (new Vector3(MathF.Floor(q.X), MathF.Floor(q.Y), MathF.Floor(q.Z)) + new Vector3(0.5f)) * cell;
    }
}
