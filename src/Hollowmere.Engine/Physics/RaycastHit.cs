using System.Numerics;

namespace Hollowmere.Engine.Physics;

/// <summary>Where a ray met a collider or the ground; <see cref="Collider"/> is null for the ground.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;
}
