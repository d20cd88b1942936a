using System.Numerics;
using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.Physics;

/// <summary>
/// A kinematic capsule for the player character. Every physics tick it asks its
/// <see cref="CharacterController"/> for a rotation and a velocity, moves by the velocity in small
/// steps, slides along solid colliders, keeps off ground it cannot walk (the sea, cliffs higher
/// than <see cref="MaxStepHeight"/>, slopes steeper than <see cref="MaxStableSlopeAngle"/>), and
/// sticks to the ground over small steps and slopes. The object's position is the capsule's foot.
/// Walkable colliders (bridge decks) are ground to it, not walls.
/// </summary>
public sealed class CharacterMotor : Component
{
    private const float SKIN = 0.01f;

    private Vector3 _transientPosition;
    private Quaternion _transientRotation = Quaternion.Identity;
    private int _writtenVersion = -1;
    private CapsuleCollider? _capsule;

    public ICharacterController? CharacterController { get; set; }

    /// <summary>The motor's own capsule, added when missing.</summary>
    public CapsuleCollider Capsule => _capsule ??= GameObject.GetOrAddComponent<CapsuleCollider>();

    public float MaxStableSlopeAngle { get; set; } = 60f;
    public float MaxStepHeight { get; set; } = 0.5f;

    /// <summary>Layers of the colliders that block the motor.</summary>
    public int CollidableLayers { get; set; } = PhysicsWorld.ALL_LAYERS;

    /// <summary>The velocity after the last move, with what obstacles took away removed.</summary>
    public Vector3 Velocity { get; set; }

    public GroundingReport GroundingStatus { get; private set; }
    public GroundingReport LastGroundingStatus { get; private set; }

    /// <summary>Where the motor will be at the end of this tick; setting it moves the character there.</summary>
    public Vector3 TransientPosition
    {
        get { SyncFromTransform(); return _transientPosition; }
        set { SyncFromTransform(); _transientPosition = value; }
    }

    public Quaternion TransientRotation
    {
        get { SyncFromTransform(); return _transientRotation; }
        set { SyncFromTransform(); _transientRotation = Quaternion.Normalize(value); }
    }

    public Vector3 CharacterUp => Vector3.Transform(Vector3.UnitY, TransientRotation);
    public Vector3 CharacterForward => Vector3.Transform(Vector3.UnitZ, TransientRotation);
    public Vector3 CharacterRight => Vector3.Transform(Vector3.UnitX, TransientRotation);

    /// <summary>Teleports the character; the ground is probed afresh on the next tick.</summary>
    public void SetPosition(Vector3 position)
    {
        _transientPosition = position;
        Transform.Position = position;
        _writtenVersion = Transform.Version;
        GroundingStatus = default;
    }

    public void SetRotation(Quaternion rotation)
    {
        _transientRotation = Quaternion.Normalize(rotation);
        Transform.Rotation = _transientRotation;
        _writtenVersion = Transform.Version;
    }

    /// <summary><paramref name="direction"/> turned into the plane of <paramref name="surfaceNormal"/>, keeping its heading.</summary>
    public Vector3 GetDirectionTangentToSurface(Vector3 direction, Vector3 surfaceNormal)
    {
        var right = Vector3.Cross(direction, CharacterUp);
        var tangent = Vector3.Cross(surfaceNormal, right);
        float len = tangent.Length();
        return len < 1e-6f ? Vector3.Zero : tangent / len;
    }

    protected override void Awake() => _capsule = Capsule;

    protected override void OnEnable()
    {
        _writtenVersion = -1;
        World.Physics.Register(this);
    }

    protected override void OnDisable() => World.Physics.Unregister(this);

    private void SyncFromTransform()
    {
        var t = Transform;
        if (t.Version == _writtenVersion) return;
        _transientPosition = t.Position;
        _transientRotation = t.Rotation;
        _writtenVersion = t.Version;
    }

    internal void Simulate(float dt)
    {
        SyncFromTransform();
        var rotation = _transientRotation;
        var velocity = Velocity;
        if (CharacterController != null)
        {
            CharacterController.UpdateRotation(ref rotation, dt);
            _transientRotation = Quaternion.Normalize(rotation);
            CharacterController.UpdateVelocity(ref velocity, dt);
        }
        LastGroundingStatus = GroundingStatus;
        Move(ref velocity, dt);
        Velocity = velocity;

        var t = Transform;
        t.SetPositionAndRotation(_transientPosition, _transientRotation);
        _writtenVersion = t.Version;
    }

    private void Move(ref Vector3 velocity, float dt)
    {
        var physics = World.Physics;
        var delta = velocity * dt;
        float radius = MathF.Max(Capsule.Radius, 0.05f);
        var flat = new Vector3(delta.X, 0f, delta.Z);
        int steps = Math.Clamp((int)MathF.Ceiling(flat.Length() / (radius * 0.5f)), 1, 16);
        var step = delta / steps;
        var pos = _transientPosition;
        for (int i = 0; i < steps; i++)
        {
            var next = pos + step;
            next = Depenetrate(physics, next, ref velocity);
            if (!CanStandAt(physics, pos, next))
            {
                // Blocked by the edge of the walkable ground: keep whichever axis still works.
                var alongX = Depenetrate(physics, new Vector3(next.X, next.Y, pos.Z), ref velocity);
                var alongZ = Depenetrate(physics, new Vector3(pos.X, next.Y, next.Z), ref velocity);
                if (MathF.Abs(step.X) > 1e-7f && CanStandAt(physics, pos, alongX)) { next = alongX; velocity.Z = 0f; }
                else if (MathF.Abs(step.Z) > 1e-7f && CanStandAt(physics, pos, alongZ)) { next = alongZ; velocity.X = 0f; }
                else { next = new Vector3(pos.X, next.Y, pos.Z); velocity.X = 0f; velocity.Z = 0f; }
            }
            pos = next;
        }
        _transientPosition = pos;
        Ground(physics, ref velocity);
    }

    /// <summary>Pushes the capsule at <paramref name="pos"/> sideways out of solid colliders and removes the blocked part of the velocity.</summary>
    private Vector3 Depenetrate(PhysicsWorld physics, Vector3 pos, ref Vector3 velocity)
    {
        for (int iteration = 0; iteration < 4; iteration++)
        {
            var shape = CapsuleAt(pos);
            int n = physics.GatherCandidates(shape.Min, shape.Max, out var candidates);
            bool pushed = false;
            for (int i = 0; i < n; i++)
            {
                var o = candidates[i];
                if (!Blocks(o)) continue;
                if (!ShapeMath.Penetration(shape, o.Shape, out var normal, out float depth)) continue;
                // Obstacles push sideways only; the ground decides the height.
                var side = new Vector3(normal.X, 0f, normal.Z);
                float len = side.Length();
                if (len < 1e-4f) continue;
                side /= len;
                float move = MathF.Min(depth / len, depth * 4f) + SKIN;
                pos += side * move;
                shape = shape.Translated(side * move);
                float into = Vector3.Dot(velocity, side);
                if (into < 0f) velocity -= side * into;
                pushed = true;
            }
            if (!pushed) break;
        }
        return pos;
    }

    private bool Blocks(Collider o)
    {
        if (o.IsTrigger || o.Walkable || (CollidableLayers & (1 << o.Layer)) == 0) return false;
        if (o.Body != null && !o.Body.IsKinematic) return false;
        if (o.Transform.IsChildOf(Transform)) return false;
        return CharacterController == null || CharacterController.IsColliderValidForCollisions(o);
    }

    private WorldShape CapsuleAt(Vector3 pos)
    {
        var c = Capsule;
        var up = Vector3.Transform(Vector3.UnitY, _transientRotation);
        var centre = pos + Vector3.Transform(c.Center, _transientRotation);
        float half = MathF.Max(0f, c.Height * 0.5f - c.Radius);
        return WorldShape.Capsule(centre - up * half, centre + up * half, c.Radius);
    }

    private float FootOffset => Capsule.Center.Y - Capsule.Height * 0.5f;

    /// <summary>Whether the feet may move from <paramref name="from"/> to <paramref name="to"/> over the ground.</summary>
    private bool CanStandAt(PhysicsWorld physics, Vector3 from, Vector3 to)
    {
        if (physics.Ground == null) return true;
        float foot = to.Y + FootOffset;
        var probe = physics.ProbeGround(to.X, to.Z, foot + MaxStepHeight, float.MaxValue);
        if (probe.AboveTop || !probe.Found || !probe.Walkable) return false;
        if (Slope(probe.Normal) <= MaxStableSlopeAngle) return true;
        // A steep slope may be walked down, never up.
        var here = physics.ProbeGround(from.X, from.Z, from.Y + FootOffset + MaxStepHeight, float.MaxValue);
        return here.Found && probe.Height <= here.Height + 1e-4f;
    }

    private static float Slope(Vector3 normal) => MathF.Acos(Math.Clamp(normal.Y, -1f, 1f)) * (180f / MathF.PI);

    /// <summary>Snaps the feet to the ground when standing or landing, and reports what is under them.</summary>
    private void Ground(PhysicsWorld physics, ref Vector3 velocity)
    {
        var pos = _transientPosition;
        float foot = pos.Y + FootOffset;
        var probe = physics.ProbeGround(pos.X, pos.Z, foot + MaxStepHeight, float.MaxValue);
        var report = new GroundingReport { GroundNormal = Vector3.UnitY };
        if (probe.Found)
        {
            float gap = foot - probe.Height;
            bool wasStable = GroundingStatus.IsStableOnGround;
            bool rising = Vector3.Dot(velocity, probe.Normal) > 0.1f && velocity.Y > 0.1f;
            bool snaps = gap <= SKIN || (wasStable && !rising && gap <= MaxStepHeight);
            if (snaps)
            {
                pos.Y = probe.Height - FootOffset;
                report.FoundAnyGround = true;
                report.GroundNormal = probe.Normal;
                report.GroundPoint = new Vector3(pos.X, probe.Height, pos.Z);
                report.IsStableOnGround = Slope(probe.Normal) <= MaxStableSlopeAngle;
                float into = Vector3.Dot(velocity, probe.Normal);
                if (into < 0f) velocity -= probe.Normal * into;
            }
            else if (gap <= MaxStepHeight)
            {
                // Close above ground while rising or falling: seen, but not stood on.
                report.FoundAnyGround = gap <= 0.05f;
                report.GroundNormal = probe.Normal;
            }
        }
        _transientPosition = pos;
        GroundingStatus = report;
    }
}
