using System.Numerics;
using Hollowmere.Engine.Maths;

namespace Hollowmere.Engine.Imaging;

/// <summary>
/// Paints anti-aliased flat shapes into an <see cref="Image"/>: each shape is a signed distance
/// (negative inside) and a pixel is covered by how far inside it is, over one pixel of softness.
/// Coordinates are pixels from the top left; shapes are filled with one colour each.
/// </summary>
public sealed class Canvas(Image target)
{
    public Image Target { get; } = target;

    public void Clear(Color color)
    {
        for (int y = 0; y < Target.Height; y++)
            for (int x = 0; x < Target.Width; x++)
                Target.SetPixel(x, y, color);
    }

    public void Circle(Vector2 centre, float radius, Color color) =>
        Fill(centre - new Vector2(radius), centre + new Vector2(radius), color, p => Vector2.Distance(p, centre) - radius);

    /// <summary>A ring of the given thickness around a circle.</summary>
    public void Ring(Vector2 centre, float radius, float thickness, Color color) =>
        Fill(centre - new Vector2(radius + thickness), centre + new Vector2(radius + thickness), color,
            p => MathF.Abs(Vector2.Distance(p, centre) - radius) - thickness / 2f);

    public void Ellipse(Vector2 centre, Vector2 radii, Color color, float rotationDegrees = 0f)
    {
        float r = MathF.Max(radii.X, radii.Y);
        float c = MathF.Cos(-rotationDegrees * Quat.DEG_TO_RAD), s = MathF.Sin(-rotationDegrees * Quat.DEG_TO_RAD);
        Fill(centre - new Vector2(r), centre + new Vector2(r), color, p =>
        {
            var d = p - centre;
            var q = new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c) / radii;
            // Distance to a unit circle in the stretched space, brought back to pixels.
            float len = q.Length();
            return (len - 1f) * MathF.Min(radii.X, radii.Y);
        });
    }

    public void RoundedRect(Vector2 min, Vector2 max, float radius, Color color)
    {
        var centre = (min + max) / 2f;
        var half = (max - min) / 2f;
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        Fill(min, max, color, p =>
        {
            var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        });
    }

    /// <summary>A thick line with round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float thickness, Color color)
    {
        float r = thickness / 2f;
        Fill(Vector2.Min(a, b) - new Vector2(r), Vector2.Max(a, b) + new Vector2(r), color, p => SegmentDistance(p, a, b) - r);
    }

    /// <summary>A filled polygon (any winding, convex or not).</summary>
    public void Polygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3) return;
        var pts = points.ToArray();
        var min = pts[0];
        var max = pts[0];
        foreach (var p in pts)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        Fill(min, max, color, p =>
        {
            float d = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                d = MathF.Min(d, SegmentDistance(p, pts[j], pts[i]));
                if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y) &&
                    p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                    inside = !inside;
            }
            return inside ? -d : d;
        });
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float lenSq = ab.LengthSquared();
        float t = lenSq < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / lenSq, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private void Fill(Vector2 min, Vector2 max, Color color, Func<Vector2, float> signedDistance)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(min.X) - 1), y0 = Math.Max(0, (int)MathF.Floor(min.Y) - 1);
        int x1 = Math.Min(Target.Width - 1, (int)MathF.Ceiling(max.X) + 1), y1 = Math.Min(Target.Height - 1, (int)MathF.Ceiling(max.Y) + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = signedDistance(new Vector2(x + 0.5f, y + 0.5f));
                float coverage = Mathx.Clamp01(0.5f - d);
                if (coverage > 0f) Target.BlendPixel(x, y, color, coverage);
            }
    }
}
