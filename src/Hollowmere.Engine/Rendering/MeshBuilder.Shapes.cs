using System.Numerics;
using Hollowmere.Engine.Maths;

namespace Hollowmere.Engine.Rendering;

// Low-poly shapes. Each adds to the builder (through its placement) and returns it, so scenery
// can be chained and merged: builder.Cylinder(...).Cone(...).Build("Tree").
public sealed partial class MeshBuilder
{
    /// <summary>A box standing on <paramref name="bottomCenter"/>.</summary>
    public MeshBuilder Box(Vector3 bottomCenter, Vector3 size)
    {
        var h = size * 0.5f;
        var c = bottomCenter + new Vector3(0f, h.Y, 0f);
        Span<Vector3> v = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            v[i] = c + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        ReadOnlySpan<int> faces = [0, 1, 3, 2, 4, 6, 7, 5, 0, 4, 5, 1, 2, 3, 7, 6, 0, 2, 6, 4, 1, 5, 7, 3];
        for (int f = 0; f < 24; f += 4)
        {
            AddTriangleFacingAway(v[faces[f]], v[faces[f + 1]], v[faces[f + 2]], c);
            AddTriangleFacingAway(v[faces[f]], v[faces[f + 2]], v[faces[f + 3]], c);
        }
        return this;
    }

    /// <summary>A solid of revolution around the y axis: <paramref name="profile"/> holds (radius, height) pairs from bottom to top.</summary>
    public MeshBuilder Lathe(Vector3 bottomCenter, ReadOnlySpan<Vector2> profile, int segments, float startAngleDegrees = 0f)
    {
        if (profile.Length < 2) throw new ArgumentException("A lathe profile needs at least two points.", nameof(profile));
        segments = Math.Max(3, segments);
        float minY = profile[0].Y, maxY = profile[0].Y;
        for (int i = 1; i < profile.Length; i++)
        {
            minY = MathF.Min(minY, profile[i].Y);
            maxY = MathF.Max(maxY, profile[i].Y);
        }
        var axisMid = bottomCenter + new Vector3(0f, (minY + maxY) * 0.5f, 0f);
        float step = MathF.Tau / segments, start = startAngleDegrees * Quat.DEG_TO_RAD;
        for (int s = 0; s < segments; s++)
        {
            float a0 = start + s * step, a1 = a0 + step;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            for (int j = 0; j + 1 < profile.Length; j++)
            {
                var p0 = profile[j];
                var p1 = profile[j + 1];
                var v00 = bottomCenter + d0 * p0.X + new Vector3(0f, p0.Y, 0f);
                var v10 = bottomCenter + d1 * p0.X + new Vector3(0f, p0.Y, 0f);
                var v01 = bottomCenter + d0 * p1.X + new Vector3(0f, p1.Y, 0f);
                var v11 = bottomCenter + d1 * p1.X + new Vector3(0f, p1.Y, 0f);
                // Inside point: on the axis at the face's height, or the middle of the axis for flat rings (caps).
                var inside = MathF.Abs(p0.Y - p1.Y) < 1e-5f ? axisMid : bottomCenter + new Vector3(0f, (p0.Y + p1.Y) * 0.5f, 0f);
                AddTriangleFacingAway(v00, v10, v11, inside);
                AddTriangleFacingAway(v00, v11, v01, inside);
            }
        }
        return this;
    }

    /// <summary>A closed cylinder (or a tapered one when the radii differ) standing on <paramref name="bottomCenter"/>.</summary>
    public MeshBuilder Cylinder(Vector3 bottomCenter, float radius, float height, int segments = 8, float topRadius = -1f)
    {
        float top = topRadius < 0f ? radius : topRadius;
        return Lathe(bottomCenter, [new(0f, 0f), new(radius, 0f), new(top, height), new(0f, height)], segments);
    }

    public MeshBuilder Cone(Vector3 bottomCenter, float radius, float height, int segments = 8) =>
        Lathe(bottomCenter, [new(0f, 0f), new(radius, 0f), new(0f, height)], segments);

    /// <summary>A low-poly sphere with <paramref name="rings"/> bands from pole to pole.</summary>
    public MeshBuilder Sphere(Vector3 center, float radius, int segments = 10, int rings = 6)
    {
        rings = Math.Max(2, rings);
        Span<Vector2> profile = stackalloc Vector2[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float a = MathF.PI * i / rings;
            // The poles exactly on the axis, so their triangles close cleanly.
            float r = i == 0 || i == rings ? 0f : MathF.Sin(a) * radius;
            profile[i] = new Vector2(r, radius - MathF.Cos(a) * radius);
        }
        return Lathe(center - new Vector3(0f, radius, 0f), profile, segments);
    }

    /// <summary>A capsule standing on <paramref name="bottomCenter"/>: a cylinder with half-sphere ends.</summary>
    public MeshBuilder Capsule(Vector3 bottomCenter, float radius, float height, int segments = 10, int capRings = 3)
    {
        float body = MathF.Max(0f, height - 2f * radius);
        Span<Vector2> profile = stackalloc Vector2[2 * capRings + 2];
        int k = 0;
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI * 0.5f * i / capRings;
            profile[k++] = new Vector2(MathF.Sin(a) * radius, radius - MathF.Cos(a) * radius);
        }
        for (int i = capRings; i >= 0; i--)
        {
            float a = MathF.PI * 0.5f * i / capRings;
            profile[k++] = new Vector2(MathF.Sin(a) * radius, radius + body + MathF.Cos(a) * radius);
        }
        return Lathe(bottomCenter, profile, segments);
    }

    /// <summary>
    /// A prism: the outline (x, z points around a shape that is star-shaped about its centroid)
    /// raised by <paramref name="height"/> from <paramref name="bottomCenter"/>, with both caps.
    /// </summary>
    public MeshBuilder Extrude(Vector3 bottomCenter, ReadOnlySpan<Vector2> outline, float height)
    {
        if (outline.Length < 3) throw new ArgumentException("An outline needs at least three points.", nameof(outline));
        var centroid = Vector2.Zero;
        for (int i = 0; i < outline.Length; i++) centroid += outline[i];
        centroid /= outline.Length;
        var up = new Vector3(0f, height, 0f);
        var mid = bottomCenter + new Vector3(centroid.X, height * 0.5f, centroid.Y);
        var cb = bottomCenter + new Vector3(centroid.X, 0f, centroid.Y);
        for (int i = 0; i < outline.Length; i++)
        {
            var p0 = outline[i];
            var p1 = outline[(i + 1) % outline.Length];
            var a = bottomCenter + new Vector3(p0.X, 0f, p0.Y);
            var b = bottomCenter + new Vector3(p1.X, 0f, p1.Y);
            // Each side faces away from the axis through the centroid, at its own height.
            AddTriangleFacingAway(a, b, b + up, cb + up * 0.5f);
            AddTriangleFacingAway(a, b + up, a + up, cb + up * 0.5f);
            AddTriangleFacingAway(cb, a, b, mid);
            AddTriangleFacingAway(cb + up, a + up, b + up, mid);
        }
        return this;
    }

    /// <summary>A flat disc facing up, with a colour at the centre and another at the rim (soft shadows, water rings).</summary>
    public MeshBuilder Disc(Vector3 center, float radius, int segments, Color centerColor, Color rimColor)
    {
        segments = Math.Max(3, segments);
        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
            var p0 = center + new Vector3(MathF.Cos(a0) * radius, 0f, MathF.Sin(a0) * radius);
            var p1 = center + new Vector3(MathF.Cos(a1) * radius, 0f, MathF.Sin(a1) * radius);
            // Clockwise seen from above: centre, the later rim point, the earlier one.
            AddTriangle(center, p1, p0, centerColor, rimColor, rimColor);
        }
        return this;
    }

    /// <summary>
    /// A rock: a low sphere whose vertices are pushed in and out by noise, flattened where it
    /// meets the ground. The same seed always gives the same rock.
    /// </summary>
    public MeshBuilder Rock(Vector3 bottomCenter, float radius, int seed, float roughness = 0.35f, float squash = 0.7f, int segments = 7, int rings = 5)
    {
        int start = _positions.Count;
        var saved = Transform;
        Transform = Matrix4x4.Identity;
        Sphere(Vector3.Zero, 1f, segments, rings);
        Transform = saved;

        var center = bottomCenter + new Vector3(0f, radius * squash * 0.55f, 0f);
        for (int i = start; i < _positions.Count; i++)
        {
            var d = _positions[i];
            float n = Noise.Value3(d * 1.7f + new Vector3(seed * 3.1f), seed);
            var p = d * radius * (1f + n * roughness);
            p.Y *= squash;
            if (p.Y < -radius * squash * 0.55f) p.Y = -radius * squash * 0.55f; // sit flat on the ground
            _positions[i] = Vector3.Transform(center + p, Transform);
        }
        RefreshFaces(start);
        return this;
    }

    /// <summary>Recomputes the flat normals and top colours of the triangles added since <paramref name="start"/>, after their corners moved.</summary>
    private void RefreshFaces(int start)
    {
        for (int i = start; i + 2 < _positions.Count; i += 3)
        {
            var n = Vector3.Cross(_positions[i + 1] - _positions[i], _positions[i + 2] - _positions[i]);
            float len = n.Length();
            n = len < 1e-9f ? Vector3.UnitY : n / len;
            var col = TopColor is { } top && n.Y > TopThreshold ? top : Color;
            for (int k = 0; k < 3; k++)
            {
                _normals[i + k] = n;
                _colors[i + k] = col;
            }
        }
    }

    /// <summary>One mesh from many placed meshes: static scenery costs one draw instead of one per piece.</summary>
    public static Mesh Merge(string name, IReadOnlyList<(Mesh Mesh, Matrix4x4 Transform)> parts)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < parts.Count; i++) b.Append(parts[i].Mesh, parts[i].Transform);
        return b.Build(name);
    }
}
