using System.Numerics;
using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.Physics;

/// <summary>A sphere; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { RequireNonNegative(value, nameof(Radius), this); _radius = value; MarkShapeDirty(); }
    }

    internal override WorldShape BuildShape(Transform t)
    {
        var s = t.LossyScale;
        float scale = MathF.Max(MaxAbs(s.X, s.Y), MathF.Abs(s.Z));
        return WorldShape.Sphere(t.TransformPoint(Center), _radius * scale);
    }
}
