using System.Numerics;
using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.Physics;

/// <summary>
/// A body that falls, takes impulses and comes to rest on the ground and on static colliders
/// (loot stacks, dropped boxes). Its shape is the first solid collider on its object or children;
/// without one it is a point. Bodies do not collide with each other. It rotates only by its
/// angular velocity and, when a box lies on something, by tipping onto its nearest face.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>Slower impacts than this (units per second along the contact normal) do not bounce, so resting bodies stay put.</summary>
    private const float BOUNCE_THRESHOLD = 1f;
    private const float SLEEP_SPEED = 0.05f;
    private const int SLEEP_TICKS = 25;

    private float _mass = 1f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _acceleration;
    private bool _isKinematic;
    private int _stillTicks;
    private Collider? _shape;
    private readonly List<Collider> _scratch = new(4);

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"Rigidbody on '{Name}': mass must be a finite number above 0.");
            _mass = value;
        }
    }

    public bool UseGravity { get; set; } = true;
    public float GravityScale { get; set; } = 1f;
    /// <summary>Linear drag: each tick the velocity is divided by 1 + drag × step.</summary>
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;
    /// <summary>Share of the impact speed kept when bouncing, 0 to 1.</summary>
    public float Bounciness { get; set; } = 0.3f;
    /// <summary>Coulomb friction against the ground and static colliders.</summary>
    public float Friction { get; set; } = 0.5f;

    /// <summary>Layers of the static colliders the body lands on and bounces off; the ground always counts.</summary>
    public int CollisionLayers { get; set; } = PhysicsWorld.ALL_LAYERS;

    /// <summary>A kinematic body is moved by the game, not by physics; it keeps carrying its colliders.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set { _isKinematic = value; WakeUp(); }
    }

    public Vector3 Velocity
    {
        get => _velocity;
        set { _velocity = value; WakeUp(); }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set { _angularVelocity = value; WakeUp(); }
    }

    /// <summary>The object's world position; setting it teleports the body and wakes it.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set { Transform.Position = value; WakeUp(); }
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set { Transform.Rotation = value; WakeUp(); }
    }

    public bool IsSleeping { get; private set; }

    /// <summary>Touched the ground or a collider in the last tick.</summary>
    public bool IsTouching { get; private set; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: _acceleration += force / _mass; break;
            case ForceMode.Acceleration: _acceleration += force; break;
            case ForceMode.Impulse: _velocity += force / _mass; break;
            default: _velocity += force; break;
        }
        WakeUp();
    }

    public void WakeUp()
    {
        IsSleeping = false;
        _stillTicks = 0;
    }

    public void Sleep()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        IsSleeping = true;
    }

    protected override void OnEnable()
    {
        _shape = null;
        World.Physics.Register(this);
    }

    protected override void OnDisable()
    {
        World.Physics.Unregister(this);
        _shape = null;
    }

    internal void Simulate(float dt)
    {
        var physics = World.Physics;
        if (_isKinematic)
        {
            _acceleration = Vector3.Zero;
            return;
        }
        if (IsSleeping) return;

        var gravity = UseGravity ? physics.Gravity * GravityScale : Vector3.Zero;
        _velocity += (_acceleration + gravity) * dt;
        _acceleration = Vector3.Zero;
        _velocity /= 1f + MathF.Max(0f, Drag) * dt;
        _angularVelocity /= 1f + MathF.Max(0f, AngularDrag) * dt;

        var t = Transform;
        var pos = t.Position + _velocity * dt;
        var rot = t.Rotation;
        if (_angularVelocity.LengthSquared() > 1e-10f)
        {
            var spin = new Quaternion(_angularVelocity * (0.5f * dt), 0f) * rot;
            rot = Quaternion.Normalize(new Quaternion(rot.X + spin.X, rot.Y + spin.Y, rot.Z + spin.Z, rot.W + spin.W));
        }
        t.SetPositionAndRotation(pos, rot);

        IsTouching = false;
        for (int iteration = 0; iteration < 3; iteration++)
            if (!ResolveContacts(physics)) break;

        float speed = _velocity.Length() + _angularVelocity.Length() * 0.25f;
        _stillTicks = IsTouching && speed < SLEEP_SPEED + 0.5f * gravity.Length() * dt ? _stillTicks + 1 : 0;
        if (_stillTicks >= SLEEP_TICKS) Sleep();
    }

    /// <summary>Pushes the body out of the ground and static colliders once; true if anything was touched.</summary>
    private bool ResolveContacts(PhysicsWorld physics)
    {
        var t = Transform;
        var col = ShapeCollider();
        WorldShape shape;
        if (col != null)
        {
            physics.SyncOne(col);
            shape = col.Shape;
        }
        else shape = WorldShape.Sphere(t.Position, 0f);

        bool touched = false;
        var push = Vector3.Zero;
        if (physics.Ground != null)
        {
            var c = shape.Centre;
            if (physics.Ground.TrySample(c.X, c.Z, out var g))
            {
                var low = ShapeMath.Support(shape, g.Normal);
                if (physics.Ground.TrySample(low.X, low.Z, out var under) && under.Height > low.Y)
                {
                    push.Y += under.Height - low.Y;
                    Respond(g.Normal, shape);
                    touched = true;
                }
            }
        }

        int n = physics.GatherCandidates(shape.Min, shape.Max, out var candidates);
        for (int i = 0; i < n; i++)
        {
            var o = candidates[i];
            if (o.IsTrigger || o.Body != null || (CollisionLayers & (1 << o.Layer)) == 0 || o.GameObject == (object)GameObject) continue;
            if (!ShapeMath.Penetration(shape, o.Shape, out var normal, out float depth) || depth <= 1e-5f) continue;
            push += normal * depth;
            Respond(normal, shape);
            touched = true;
        }

        if (!touched) return false;
        IsTouching = true;
        t.Position += push;
        return push.LengthSquared() > 1e-10f;
    }

    /// <summary>Bounce and friction against a surface with unit normal <paramref name="n"/>.</summary>
    private void Respond(Vector3 n, in WorldShape shape)
    {
        float vn = Vector3.Dot(_velocity, n);
        if (vn < 0f)
        {
            var tangent = _velocity - n * vn;
            float bounce = -vn > BOUNCE_THRESHOLD ? Math.Clamp(Bounciness, 0f, 1f) : 0f;
            float slowdown = MathF.Max(0f, Friction) * -vn * (1f + bounce);
            float ts = tangent.Length();
            tangent = ts <= slowdown ? Vector3.Zero : tangent * ((ts - slowdown) / ts);
            _velocity = tangent - n * (vn * bounce);
        }
        _angularVelocity *= 0.8f;
        if (shape.Kind == ShapeKind.Box) TipTowardsFace(n);
    }

    /// <summary>Turns a box a little towards lying on the face whose normal is nearest to −n.</summary>
    private void TipTowardsFace(Vector3 n)
    {
        var t = Transform;
        var rot = t.Rotation;
        Vector3 best = Vector3.UnitY;
        float bestDot = -2f;
        for (int axis = 0; axis < 3; axis++)
        {
            var a = Vector3.Transform(axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ, rot);
            float d = Vector3.Dot(a, n);
            if (MathF.Abs(d) > bestDot)
            {
                bestDot = MathF.Abs(d);
                best = d >= 0f ? a : -a;
            }
        }
        if (bestDot > 0.9999f) return;
        var turn = Quaternion.Slerp(Quaternion.Identity, Maths.Quat.FromToRotation(best, n), 0.25f);
        t.Rotation = turn * rot;
    }

    private Collider? ShapeCollider()
    {
        if (_shape != null && _shape.Registered != null && !_shape.IsTrigger) return _shape;
        _shape = null;
        _scratch.Clear();
        GameObject.GetComponentsInChildren(_scratch);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var c = _scratch[i];
            if (c.IsTrigger || c.Registered == null || c.Body != this) continue;
            _shape = c;
            break;
        }
        _scratch.Clear();
        return _shape;
    }
}
