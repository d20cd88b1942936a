using System.Numerics;
using Hollowmere.Engine.Maths;

namespace Hollowmere.Player;

/// <summary>Vector helpers the movement needs that the maths library lacks.</summary>
internal static class DirectionMath
{
    /// <summary>
    /// Spherical interpolation of directions: the angle turns by <paramref name="t"/> (clamped) and
    /// the length blends linearly. Opposite directions turn about a perpendicular axis, so a
    /// character told to face backwards still turns round instead of shrinking through zero.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Mathx.Clamp01(t);
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var na = a / la;
        var nb = b / lb;
        float dot = Math.Clamp(Vector3.Dot(na, nb), -1f, 1f);
        var rel = nb - na * dot;
        if (rel.LengthSquared() < 1e-12f)
        {
            if (dot > 0f) return Vector3.Lerp(a, b, t);
            rel = Vector3.Cross(na, MathF.Abs(na.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        }
        rel = Vector3.Normalize(rel);
        float theta = MathF.Acos(dot) * t;
        var dir = na * MathF.Cos(theta) + rel * MathF.Sin(theta);
        return dir * (la + (lb - la) * t);
    }

    /// <summary>Normalised, or zero when shorter than 1e-5.</summary>
    public static Vector3 NormalizedOrZero(Vector3 v)
    {
        float length = v.Length();
        return length <= 1e-5f ? Vector3.Zero : v / length;
    }
}
