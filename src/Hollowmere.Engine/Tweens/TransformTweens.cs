using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;

namespace Hollowmere.Engine.Tweens;

/// <summary>Moves to an end point in <c>jumps</c> arcs of the given height (world or local space).</summary>
public sealed class JumpTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _end;
    private readonly float _height;
    private readonly int _jumps;
    private readonly bool _local;
    private Vector3 _start;

    internal JumpTween(Transform transform, Vector3 end, float height, int jumps, float duration, bool local) : base(duration)
    {
        _transform = transform;
        _end = end;
        _height = height;
        _jumps = Math.Max(1, jumps);
        _local = local;
        SetTargetCore(transform);
    }

    protected override void CaptureStart() => _start = _local ? _transform.LocalPosition : _transform.Position;

    protected override void Apply(float eased, int loop)
    {
        var p = Vector3.Lerp(_start, _end, eased);
        // Each jump is a parabola from 0 up to the height and back down.
        float f = eased * _jumps;
        f -= MathF.Floor(f);
        if (eased >= 1f) f = 0f;
        p.Y += _height * 4f * f * (1f - f);
        if (_local) _transform.LocalPosition = p;
        else _transform.Position = p;
    }
}

public enum PunchKind { LocalPosition, Scale, LocalRotation }

/// <summary>
/// Shakes a value away from its start along the punch vector and back, in <c>vibrato</c> swings
/// that die down linearly; <c>elasticity</c> (0..1) is how far the swings go the other way.
/// </summary>
public sealed class PunchTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private readonly PunchKind _kind;
    private Vector3 _startVector;
    private Quaternion _startRotation;

    internal PunchTween(Transform transform, PunchKind kind, Vector3 punch, float duration, int vibrato, float elasticity) : base(duration)
    {
        _transform = transform;
        _kind = kind;
        _punch = punch;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Mathx.Clamp01(elasticity);
        SetTargetCore(transform);
        SetEaseCore(Ease.Linear, float.NaN, 0f);
    }

    /// <summary>The punch offset factor at progress t: starts and ends at 0.</summary>
    public static float Wave(float t, int vibrato, float elasticity)
    {
        if (t <= 0f || t >= 1f) return 0f;
        float s = MathF.Sin(t * vibrato * MathF.PI);
        if (s < 0f) s *= elasticity;
        return s * (1f - t);
    }

    protected override void CaptureStart()
    {
        _startVector = _kind == PunchKind.Scale ? _transform.LocalScale : _transform.LocalPosition;
        _startRotation = _transform.LocalRotation;
    }

    protected override void Apply(float eased, int loop)
    {
        var offset = _punch * Wave(eased, _vibrato, _elasticity);
        switch (_kind)
        {
            case PunchKind.Scale: _transform.LocalScale = _startVector + offset; break;
            case PunchKind.LocalPosition: _transform.LocalPosition = _startVector + offset; break;
            default: _transform.LocalRotation = _startRotation * Quat.Euler(offset); break;
        }
    }
}

/// <summary>
/// Adds a rotation (Euler degrees, any size, about the local axes) a bit at a time, so it adds up
/// with whatever else turns the object meanwhile.
/// </summary>
public sealed class RotateAddTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _euler;
    private Quaternion _applied = Quaternion.Identity;

    internal RotateAddTween(Transform transform, Vector3 euler, float duration) : base(duration)
    {
        _transform = transform;
        _euler = euler;
        SetTargetCore(transform);
    }

    protected override void CaptureStart() => _applied = Quaternion.Identity;

    protected override void Apply(float eased, int loop)
    {
        var now = Quat.Euler(_euler * eased);
        var step = Quaternion.Inverse(_applied) * now;
        _applied = now;
        _transform.LocalRotation = _transform.LocalRotation * step;
    }
}

/// <summary>Waits its duration and completes; the base of delayed calls.</summary>
public sealed class IntervalTween : Tween
{
    internal IntervalTween(float duration) : base(duration) { }
    protected override void CaptureStart() { }
    protected override void Apply(float eased, int loop) { }
}
