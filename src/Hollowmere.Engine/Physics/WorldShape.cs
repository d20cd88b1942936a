using System.Numerics;

namespace Hollowmere.Engine.Physics;

internal enum ShapeKind : byte { Sphere, Capsule, Box }

/// <summary>
/// A collider's shape in world space. Spheres and capsules are a core (a point, or the segment
/// A–B) grown by a radius; a box is an oriented box around A with no radius.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 A;
    public Vector3 B;
    public float Radius;
    public Quaternion Rotation;
    public Vector3 HalfExtents;
    public Vector3 Min;
    public Vector3 Max;

    public static WorldShape Sphere(Vector3 centre, float radius)
    {
        var s = new WorldShape { Kind = ShapeKind.Sphere, A = centre, B = centre, Radius = radius, Rotation = Quaternion.Identity };
        s.ComputeBounds();
        return s;
    }

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius)
    {
        var s = new WorldShape { Kind = ShapeKind.Capsule, A = a, B = b, Radius = radius, Rotation = Quaternion.Identity };
        s.ComputeBounds();
        return s;
    }

    public static WorldShape Box(Vector3 centre, Vector3 halfExtents, Quaternion rotation)
    {
        var s = new WorldShape { Kind = ShapeKind.Box, A = centre, B = centre, HalfExtents = halfExtents, Rotation = rotation };
        s.ComputeBounds();
        return s;
    }

    public readonly Vector3 Centre => Kind == ShapeKind.Capsule ? (A + B) * 0.5f : A;

    public readonly WorldShape Translated(Vector3 delta)
    {
        var s = this;
        s.A += delta;
        s.B += delta;
        s.Min += delta;
        s.Max += delta;
        return s;
    }

    public void ComputeBounds()
    {
        if (Kind == ShapeKind.Box)
        {
            // Extent of an oriented box along each world axis: the absolute rotation matrix times the half extents.
            var m = Matrix4x4.CreateFromQuaternion(Rotation);
            var h = HalfExtents;
            var e = new Vector3(
                MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
            Min = A - e;
            Max = A + e;
        }
        else
        {
            var r = new Vector3(Radius);
            Min = Vector3.Min(A, B) - r;
            Max = Vector3.Max(A, B) + r;
        }
    }

    public readonly bool BoundsOverlap(in WorldShape other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;
}
