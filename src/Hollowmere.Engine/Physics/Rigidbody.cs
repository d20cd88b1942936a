using System.Numerics;
using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.Physics;

/// <summary>
/// A body that falls, takes impulses and comes to rest on the ground and on static colliders
/// (loot stacks, dropped boxes). Its shape is the first solid collider on its object or children;
/// without one it is a point and touches only the ground and static colliders. Bodies with shapes
/// push each other apart, bounce and rub (<see cref="PhysicsWorld"/> solves those contacts after
/// every body has moved). It rotates only by its angular velocity and, when a box lies on
/// something, by tipping onto its nearest face.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>Slower impacts than this (units per second along the contact normal) do not bounce, so resting bodies stay put.</summary>
    private const float BOUNCE_THRESHOLD = 1f;
    private const float SLEEP_SPEED = 0.05f;
    private const int SLEEP_TICKS = 25;
    /// <summary>A sleeping body struck faster than this wakes; slower touches leave it asleep, so a resting stack stays still.</summary>
    private const float WAKE_SPEED = 0.5f;
    /// <summary>Overlap left between touching bodies, so a resting contact stays a contact instead of flickering.</summary>
    private const float CONTACT_SLOP = 0.005f;

    private float _mass = 1f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _acceleration;
    private bool _isKinematic;
    private int _stillTicks;
    private Collider? _shape;
    private bool _bodyContact;
    /// <summary>Rests on the ground, a static collider or a body that does: pushing it further down moves nothing.</summary>
    private bool _supported;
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

    /// <summary>This body's place in the physics world's list during a contact pass.</summary>
    internal int ContactOrder;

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

        // A body resting on another body counts as touching, so a stack can fall asleep.
        IsTouching = _bodyContact;
        _bodyContact = false;
        _supported = false;
        for (int iteration = 0; iteration < 3; iteration++)
            if (!ResolveContacts(physics)) break;
    }

    /// <summary>After the tick's contacts: a body that stayed touching and slow for a while falls asleep.</summary>
    internal void UpdateSleep(float dt)
    {
        if (_isKinematic || IsSleeping) return;
        var gravity = UseGravity ? World.Physics.Gravity * GravityScale : Vector3.Zero;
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
                    _supported = true;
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
            _supported |= normal.Y > 0.5f;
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

    internal float InverseMass => _isKinematic || IsSleeping ? 0f : 1f / _mass;

    /// <summary>The solid collider that gives this body its shape, synced to where the body is now; null for a point body.</summary>
    internal Collider? ContactShape(PhysicsWorld physics)
    {
        var col = ShapeCollider();
        if (col != null) physics.SyncOne(col);
        return col;
    }

    /// <summary>
    /// One contact with another body: <paramref name="n"/> points from the other body to this one
    /// and <paramref name="depth"/> is how far the two overlap. Moves both apart by their share of
    /// the inverse mass and exchanges an impulse with bounce and friction.
    /// </summary>
    internal static void SolveContact(Rigidbody a, Rigidbody b, Vector3 n, float depth, in WorldShape shapeA, in WorldShape shapeB)
    {
        // A sleeping body is hit hard enough to wake, or stays put like a static one.
        var rel = a._velocity - b._velocity;
        float vn = Vector3.Dot(rel, n);
        if (-vn > WAKE_SPEED)
        {
            if (a.IsSleeping && !a._isKinematic) a.WakeUp();
            if (b.IsSleeping && !b._isKinematic) b.WakeUp();
        }
        // Pressing a body into what holds it up moves nothing, so a stack rests at once instead of sinking.
        float ia = a._supported && n.Y < -0.5f ? 0f : a.InverseMass;
        float ib = b._supported && n.Y > 0.5f ? 0f : b.InverseMass;
        float sum = ia + ib;
        if (sum <= 0f) return;

        float correction = MathF.Max(0f, depth - CONTACT_SLOP) * 0.8f / sum;
        if (ia > 0f) a.Transform.Position += n * (correction * ia);
        if (ib > 0f) b.Transform.Position -= n * (correction * ib);

        // A contact whose normal points up supports the body above it.
        if (n.Y > 0.5f) { a._bodyContact = true; a._supported |= b._supported || b.IsSleeping || b._isKinematic; }
        else if (n.Y < -0.5f) { b._bodyContact = true; b._supported |= a._supported || a.IsSleeping || a._isKinematic; }
        a.IsTouching |= n.Y > 0.5f;
        b.IsTouching |= n.Y < -0.5f;

        if (vn < 0f)
        {
            float bounce = -vn > BOUNCE_THRESHOLD ? Math.Clamp(MathF.Max(a.Bounciness, b.Bounciness), 0f, 1f) : 0f;
            float j = -(1f + bounce) * vn / sum;
            var tangent = rel - n * vn;
            float ts = tangent.Length();
            var impulse = n * j;
            if (ts > 1e-6f)
            {
                float mu = MathF.Sqrt(MathF.Max(0f, a.Friction) * MathF.Max(0f, b.Friction));
                float jt = MathF.Min(ts / sum, mu * j);
                impulse -= tangent * (jt / ts);
            }
            a._velocity += impulse * ia;
            b._velocity -= impulse * ib;
            a._angularVelocity *= 0.8f;
            b._angularVelocity *= 0.8f;
        }
        if (ia > 0f && shapeA.Kind == ShapeKind.Box && n.Y > 0.5f) a.TipTowardsFace(n);
        if (ib > 0f && shapeB.Kind == ShapeKind.Box && n.Y < -0.5f) b.TipTowardsFace(-n);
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
