using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;

namespace Hollowmere.Engine.Navigation;

/// <summary>
/// Walks its object along paths on the world's navigation surface, each frame. A new destination
/// is planned at the agent's next update (<see cref="PathPending"/> until then), so several calls
/// in one frame cost one search. The agent accelerates towards <see cref="Speed"/>, brakes to stop
/// at <see cref="StoppingDistance"/> from the end of a path, turns at <see cref="AngularSpeed"/>,
/// and never leaves the walkable cells. Re-enabling it clears its path and its stop.
/// Agents with a <see cref="Radius"/> keep apart: each frame an agent steps out of the others it
/// overlaps (half the overlap each when both move or both stand; a walker yields to one that
/// stands) and out of every <see cref="NavObstacle"/> by the whole overlap. A walker that crowds
/// against others near the end of its path for a moment ends its path where it stands, so a
/// crowd at one point settles instead of shoving for ever.
/// </summary>
public sealed class NavAgent : Component
{
    private readonly NavPath _path = new();
    private Vector3 _destination;
    private bool _pending;
    private int _corner;
    private float _remaining = float.PositiveInfinity;
    private float _speed = 3.5f;
    private float _stoppingDistance;
    private float _radius;
    private bool _moving;
    private float _blockedTime;
    private bool _crowdStopped;

    // Where this agent stood when another one last looked, kept until its transform moves: every
    // agent reads every other one each frame, and most of them have not moved since.
    private Transform? _seenTransform;
    private int _seenVersion = -1;
    private float _seenX, _seenZ;
    /// <summary>Which way this agent parts from one on the very same point; 0 until first enabled.</summary>
    private int _number;

    /// <summary>Seconds a walker must be held back near its goal before it settles where it stands.</summary>
    public const float CROWD_SETTLE_TIME = 0.3f;

    /// <summary>How near its goal (beyond the stopping distance, in radii) a held-back walker may settle.</summary>
    public const float CROWD_SETTLE_RADII = 4f;

    public float Speed
    {
        get => _speed;
        set => _speed = value >= 0f && !float.IsInfinity(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"NavAgent on '{Name}': speed must be a finite number of 0 or more.");
    }

    /// <summary>Units per second² of speeding up, slowing down and turning the velocity.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Degrees per second the facing turns towards the direction of travel.</summary>
    public float AngularSpeed { get; set; } = 360f;

    public float StoppingDistance
    {
        get => _stoppingDistance;
        set => _stoppingDistance = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"NavAgent on '{Name}': stopping distance must be 0 or more.");
    }

    /// <summary>Half the width the agent keeps free around itself; 0 takes no part in keeping apart.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"NavAgent on '{Name}': radius must be 0 or more.");
    }

    /// <summary>Whether the agent tried to walk in its last update (a standing agent is not pushed by walkers).</summary>
    public bool IsWalking => _moving;

    public bool UpdateRotation { get; set; } = true;

    /// <summary>Holds the agent where it is; the path is kept.</summary>
    public bool IsStopped { get; set; }

    public Vector3 Velocity { get; private set; }
    public Vector3 Destination => _destination;
    public bool PathPending => _pending;
    public bool HasPath => !_pending && _path.CornerCount > 0;
    public NavPathStatus PathStatus => _path.Status;
    public NavPath Path => _path;

    /// <summary>Distance left along the path; infinite while there is no path or one is pending.</summary>
    public float RemainingDistance => _pending || _path.CornerCount == 0 ? float.PositiveInfinity : _remaining;

    /// <summary>Asks for a path to <paramref name="target"/>; false when the agent is not active.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled) return false;
        _destination = target;
        _pending = true;
        return true;
    }

    public void ResetPath()
    {
        _pending = false;
        _crowdStopped = false;
        _blockedTime = 0f;
        _path.Clear();
        _remaining = float.PositiveInfinity;
    }

    /// <summary>Puts the agent at the walkable point nearest to <paramref name="position"/> and forgets its path.</summary>
    public bool Warp(Vector3 position)
    {
        var nav = World.Navigation;
        float snap = nav.Surface?.Settings.SnapDistance ?? 0f;
        if (!nav.SamplePosition(position, snap, out var onSurface)) return false;
        if (nav.Surface == null) onSurface.Y = GroundHeight(onSurface, -1);
        Transform.Position = onSurface;
        Velocity = Vector3.Zero;
        ResetPath();
        return true;
    }

    /// <summary>Moves the agent directly by <paramref name="offset"/>, kept on the walkable surface; the path stays.</summary>
    public void Move(Vector3 offset)
    {
        var pos = Transform.Position;
        Transform.Position = Constrain(pos, pos + offset);
    }

    protected override void OnEnable()
    {
        IsStopped = false;
        Velocity = Vector3.Zero;
        ResetPath();
        World.Physics.RefreshOwners(GameObject);
        if (_number == 0) _number = World.Navigation.NumberAgent();
        World.Navigation.Add(this);
    }

    protected override void OnDisable()
    {
        Velocity = Vector3.Zero;
        ResetPath();
        World.Physics.RefreshOwners(GameObject);
        World.Navigation.Remove(this);
        _moving = false;
    }

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        if (_pending) Plan();
        if (_path.CornerCount == 0 || IsStopped || dt <= 0f)
        {
            Velocity = Vector3.Zero;
            _moving = false;
            if (dt > 0f) KeepApartStanding();
            if (_path.CornerCount > 0) _remaining = Remaining(Transform.Position);
            return;
        }

        var t = Transform;
        var pos = t.Position;
        int last = _path.CornerCount - 1;
        while (_corner < last && FlatDistance(pos, _path[_corner]) <= MathF.Max(0.05f, Velocity.Length() * dt)) _corner++;
        var target = _path[_corner];
        _remaining = Remaining(pos);

        if (_crowdStopped && _remaining > _stoppingDistance + CROWD_SETTLE_RADII * _radius) _crowdStopped = false;
        float wanted = _remaining <= _stoppingDistance || _crowdStopped ? 0f : _speed;
        // Brake so as to stop at the stopping distance: v² = 2 a s.
        float toStop = _remaining - _stoppingDistance;
        if (toStop > 0f && Acceleration > 0f) wanted = MathF.Min(wanted, MathF.Sqrt(2f * Acceleration * toStop) + 0.1f);
        var toTarget = new Vector3(target.X - pos.X, 0f, target.Z - pos.Z);
        var desired = Mathx.NormalizedOrZero(toTarget) * wanted;
        var velocity = Acceleration > 0f ? Mathx.MoveTowards(Velocity, desired, Acceleration * dt) : desired;
        var step = velocity * dt;
        float flat = toTarget.Length();
        if (_corner == last && step.Length() > flat) step = toTarget;

        _moving = wanted > 0f;
        var walked = pos + step;
        var next = Constrain(pos, _radius > 0f ? walked + Separation(walked) : walked);
        if (_radius > 0f) NoteCrowding(pos, step, next, dt);
        Velocity = (next - pos) / dt;
        Velocity = new Vector3(Velocity.X, 0f, Velocity.Z);
        if (UpdateRotation && Velocity.LengthSquared() > 0.01f)
            t.Rotation = Quat.RotateTowards(t.Rotation, Quat.LookRotation(Velocity), AngularSpeed * dt);
        t.Position = next;
        _remaining = Remaining(next);
    }

    /// <summary>A standing agent still makes room for others that stand, and for obstacles.</summary>
    private void KeepApartStanding()
    {
        if (_radius <= 0f) return;
        var pos = Transform.Position;
        var push = Separation(pos);
        if (push.LengthSquared() < 1e-10f) return;
        Transform.Position = Constrain(pos, pos + push);
    }

    /// <summary>How far to step out of the agents and obstacles that overlap <paramref name="at"/>, on the ground plane.</summary>
    private Vector3 Separation(Vector3 at)
    {
        var push = Vector3.Zero;
        var navigation = World.Navigation;
        var agents = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(navigation.AgentList);
        for (int i = 0; i < agents.Length; i++)
        {
            var other = agents[i];
            if (ReferenceEquals(other, this) || other._radius <= 0f) continue;
            // A walker makes all the room for one that stands; equals share it.
            float share = _moving == other._moving ? 0.5f : _moving ? 1f : 0f;
            if (share <= 0f) continue;
            other.SeenFrom(out float x, out float z);
            push += Overlap(at, x, z, _radius + other._radius, i) * share;
        }
        var obstacles = navigation.ObstacleList;
        for (int i = 0; i < obstacles.Count; i++)
        {
            var centre = obstacles[i].Transform.Position;
            push += Overlap(at, centre.X, centre.Z, _radius + obstacles[i].Radius, i);
        }
        return push;
    }

    /// <summary>This agent's place on the ground plane, read again only when its transform has moved.</summary>
    private void SeenFrom(out float x, out float z)
    {
        var t = _seenTransform ??= Transform;
        // Reading the position leaves the transform clean, so any later move raises its version.
        if (t.Version != _seenVersion)
        {
            var p = t.Position;
            _seenX = p.X;
            _seenZ = p.Z;
            _seenVersion = t.Version;
        }
        x = _seenX;
        z = _seenZ;
    }

    /// <summary>The step that takes <paramref name="at"/> out of a circle round (<paramref name="centreX"/>, <paramref name="centreZ"/>); agents on one point part along a fixed direction per pair.</summary>
    private Vector3 Overlap(Vector3 at, float centreX, float centreZ, float minDistance, int salt)
    {
        float dx = at.X - centreX, dz = at.Z - centreZ;
        float d2 = dx * dx + dz * dz;
        if (d2 >= minDistance * minDistance) return Vector3.Zero;
        float d = MathF.Sqrt(d2);
        if (d < 1e-4f)
        {
            // A number of the run's own, not the object's hash code (which differs from process to process), so a replay parts them alike.
            float angle = (_number * 97 ^ salt) % 360 * Quat.DEG_TO_RAD;
            return new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * minDistance;
        }
        return new Vector3(dx / d, 0f, dz / d) * (minDistance - d);
    }

    /// <summary>A walker held back near its goal for a moment settles: its path ends where it stands.</summary>
    private void NoteCrowding(Vector3 from, Vector3 step, Vector3 reached, float dt)
    {
        float tried = step.Length();
        var made = reached - from;
        bool heldBack = _moving && tried > 1e-5f && Vector3.Dot(new Vector3(made.X, 0f, made.Z), step) < 0.25f * tried * tried;
        bool nearGoal = _remaining <= _stoppingDistance + CROWD_SETTLE_RADII * _radius;
        _blockedTime = heldBack && nearGoal ? _blockedTime + dt : 0f;
        if (_blockedTime < CROWD_SETTLE_TIME) return;
        _blockedTime = 0f;
        _crowdStopped = true;
        _path.Clear();
        _path.Add(reached);
        _path.Add(reached);
        _path.Status = NavPathStatus.Complete;
        _corner = 1;
        _remaining = 0f;
        _moving = false;
    }

    private void Plan()
    {
        _pending = false;
        _corner = 1;
        var pos = Transform.Position;
        var finder = World.Navigation.PathFinder;
        if (finder != null) finder.FindPath(pos, _destination, _path);
        else
        {
            _path.Clear();
            _path.Add(pos);
            _path.Add(new Vector3(_destination.X, GroundHeight(_destination, -1), _destination.Z));
            _path.Status = NavPathStatus.Complete;
        }
        if (_path.CornerCount == 0) _corner = 0;
        _remaining = _path.CornerCount == 0 ? float.PositiveInfinity : Remaining(pos);
    }

    private float Remaining(Vector3 pos)
    {
        int i = Math.Min(_corner, _path.CornerCount - 1);
        return FlatDistance(pos, _path[i]) + _path.Length(i);
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>The move from <paramref name="from"/> to <paramref name="to"/>, cut short where it would leave the walkable cells, at ground height.</summary>
    private Vector3 Constrain(Vector3 from, Vector3 to)
    {
        var grid = World.Navigation.Surface;
        if (grid == null) return new Vector3(to.X, GroundHeight(to, -1), to.Z);
        int cell = grid.CellAt(to.X, to.Z);
        if (cell < 0 || !grid.Walkable(cell))
        {
            // Slide along the edge on whichever axis stays on the surface.
            int alongX = grid.CellAt(to.X, from.Z), alongZ = grid.CellAt(from.X, to.Z);
            if (alongX >= 0 && grid.Walkable(alongX)) { to.Z = from.Z; cell = alongX; }
            else if (alongZ >= 0 && grid.Walkable(alongZ)) { to.X = from.X; cell = alongZ; }
            else { to = from; cell = grid.CellAt(from.X, from.Z); }
        }
        to.Y = GroundHeight(to, cell);
        return to;
    }

    private float GroundHeight(Vector3 p, int cell)
    {
        var grid = World.Navigation.Surface;
        if (grid != null) return grid.SurfaceHeight(p, cell);
        var ground = World.Physics.Ground;
        return ground != null && ground.TrySample(p.X, p.Z, out var g) ? g.Height : p.Y;
    }
}
