/*
 * Checks object placement through parent chains and the Quat helpers behind it. The first tests
 * place a parent and child and compare world and local values worked out by hand; the others feed
 * rotations ordinary and degenerate directions. Rotations are judged by where they send a vector
 * or by the angle between them, not by their components.
 */
using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;

namespace Hollowmere.Engine.Tests.Core;

public class TransformTests : EngineTestBase
{
    /// <summary>
    /// A NaN distance fails the comparison too, so broken maths cannot slip through.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPlacementComposesParentPositionRotationAndScale()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Quat.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2);
        var child = new GameObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);

        // Turning 90° about y takes +z to +x; the parent's scale doubles the offset.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
        Near(new Vector3(2), child.LossyScale);

        parent.Position = new Vector3(0, 5, 0); // moving the parent moves the cached child
        Near(new Vector3(2, 5, 0), child.Position);
    }

    [Fact]
    public void SetParentKeepsWorldPlacementOrLocalPlacementAsAsked()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(3, 0, 0);
        parent.Rotation = Quat.Euler(0, 180, 0);

        var kept = new GameObject("kept").Transform;
        kept.Position = new Vector3(4, 1, 0);
        kept.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(4, 1, 0), kept.Position);
        // The world offset from the parent is (1, 1, 0), and undoing the half turn about y flips x
        // to -1.
        Near(new Vector3(-1, 1, 0), kept.LocalPosition);

        var local = new GameObject("local").Transform;
        local.LocalPosition = new Vector3(1, 0, 0);
        local.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(1, 0, 0), local.LocalPosition);
        // The half turn sends (1, 0, 0) to (-1, 0, 0), and adding the parent's x of 3 gives 2.
        Near(new Vector3(2, 0, 0), local.Position);

        Assert.Equal([kept, local], parent.Children);
        // The parent would become a child of its own child, a loop, so it is refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(kept));
    }

    [Fact]
    public void VersionMovesWhenAnAncestorMoves()
    {
        var parent = new GameObject("p").Transform;
        var child = new GameObject("c").Transform;
        child.SetParent(parent);
        // Reading the position first brings the cached placement up to date, so the version can
        // differ afterwards only because of the parent's move.
        _ = child.Position;
        int v = child.Version;
        parent.LocalPosition = Vector3.One;
        Assert.NotEqual(v, child.Version);
    }

    /// <summary>
    /// Opposite directions have a zero cross product and so give no turning axis; one at right
    /// angles must be chosen instead. The off-axis pair is also not of unit length.
    /// </summary>
    public static TheoryData<Vector3, Vector3> DirectionPairs => new()
    {
        { Vector3.UnitZ, Vector3.UnitX },
        { Vector3.UnitY, -Vector3.UnitY },  // opposite
        { Vector3.UnitX, -Vector3.UnitX },  // opposite
        { new Vector3(1, 2, 3), new Vector3(-1, -2, -3) }, // opposite, off-axis
        { Vector3.UnitZ, Vector3.UnitZ },   // same
    };

    [Theory]
    [MemberData(nameof(DirectionPairs))]
    public void FromToRotationTurnsOneDirectionOntoTheOther(Vector3 from, Vector3 to)
    {
        var q = Quat.FromToRotation(from, to);
        Assert.False(float.IsNaN(q.W));
        Near(Vector3.Normalize(to), Vector3.Transform(Vector3.Normalize(from), q));
    }

    /// <summary>
    /// Where forward is parallel to up, their cross product is zero and gives no sideways axis, so
    /// up cannot be honoured.
    /// </summary>
    public static TheoryData<Vector3, Vector3> LookPairs => new()
    {
        { new Vector3(1, 0, 1), Vector3.UnitY },
        { Vector3.UnitY, Vector3.UnitY },   // forward parallel to up
        { -Vector3.UnitY, Vector3.UnitY },
        { new Vector3(0, 0, -1), Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(LookPairs))]
    public void LookRotationFacesForwardAndKeepsUpWhenItCan(Vector3 forward, Vector3 up)
    {
        var q = Quat.LookRotation(forward, up);
        Near(Vector3.Normalize(forward), Vector3.Transform(Vector3.UnitZ, q));
        var resultUp = Vector3.Transform(Vector3.UnitY, q);
        Assert.Equal(0f, Vector3.Dot(resultUp, Vector3.Normalize(forward)), 4);
        // The up check is skipped for near-parallel pairs, where the perpendicular result cannot
        // lean towards up.
        if (MathF.Abs(Vector3.Dot(Vector3.Normalize(forward), up)) < 0.99f) Assert.True(Vector3.Dot(resultUp, up) > 0f);
    }

    [Theory]
    [InlineData(30, 45, 60)]
    [InlineData(0, 270, 0)]
    [InlineData(10, 350, 20)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var e = Quat.ToEuler(Quat.Euler(x, y, z));
        // Compares the rotations, not the angles, because different triples can describe one
        // rotation, as 270° and -90° do.
        Assert.True(Quat.Angle(Quat.Euler(x, y, z), Quat.Euler(e)) < 0.01f);
    }

    [Fact]
    public void SlerpHalfwayAndRotateTowardsStopAtTheTarget()
    {
        var a = Quaternion.Identity;
        var b = Quat.Euler(0, 90, 0);
        Assert.Equal(45f, Quat.Angle(a, Quat.Slerp(a, b, 0.5f)), 2);
        Assert.Equal(0f, Quat.Angle(b, Quat.Slerp(a, b, 2f)), 2); // clamped
        // The last argument is the largest turn allowed, in degrees. The 500 below exceeds the 90
        // available and must not overshoot.
        Assert.Equal(10f, Quat.Angle(a, Quat.RotateTowards(a, b, 10f)), 2);
        Assert.Equal(0f, Quat.Angle(b, Quat.RotateTowards(a, b, 500f)), 2);
    }
}
