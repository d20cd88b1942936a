using System.Numerics;

namespace Hollowmere.Engine.Physics;

/// <summary>A point of the ground: its height, its upward unit normal, and whether one may walk there.</summary>
public struct GroundSample
{
    public float Height;
    public Vector3 Normal;
    public bool Walkable;
}

/// <summary>The island's surface as a height over the ground plane, set on the physics world by the game.</summary>
public interface IGroundSurface
{
    /// <summary>The ground at (x, z); false where there is none (beyond the edge of the surface).</summary>
    bool TrySample(float x, float z, out GroundSample sample);
}
