/*
 * Turns a radius, a height and a local axis into a world-space capsule. The setters only store a
 * value and mark the shape dirty; the base class's SyncNow calls BuildShape later, also when the
 * transform's version has changed.
 */
using System.Numerics;
using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.Physics;

/// <summary>Axis of a capsule in the object's local space.</summary>
public enum CapsuleDirection { X = 0, Y = 1, Z = 2 }

/// <summary>
/// A capsule: a segment along <see cref="Direction"/> grown by <see cref="Radius"/>;
/// <see cref="Height"/> is the full length, end caps included.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set { RequireNonNegative(value, nameof(Radius), this); _radius = value; MarkShapeDirty(); }
    }

    public float Height
    {
        get => _height;
        set { RequireNonNegative(value, nameof(Height), this); _height = value; MarkShapeDirty(); }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            // The cast makes negative values huge, so one comparison rejects both ends of the
            // range before the field changes.
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), value, $"CapsuleCollider on '{Name}': direction must be X, Y or Z.");
            _direction = value;
            MarkShapeDirty();
        }
    }

    internal override WorldShape BuildShape(Transform t)
    {
        var s = t.LossyScale;
        float along, across;
        Vector3 axis;
        switch (_direction)
        {
            // The radius takes the larger of the two cross-axis scales, so the capsule stays round
            // under uneven scale.
            case CapsuleDirection.X: along = MathF.Abs(s.X); across = MaxAbs(s.Y, s.Z); axis = Vector3.UnitX; break;
            case CapsuleDirection.Z: along = MathF.Abs(s.Z); across = MaxAbs(s.X, s.Y); axis = Vector3.UnitZ; break;
            default: along = MathF.Abs(s.Y); across = MaxAbs(s.X, s.Z); axis = Vector3.UnitY; break;
        }
        float radius = _radius * across;
        // Half the segment without its caps: height 2 and radius 0.5 at scale 1 give 0.5. At cross
        // scale 3 the radius is 1.5, and 1 - 1.5 clamps to 0, leaving a sphere.
        float half = MathF.Max(0f, _height * along * 0.5f - radius);
        var centre = t.TransformPoint(Center);
        var dir = Vector3.Transform(axis, t.Rotation) * half;
        return WorldShape.Capsule(centre - dir, centre + dir, radius);
    }
}
