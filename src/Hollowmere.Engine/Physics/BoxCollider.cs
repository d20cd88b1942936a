using System.Numerics;
using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.Physics;

/// <summary>An oriented box of <see cref="Size"/> in the object's local axes, scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            RequireNonNegative(value.X, "Size.X", this);
            RequireNonNegative(value.Y, "Size.Y", this);
            RequireNonNegative(value.Z, "Size.Z", this);
            _size = value;
            MarkShapeDirty();
        }
    }

    internal override WorldShape BuildShape(Transform t)
    {
        var half = Vector3.Abs(_size * 0.5f * t.LossyScale);
        return WorldShape.Box(t.TransformPoint(Center), half, t.Rotation);
    }
}
