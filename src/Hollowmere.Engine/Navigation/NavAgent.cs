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
    }

    protected override void OnDisable()
    {
        Velocity = Vector3.Zero;
        ResetPath();
        World.Physics.RefreshOwners(GameObject);
    }

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        if (_pending) Plan();
        if (_path.CornerCount == 0 || IsStopped || dt <= 0f)
        {
            Velocity = Vector3.Zero;
            if (_path.CornerCount > 0) _remaining = Remaining(Transform.Position);
            return;
        }

        var t = Transform;
        var pos = t.Position;
        int last = _path.CornerCount - 1;
        while (_corner < last && FlatDistance(pos, _path[_corner]) <= MathF.Max(0.05f, Velocity.Length() * dt)) _corner++;
        var target = _path[_corner];
        _remaining = Remaining(pos);

        float wanted = _remaining <= _stoppingDistance ? 0f : _speed;
        // Brake so as to stop at the stopping distance: v² = 2 a s.
        float toStop = _remaining - _stoppingDistance;
        if (toStop > 0f && Acceleration > 0f) wanted = MathF.Min(wanted, MathF.Sqrt(2f * Acceleration * toStop) + 0.1f);
        var toTarget = new Vector3(target.X - pos.X, 0f, target.Z - pos.Z);
        var desired = Mathx.NormalizedOrZero(toTarget) * wanted;
        var velocity = Acceleration > 0f ? Mathx.MoveTowards(Velocity, desired, Acceleration * dt) : desired;
        var step = velocity * dt;
        float flat = toTarget.Length();
        if (_corner == last && step.Length() > flat) step = toTarget;

        var next = Constrain(pos, pos + step);
        Velocity = (next - pos) / dt;
        Velocity = new Vector3(Velocity.X, 0f, Velocity.Z);
        if (UpdateRotation && Velocity.LengthSquared() > 0.01f)
            t.Rotation = Quat.RotateTowards(t.Rotation, Quat.LookRotation(Velocity), AngularSpeed * dt);
        t.Position = next;
        _remaining = Remaining(next);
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
