using System.Numerics;
using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.Physics;

/// <summary>
/// A shape on a scene object that queries find and trigger volumes report. It follows the
/// transform's position, rotation and scale; the physics world re-reads the transform before every
/// tick and query when the transform's <see cref="Transform.Version"/> moved on. The layer is the
/// object's. A collider registers while enabled and active; leaving delivers trigger exits.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private bool _walkable;
    private Vector3 _center;

    internal WorldShape Shape;
    internal int SyncedVersion = -1;
    internal bool ShapeDirty = true;
    internal int ListIndex = -1;
    internal int Id;
    internal int QueryStamp;
    /// <summary>The transform changed since the last trigger pass.</summary>
    internal bool Moved;
    /// <summary>Registered since the last trigger pass: set-up changes made now are placement, not movement.</summary>
    internal bool Fresh;
    /// <summary>Carried by a rigid body, the character motor or a navigation agent, so tested every tick.</summary>
    internal bool OnMover;
    internal Rigidbody? Body;
    internal GridCells Cells;
    internal PhysicsWorld? Registered;
    internal Transform? CachedTransform;
    /// <summary>The parent when <see cref="Body"/> was looked up; a new parent means a new look.</summary>
    internal Transform? OwnerParent;

    /// <summary>A trigger reports overlaps and stops nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>
    /// A static collider whose top is ground (a bridge deck): the character motor and agents stand
    /// on it instead of bumping into it, and the navigation surface counts it as walkable.
    /// </summary>
    public bool Walkable
    {
        get => _walkable;
        set => _walkable = value;
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; MarkShapeDirty(); }
    }

    /// <summary>The object's layer, 0 to 31.</summary>
    public int Layer => GameObject.Layer;

    /// <summary>The rigid body on this object or the nearest parent that has one, if any.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            Registered?.SyncTransforms(); // picks up a change of parent
            return Body;
        }
    }

    /// <summary>World-space axis-aligned bounds, as of the last sync.</summary>
    public Vector3 BoundsMin { get { SyncNow(); return Shape.Min; } }
    public Vector3 BoundsMax { get { SyncNow(); return Shape.Max; } }

    /// <summary>The point of the collider nearest to <paramref name="position"/>; the position itself when it is inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        SyncNow();
        return ShapeMath.ClosestPoint(Shape, position);
    }

    protected override void OnEnable() => World.Physics.Register(this);

    protected override void OnDisable() => Registered?.Unregister(this);

    /// <summary>Re-reads the transform and shape settings if either changed; true if the shape moved.</summary>
    internal bool SyncNow()
    {
        var t = CachedTransform ??= Transform;
        if (!ShapeDirty && t.Version == SyncedVersion) return false;
        SyncedVersion = t.Version;
        ShapeDirty = false;
        Shape = BuildShape(t);
        return true;
    }

    internal abstract WorldShape BuildShape(Transform t);

    protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    protected void MarkShapeDirty()
    {
        ShapeDirty = true;
        if (Registered != null) Registered.ShapesChanged = true;
    }

    protected static void RequireNonNegative(float value, string what, Collider c)
    {
        if (!(value >= 0f) || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(what, value, $"{c.GetType().Name} on '{c.Name}': {what} must be a finite number of 0 or more.");
    }
}
