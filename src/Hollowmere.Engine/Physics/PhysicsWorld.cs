using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Navigation;

namespace Hollowmere.Engine.Physics;

/// <summary>
/// The colliders, rigid bodies and character motors of one <see cref="World"/>, with the island's
/// ground. Each physics tick, after the components' fixed updates, it moves the motors, then the
/// rigid bodies, then reports trigger enter, stay and exit. Queries re-read moved transforms first,
/// so they see where things are now.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>A mask with every layer.</summary>
    public const int ALL_LAYERS = ~0;

    private Collider[] _colliders = new Collider[256];
    private int _colliderCount;
    private int _nextId;
    private readonly SpatialGrid _grid = new();
    private Collider[] _candidates = new Collider[256];
    private readonly List<CharacterMotor> _motors = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _ownerScratch = new();
    private int _syncedAnyVersion = -1;

    /// <summary>A registered collider's size, centre or kind changed since the last sync.</summary>
    internal bool ShapesChanged;

    internal PhysicsWorld(World world)
    {
        World = world;
        world.PhysicsStep += Tick;
    }

    public World World { get; }

    /// <summary>Acceleration of falling bodies.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>The island surface; null means there is no ground and things fall for ever.</summary>
    public IGroundSurface? Ground { get; set; }

    public int ColliderCount => _colliderCount;

    /// <summary>A registered collider by index below <see cref="ColliderCount"/> (the order changes as colliders come and go); for debug views.</summary>
    public Collider ColliderAt(int index) =>
        (uint)index < (uint)_colliderCount ? _colliders[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {_colliderCount} colliders.");

    // ---- registration -----------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.Registered != null) return;
        if (_colliderCount == _colliders.Length) Array.Resize(ref _colliders, _colliders.Length * 2);
        c.ListIndex = _colliderCount;
        _colliders[_colliderCount++] = c;
        c.Registered = this;
        c.Id = ++_nextId;
        c.Moved = false;
        c.Fresh = true;
        RefreshOwner(c);
        c.CachedTransform = c.Transform;
        c.ShapeDirty = true;
        ShapesChanged = true;
        c.SyncNow();
        _grid.Update(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.Registered != this) return;
        int i = c.ListIndex;
        var last = _colliders[--_colliderCount];
        _colliders[i] = last;
        last.ListIndex = i;
        _colliders[_colliderCount] = null!;
        c.ListIndex = -1;
        c.Registered = null;
        _grid.Remove(c);
        ExitAllPairsOf(c);
    }

    internal void Register(CharacterMotor m)
    {
        if (!_motors.Contains(m)) _motors.Add(m);
        RefreshOwners(m.GameObject);
    }

    internal void Unregister(CharacterMotor m)
    {
        _motors.Remove(m);
        RefreshOwners(m.GameObject);
    }

    internal void Register(Rigidbody b)
    {
        if (!_bodies.Contains(b)) _bodies.Add(b);
        RefreshOwners(b.GameObject);
    }

    internal void Unregister(Rigidbody b)
    {
        _bodies.Remove(b);
        RefreshOwners(b.GameObject);
    }

    /// <summary>Re-reads, for the colliders under an object, which body carries them and whether they move by themselves.</summary>
    internal void RefreshOwners(GameObject root)
    {
        _ownerScratch.Clear();
        root.GetComponentsInChildren(_ownerScratch, includeInactive: true);
        for (int i = 0; i < _ownerScratch.Count; i++) RefreshOwner(_ownerScratch[i]);
        _ownerScratch.Clear();
    }

    private static void RefreshOwner(Collider c)
    {
        c.OwnerParent = c.Transform.Parent;
        var body = c.GetComponentInParent<Rigidbody>();
        c.Body = body != null && body.IsActiveAndEnabled ? body : null;
        var motor = c.GetComponentInParent<CharacterMotor>();
        var agent = c.GetComponentInParent<NavAgent>();
        c.OnMover = c.Body != null || (motor != null && motor.IsActiveAndEnabled) || (agent != null && agent.IsActiveAndEnabled);
    }

    // ---- syncing ----------------------------------------------------------------------------

    /// <summary>Re-reads every collider whose transform or settings changed.</summary>
    public void SyncTransforms()
    {
        // Nothing anywhere moved or changed shape since the last pass: nothing to read.
        if (World.TransformVersion == _syncedAnyVersion && !ShapesChanged) return;
        ShapesChanged = false;
        for (int i = 0; i < _colliderCount; i++)
        {
            var c = _colliders[i];
            // The common case, nothing changed, is checked here without a call.
            if (!c.ShapeDirty && c.CachedTransform!.Version == c.SyncedVersion) continue;
            if (!c.SyncNow()) continue;
            c.Moved = !c.Fresh;
            if (c.CachedTransform!.Parent != c.OwnerParent) RefreshOwner(c);
            _grid.Update(c);
        }
        // Reading transforms refreshes them but changes nothing, so the counter still holds.
        _syncedAnyVersion = World.TransformVersion;
    }

    internal void SyncOne(Collider c)
    {
        if (c.Registered != this || !c.SyncNow()) return;
        c.Moved = !c.Fresh;
        _grid.Update(c);
    }

    // ---- queries ----------------------------------------------------------------------------

    /// <summary>
    /// Fills <paramref name="results"/> with the colliders that touch the sphere, on the layers of
    /// <paramref name="layerMask"/>, and returns how many it wrote (at most the buffer's length).
    /// Order is unspecified; callers sort. Allocates nothing.
    /// </summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = ALL_LAYERS, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!(radius >= 0f)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "Overlap radius must be 0 or more.");
        SyncTransforms();
        var probe = WorldShape.Sphere(center, radius);
        int n = _grid.Gather(probe.Min, probe.Max, ref _candidates);
        int count = 0;
        for (int i = 0; i < n && count < results.Length; i++)
        {
            var c = _candidates[i];
            if ((layerMask & (1 << c.Layer)) == 0) continue;
            if (c.IsTrigger && !includeTriggers) continue;
            if (!ShapeMath.Overlaps(probe, c.Shape)) continue;
            results[count++] = c;
        }
        return count;
    }

    /// <summary>
    /// Casts a ray straight down from <paramref name="origin"/> onto solid colliders of
    /// <paramref name="layerMask"/> and the ground; the nearest hit within <paramref name="maxDistance"/>.
    /// </summary>
    public bool RaycastDown(Vector3 origin, float maxDistance, out RaycastHit hit, int layerMask = ALL_LAYERS, bool hitGround = true)
    {
        SyncTransforms();
        hit = default;
        float best = maxDistance;
        bool found = false;
        if (hitGround && Ground != null && Ground.TrySample(origin.X, origin.Z, out var g) && g.Height <= origin.Y && origin.Y - g.Height <= best)
        {
            best = origin.Y - g.Height;
            hit = new RaycastHit { Point = new Vector3(origin.X, g.Height, origin.Z), Normal = g.Normal, Distance = best };
            found = true;
        }
        var min = new Vector3(origin.X, origin.Y - best, origin.Z);
        int n = _grid.Gather(min, origin, ref _candidates);
        for (int i = 0; i < n; i++)
        {
            var c = _candidates[i];
            if (c.IsTrigger || (layerMask & (1 << c.Layer)) == 0) continue;
            if (!ShapeMath.Raycast(c.Shape, origin, -Vector3.UnitY, best, out float d, out var normal)) continue;
            best = d;
            hit = new RaycastHit { Point = origin - Vector3.UnitY * d, Normal = normal, Distance = d, Collider = c };
            found = true;
        }
        return found;
    }

    /// <summary>
    /// The highest surface to stand on at (x, z) no higher than <paramref name="top"/>: the island
    /// surface, or the top of a walkable collider (a bridge deck), whichever is higher.
    /// </summary>
    internal GroundProbe ProbeGround(float x, float z, float top, float maxDrop)
    {
        var probe = new GroundProbe();
        if (Ground != null && Ground.TrySample(x, z, out var g))
        {
            if (g.Height > top) probe.AboveTop = true;
            else if (top - g.Height <= maxDrop)
            {
                probe.Found = true;
                probe.Walkable = g.Walkable;
                probe.Height = g.Height;
                probe.Normal = g.Normal;
            }
        }
        var origin = new Vector3(x, top, z);
        float reach = probe.Found ? top - probe.Height : maxDrop;
        int n = _grid.Gather(new Vector3(x, top - reach, z), origin, ref _candidates);
        for (int i = 0; i < n; i++)
        {
            var c = _candidates[i];
            if (!c.Walkable || c.IsTrigger) continue;
            if (!ShapeMath.Raycast(c.Shape, origin, -Vector3.UnitY, reach, out float d, out var normal)) continue;
            if (d <= 1e-4f && c.Shape.Max.Y > top + 1e-4f)
            {
                // The probe starts inside the deck: its top is out of reach.
                probe.AboveTop = true;
                continue;
            }
            reach = d;
            probe.Found = true;
            probe.Walkable = true;
            probe.Height = top - d;
            probe.Normal = normal;
            probe.Deck = c;
        }
        return probe;
    }

    /// <summary>Candidates whose broad-phase cells meet the box; the buffer is reused by the next call.</summary>
    internal int GatherCandidates(Vector3 min, Vector3 max, out Collider[] buffer)
    {
        int n = _grid.Gather(min, max, ref _candidates);
        buffer = _candidates;
        return n;
    }

    /// <summary>Whether a solid, static collider of <paramref name="mask"/> that is not walkable touches the shape (for the navigation surface).</summary>
    internal bool TouchesStaticObstacle(in WorldShape shape, int mask)
    {
        int n = _grid.Gather(shape.Min, shape.Max, ref _candidates);
        for (int i = 0; i < n; i++)
        {
            var c = _candidates[i];
            if (c.IsTrigger || c.Walkable || c.OnMover || (mask & (1 << c.Layer)) == 0) continue;
            if (ShapeMath.Overlaps(shape, c.Shape)) return true;
        }
        return false;
    }

    // ---- the tick ---------------------------------------------------------------------------

    private void Tick()
    {
        float dt = World.Time.FixedDeltaTime;
        SyncTransforms();
        // A scene held back by a background load stands still until it takes over.
        var held = World.Scenes.HeldScene;
        for (int i = 0; i < _motors.Count; i++)
        {
            var m = _motors[i];
            if (Runs(m, held)) m.Simulate(dt);
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (Runs(b, held)) b.Simulate(dt);
        }
        for (int iteration = 0; iteration < BODY_CONTACT_ITERATIONS; iteration++)
            if (!SolveBodyContacts(held)) break;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (Runs(b, held)) b.UpdateSleep(dt);
        }
        RunTriggers();
    }

    private static bool Runs(Component c, Scene? held) => c.IsActiveAndEnabled && (held == null || c.GameObject.Scene != held);

    private const int BODY_CONTACT_ITERATIONS = 4;

    /// <summary>
    /// Pushes overlapping bodies apart once, each pair seen from its first body in the list; true
    /// if any pair touched. Sleeping pairs are skipped, so a settled pile costs nothing.
    /// </summary>
    private bool SolveBodyContacts(Scene? held)
    {
        bool any = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var a = _bodies[i];
            if (!a.IsActiveAndEnabled) continue;
            a.ContactOrder = i;
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var a = _bodies[i];
            if (!Runs(a, held) || a.IsKinematic || a.IsSleeping) continue;
            var colA = a.ContactShape(this);
            if (colA == null) continue;
            int n = _grid.Gather(colA.Shape.Min, colA.Shape.Max, ref _candidates);
            for (int k = 0; k < n; k++)
            {
                var o = _candidates[k];
                var b = o.Body;
                if (b == null || b == (object)a || o.IsTrigger || !Runs(b, held)) continue;
                // Each awake pair once; an awake body against a sleeping or kinematic one always.
                if (!b.IsSleeping && !b.IsKinematic && b.ContactOrder < i) continue;
                if ((a.CollisionLayers & (1 << o.Layer)) == 0 || (b.CollisionLayers & (1 << colA.Layer)) == 0) continue;
                if (!ShapeMath.Penetration(colA.Shape, o.Shape, out var normal, out float depth) || depth <= 1e-5f) continue;
                Rigidbody.SolveContact(a, b, normal, depth, colA.Shape, o.Shape);
                SyncOne(colA);
                SyncOne(o);
                any = true;
            }
        }
        return any;
    }
}
