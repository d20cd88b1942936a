/*
 * Interpolates values of several types through one generic tween, which leaves arithmetic to a
 * stateless IValueMath<T> singleton passed in by the manager's To factories. CaptureStart must run
 * before Apply, since it fixes the two endpoints that Apply interpolates between. Apply then turns
 * an eased fraction and a loop index into a value and hands it to the setter.
 */
using System.Numerics;
using Hollowmere.Engine.Maths;

namespace Hollowmere.Engine.Tweens;

/// <summary>How a tweened value type is interpolated and offset.</summary>
public interface IValueMath<T>
{
    /// <summary>
    /// The float, vector and colour versions do not clamp t, so an ease that overshoots carries
    /// through: from 10 to 20 at t = 1.1 gives 21.
    /// </summary>
    T Lerp(T a, T b, float t);
    T Add(T a, T b);
    T Subtract(T a, T b);
}

internal sealed class FloatMath : IValueMath<float>
{
    public static readonly FloatMath Instance = new();
    public float Lerp(float a, float b, float t) => a + (b - a) * t;
    public float Add(float a, float b) => a + b;
    public float Subtract(float a, float b) => a - b;
}

internal sealed class Vector2Math : IValueMath<Vector2>
{
    public static readonly Vector2Math Instance = new();
    public Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
}

internal sealed class Vector3Math : IValueMath<Vector3>
{
    public static readonly Vector3Math Instance = new();
    public Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
}

internal sealed class ColorMath : IValueMath<Color>
{
    public static readonly ColorMath Instance = new();
    public Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
    public Color Add(Color a, Color b) => a + b;
    public Color Subtract(Color a, Color b) => a - b;
}

internal sealed class QuaternionMath : IValueMath<Quaternion>
{
    public static readonly QuaternionMath Instance = new();
    public Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);
    /// <summary>
    /// Order matters: the product applies a first, then b. Subtract matches it, so Add(start,
    /// Subtract(end, start)) gives end again.
    /// </summary>
    public Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(b * a);
    public Quaternion Subtract(Quaternion a, Quaternion b) => Quaternion.Normalize(a * Quaternion.Inverse(b));
}

/// <summary>
/// Tweens a value read and written through a getter and a setter, from the value at start (or a
/// given one) to an end value, optionally relative to the start.
/// </summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly IValueMath<T> _math;
    private T _start = default!;
    /// <summary>
    /// Holds the offset for a relative tween until CaptureStart replaces it with the absolute end,
    /// so EndValue changes meaning at that point.
    /// </summary>
    private T _end;
    private bool _relative;
    /// <summary>
    /// A separate flag, because default(T) is itself a valid value to start from.
    /// </summary>
    private bool _hasFrom;
    private T _from = default!;

    internal ValueTween(Func<T> getter, Action<T> setter, T end, float duration, IValueMath<T> math) : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        _math = math;
    }

    public T StartValue => _start;
    public T EndValue => _end;

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public ValueTween<T> SetRelative(bool relative = true)
    {
        _relative = relative;
        return this;
    }

    /// <summary>Starts from <paramref name="from"/> instead of the current value, written at once.</summary>
    public ValueTween<T> From(T from)
    {
        _hasFrom = true;
        _from = from;
        _setter(from);
        return this;
    }

    protected override void CaptureStart()
    {
        _start = _hasFrom ? _from : _getter();
        // With a start of 2 and an offset of 3, the end becomes 5; a value given to From counts as
        // the start here.
        if (_relative) _end = _math.Add(_start, _end);
    }

    protected override void Apply(float eased, int loop)
    {
        var value = _math.Lerp(_start, _end, eased);
        if (LoopType == LoopType.Incremental && loop > 0)
        {
            // Each finished loop shifts the value by the full start-to-end step: from 0 to 10,
            // loop 2 at eased 0.5 gives 5 + 10 + 10 = 25.
            var step = _math.Subtract(_end, _start);
            for (int i = 0; i < loop; i++) value = _math.Add(value, step);
        }
        _setter(value);
    }
}
