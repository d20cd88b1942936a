using System.Numerics;

namespace Hollowmere.Engine.UI;

/// <summary>An axis-aligned rectangle with y growing upward: (X, Y) is the bottom-left corner.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public static UiRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>Inside or on the edge.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>Shrinks each side by its inset (left, bottom, right, top); never below zero size.</summary>
    public UiRect Inset(float left, float bottom, float right, float top)
    {
        float w = MathF.Max(0f, Width - left - right), h = MathF.Max(0f, Height - bottom - top);
        return new UiRect(X + left, Y + bottom, w, h);
    }

    public UiRect Intersect(UiRect other)
    {
        var min = Vector2.Max(Min, other.Min);
        var max = Vector2.Max(min, Vector2.Min(Max, other.Max));
        return FromMinMax(min, max);
    }
}
