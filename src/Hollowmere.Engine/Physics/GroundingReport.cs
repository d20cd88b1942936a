using System.Numerics;

namespace Hollowmere.Engine.Physics;

/// <summary>What the character motor stood on after its last move.</summary>
public struct GroundingReport
{
    /// <summary>Any ground under the feet, steep slopes included.</summary>
    public bool FoundAnyGround;
    /// <summary>Ground flat enough to stand and walk on.</summary>
    public bool IsStableOnGround;
    public Vector3 GroundNormal;
    public Vector3 GroundPoint;
}
