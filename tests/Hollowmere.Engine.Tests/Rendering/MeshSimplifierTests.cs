using System.Numerics;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Engine.Tests.Rendering;

public class MeshSimplifierTests
{
    [Fact]
    public void TheFarCopyIsCoarserButKeepsItsOutlineColoursAndMaterialSlots()
    {
        var b = new MeshBuilder { Color = Color.Hex("#F08A24") };
        for (int i = 0; i < 6; i++) b.Sphere(new Vector3(i * 0.3f, 0.2f, 0f), 0.25f, 10, 6);
        b.BeginSubMesh();
        b.Color = Color.Hex("#3F7D2E");
        b.Cylinder(new Vector3(0f, 0.45f, 0f), 0.03f, 0.2f, 8);
        var mesh = b.Build("Patch");

        var far = MeshSimplifier.Cluster(mesh, 0.2f);

        Assert.InRange(far.TriangleCount, 1, mesh.TriangleCount / 2);
        Assert.Equal(mesh.SubMeshCount, far.SubMeshCount);
        Assert.Equal(mesh.Bounds, far.Bounds);
        Assert.All(far.Positions, p => Assert.True(Vector3.Distance(mesh.Bounds.ClosestPoint(p), p) <= 0.2f));
        Assert.Subset(mesh.Colors.ToHashSet(), far.Colors.ToHashSet());
        for (int i = 0; i < far.VertexCount; i += 3)
        {
            // Flat normals that agree with the winding, as the builder makes them.
            var n = Vector3.Normalize(Vector3.Cross(far.Positions[i + 1] - far.Positions[i], far.Positions[i + 2] - far.Positions[i]));
            Assert.True(Vector3.Dot(n, far.Normals[i]) > 0.999f);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void ACellSizeThatIsNotPositiveIsRefused(float cell)
    {
        var mesh = new MeshBuilder().Box(Vector3.Zero, Vector3.One).Build("Box");
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => MeshSimplifier.Cluster(mesh, cell));
        Assert.Contains("Box", e.Message);
    }

    [Fact]
    public void ADistantCopyIsMadeOncePerMeshAndOneWithNothingLeftIsNotDrawnFromAfar()
    {
        // A bed of small flowers spread over four metres: from afar nothing of it is big enough to keep.
        var b = new MeshBuilder();
        for (int i = 0; i < 12; i++) b.Sphere(new Vector3(i % 4 * 1.3f, 0.1f, i / 4 * 1.3f), 0.08f, 6, 4);
        var bed = b.Build("Flowers");
        var box = new MeshBuilder().Box(Vector3.Zero, Vector3.One).Build("Box");

        var copy = MeshSimplifier.DistantCopy(bed, 3.5f);
        Assert.NotNull(copy);
        Assert.Equal(0, copy!.TriangleCount);
        Assert.Same(copy, MeshSimplifier.DistantCopy(bed, 3.5f));
        // A box keeps all its faces in coarse cells: a copy would save nothing.
        Assert.Null(MeshSimplifier.DistantCopy(box, 7f));
        // A long narrow deck of planks keeps its width: the cells follow its middle side, not its length.
        var planks = new MeshBuilder();
        for (int i = 0; i < 40; i++) planks.Box(new Vector3(i * 0.6f, 0f, 0f), new Vector3(0.5f, 0.1f, 2f));
        var deck = MeshSimplifier.DistantCopy(planks.Build("Deck"), 7f);
        Assert.True(deck is { TriangleCount: > 0 }, "the deck vanished from afar");

        using var s = new RenderScene();
        var near = s.Add("Near bed", new Vector3(0f, 0f, 10f), new Material("M"), bed);
        var far = s.Add("Far bed", new Vector3(0f, 0f, 80f), new Material("M"), bed);
        foreach (var r in new[] { near, far })
        {
            r.DistantLodMesh = copy;
            r.DistantLodDistance = 60f;
        }
        var frame = s.Frame();
        Assert.True(frame.Drew(near));
        Assert.False(frame.Drew(far));
    }
}
