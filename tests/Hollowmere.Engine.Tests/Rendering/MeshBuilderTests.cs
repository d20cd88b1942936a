/*
 * Builds each primitive with MeshBuilder and checks the geometry that comes out: facing, bounds,
 * colours, repeatability and the refusal of malformed arrays. Build makes one named shape together
 * with a reference point inside it, and the facing theory runs over the Shapes names; the other
 * tests call the builder or the Mesh constructor directly. The loops rely on a mesh being a flat
 * list of corners, where three consecutive vertices make one face and the first one's normal or
 * colour speaks for that face.
 */
using System.Numerics;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    public static TheoryData<string> Shapes => new() { "box", "cylinder", "tapered", "cone", "sphere", "capsule", "lathe", "extrude", "rock" };

    /// <summary>
    /// The point returned with the mesh must lie behind the plane of each face, not merely
    /// somewhere inside, because the facing test measures from it. A shape with a deep hollow would
    /// need another kind of check.
    /// </summary>
    private static (Mesh Mesh, Vector3 Inside) Build(string shape)
    {
        var b = new MeshBuilder();
        var at = new Vector3(2f, 1f, -3f);
        switch (shape)
        {
            // The box stands on the given position, so the middle of a box 2 high is 1 above it.
            case "box": b.Box(at, new Vector3(1f, 2f, 3f)); return (b.Build(shape), at + new Vector3(0f, 1f, 0f));
            case "cylinder": b.Cylinder(at, 0.5f, 2f, 7); return (b.Build(shape), at + new Vector3(0f, 1f, 0f));
            case "tapered": b.Cylinder(at, 0.6f, 1.5f, 6, 0.2f); return (b.Build(shape), at + new Vector3(0f, 0.7f, 0f));
            case "cone": b.Cone(at, 1f, 2f, 9); return (b.Build(shape), at + new Vector3(0f, 0.5f, 0f));
            case "sphere": b.Sphere(at, 1.5f, 10, 6); return (b.Build(shape), at);
            case "capsule": b.Capsule(at, 0.4f, 1.6f); return (b.Build(shape), at + new Vector3(0f, 0.8f, 0f));
            case "lathe": b.Lathe(at, [new(0f, 0f), new(0.8f, 0f), new(1.2f, 0.5f), new(0.5f, 1.5f), new(0f, 1.6f)], 8); return (b.Build(shape), at + new Vector3(0f, 0.7f, 0f));
            case "extrude": b.Extrude(at, [new(-1f, -1f), new(-1f, 1f), new(0f, 1.5f), new(1f, 1f), new(1f, -1f)], 2f); return (b.Build(shape), at + new Vector3(0f, 1f, 0f));
            default: b.Rock(at, 1f, seed: 5); return (b.Build(shape), at + new Vector3(0f, 0.35f, 0f));
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryFaceWindsClockwiseFromOutsideWithItsNormalPointingOut(string shape)
    {
        var (mesh, inside) = Build(shape);

        // Without a minimum, an empty mesh would skip the loop and pass.
        Assert.True(mesh.TriangleCount >= 8);
        for (int i = 0; i < mesh.VertexCount; i += 3)
        {
            var a = mesh.Positions[i];
            var n = mesh.Normals[i];
            // A triangle with no area gives a zero cross product, which normalizes to NaN; the
            // comparison below is then false, so collapsed faces fail too.
            var winding = Vector3.Normalize(Vector3.Cross(mesh.Positions[i + 1] - a, mesh.Positions[i + 2] - a));
            Assert.True(Vector3.Dot(winding, n) > 0.999f, $"{shape} face {i / 3}: normal disagrees with the winding");
            var centroid = (a + mesh.Positions[i + 1] + mesh.Positions[i + 2]) / 3f;
            // The sign tells on which side of the face's plane the inner point lies; it is
            // positive only when the normal points away from it.
            Assert.True(Vector3.Dot(n, centroid - inside) > 0f, $"{shape} face {i / 3} faces inward: n {n} c {centroid} a {a} b {mesh.Positions[i + 1]} c {mesh.Positions[i + 2]}");
        }
    }

    [Fact]
    public void BoundsWrapTheShapeAndPlacementMovesIt()
    {
        var mesh = new MeshBuilder().Place(new Vector3(10f, 0f, 0f), 90f, 2f).Box(Vector3.Zero, new Vector3(1f, 1f, 3f)).Build("Turned");

        // Turned a quarter about y and doubled: 3 along z becomes 6 along x.
        Assert.Equal(new Vector3(6f, 2f, 2f), mesh.Bounds.Size, new Vector3Comparer(1e-4f));
        // The height of 1 doubles to 2 and the box still stands on y = 0, so its centre is at 1;
        // the offset of 10 is not doubled.
        Assert.Equal(new Vector3(10f, 1f, 0f), mesh.Bounds.Center, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void MergingKeepsEveryTriangleFacingOutEvenUnderAMirror()
    {
        var box = new MeshBuilder().Box(Vector3.Zero, Vector3.One).Build("Box");
        // System.Numerics applies the left matrix first, so the second box is mirrored about its
        // own origin and then moved to -5. In the reverse order it would land at +5, on top of the
        // first.
        var merged = MeshBuilder.Merge("Both", [
            (box, Matrix4x4.CreateTranslation(5f, 0f, 0f)),
            (box, Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(-5f, 0f, 0f)),
        ]);

        Assert.Equal(box.VertexCount * 2, merged.VertexCount);
        for (int i = 0; i < merged.VertexCount; i += 3)
        {
            var centroid = (merged.Positions[i] + merged.Positions[i + 1] + merged.Positions[i + 2]) / 3f;
            // The copies span 4.5 to 5.5 and -5.5 to -4.5 along x, so the sign of the centroid
            // tells which box a face belongs to.
            var center = new Vector3(centroid.X > 0 ? 5f : -5f, 0.5f, 0f);
            Assert.True(Vector3.Dot(merged.Normals[i], centroid - center) > 0f, $"face {i / 3} faces inward");
        }
    }

    [Fact]
    public void TopColourGoesOnUpwardFacesOnly()
    {
        var grey = Color.Hex("#9AA3A8");
        var light = Color.Hex("#C2C8CC");
        var mesh = new MeshBuilder { Color = grey, TopColor = light }.Box(Vector3.Zero, Vector3.One).Build("Rock");

        for (int i = 0; i < mesh.VertexCount; i += 3)
            Assert.Equal(mesh.Normals[i].Y > 0.6f ? light : grey, mesh.Colors[i]);
        // The loop alone would accept a mesh without upward faces; a box has exactly one, made of
        // two triangles.
        Assert.Equal(2, Enumerable.Range(0, mesh.TriangleCount).Count(t => mesh.Colors[t * 3] == light));
    }

    [Fact]
    public void SameSeedSameRockOtherSeedOtherRock()
    {
        var a = new MeshBuilder().Rock(Vector3.Zero, 1f, seed: 3).Build("A");
        var b = new MeshBuilder().Rock(Vector3.Zero, 1f, seed: 3).Build("B");
        var c = new MeshBuilder().Rock(Vector3.Zero, 1f, seed: 4).Build("C");

        Assert.Equal(a.Positions, b.Positions);
        Assert.NotEqual(a.Positions, c.Positions);
        // The small allowance absorbs float rounding around y = 0.
        Assert.True(a.Bounds.Min.Y >= -1e-4f, "a rock sits on the ground, not below it");
    }

    [Theory]
    [InlineData(4, 0)] // not a whole triangle
    [InlineData(3, 1)] // normals missing
    public void AMeshWithMismatchedArraysIsRefused(int positions, int missingNormals)
    {
        // The colours follow the position count, so each case breaks just one rule: 4, 4, 4 is not
        // divisible by three, and 3, 2, 3 has unequal lengths.
        Assert.Throws<ArgumentException>(() => new Mesh("Bad", new Vector3[positions], new Vector3[positions - missingNormals], new Color[positions]));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, which only a
        /// constant can promise here.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
