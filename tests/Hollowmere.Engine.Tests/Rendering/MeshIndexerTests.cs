/*
 * Checks that welding turns a sub-mesh's flat corner list into shared vertices plus indices
 * without altering any corner, and that a part too large for 16-bit indices stays a flat list.
 * Both tests compare the welded part with the source mesh, corner by corner or array against
 * array.
 */
using System.Numerics;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Engine.Tests.Rendering;

public class MeshIndexerTests
{
    [Fact]
    public void WeldingKeepsEveryCornerAndSharesOnlyEqualVertices()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, Vector3.One);
        b.BeginSubMesh();
        b.Cone(new Vector3(0f, 1f, 0f), 0.5f, 1f);
        var mesh = b.Build("Box and cone");

        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            // Each sub-mesh is welded alone: its indices count from the start of the part's own
            // arrays, while the source corners are offset by start.
            var part = MeshIndexer.Weld(mesh, s);
            mesh.GetSubMesh(s, out int start, out int count);
            Assert.NotNull(part.Indices);
            Assert.Equal(count, part.Indices!.Length);
            // The same corners, in the same order, so winding and faces are unchanged.
            for (int i = 0; i < count; i++)
            {
                int v = part.Indices[i];
                Assert.Equal(mesh.Positions[start + i], part.Positions[v]);
                Assert.Equal(mesh.Normals[start + i], part.Normals[v]);
                Assert.Equal(mesh.Colors[start + i], part.Colors[v]);
            }
            // No position, normal and colour combination may be stored twice. Corners differing
            // only in normal stay apart, which keeps edges hard.
            Assert.Equal(part.Positions.Length, part.Positions.Zip(part.Normals, part.Colors).Distinct().Count());
        }
        // A box's faces are quads: two triangles share two corners, 24 vertices instead of 36.
        Assert.Equal(24, MeshIndexer.Weld(mesh, 0).Positions.Length);
    }

    [Fact]
    public void APartWithMoreVerticesThanSixteenBitIndicesReachIsLeftUnindexed()
    {
        // Every triangle distinct: more unique vertices than a 16-bit index can name.
        int triangles = MeshIndexer.MAX_INDEXED_VERTICES / 3 + 10;
        // Rounding down in the division loses at most 2, so the 30 extra corners always end up
        // above the limit.
        var positions = new Vector3[triangles * 3];
        // The x value differs for each corner, so nothing can be merged even though all normals
        // and colours are equal.
        for (int i = 0; i < positions.Length; i++) positions[i] = new Vector3(i, i % 3, 0f);
        var mesh = new Mesh("Huge", positions, new Vector3[positions.Length], Enumerable.Repeat(Color.White, positions.Length).ToArray());

        var part = MeshIndexer.Weld(mesh, 0);

        Assert.Null(part.Indices);
        Assert.Equal(positions, part.Positions);
        Assert.Equal(triangles, part.TriangleCount);
    }
}
