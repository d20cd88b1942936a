using System.Numerics;

namespace Hollowmere.Engine.Physics;

/// <summary>What stands under a point: the highest ground surface or walkable deck at or below it.</summary>
internal struct GroundProbe
{
    public bool Found;
    public bool Walkable;
    /// <summary>The island surface rises above the probe's top: a cliff, not ground to stand on.</summary>
    public bool AboveTop;
    public float Height;
    public Vector3 Normal;
    public Collider? Deck;
}
