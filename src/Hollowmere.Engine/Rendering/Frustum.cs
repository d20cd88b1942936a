using System.Numerics;

namespace Hollowmere.Engine.Rendering;

/// <summary>The six planes of a camera's view volume, each (normal, distance) with the inside positive.</summary>
public readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <summary>Planes of a view-projection matrix in the row-vector convention (clip = v * M, OpenGL depth −w..w).</summary>
    public Frustum(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Normalize(c4 + c1);
        _right = Normalize(c4 - c1);
        _bottom = Normalize(c4 + c2);
        _top = Normalize(c4 - c2);
        _near = Normalize(c4 + c3);
        _far = Normalize(c4 - c3);
    }

    public bool Contains(Vector3 p) =>
        Side(_left, p) >= 0f && Side(_right, p) >= 0f && Side(_bottom, p) >= 0f &&
        Side(_top, p) >= 0f && Side(_near, p) >= 0f && Side(_far, p) >= 0f;

    /// <summary>False only when the box lies wholly outside one plane (boxes near corners may pass: that is safe for culling).</summary>
    public bool Intersects(in Bounds b) =>
        BoxIn(_left, b) && BoxIn(_right, b) && BoxIn(_bottom, b) && BoxIn(_top, b) && BoxIn(_near, b) && BoxIn(_far, b);

    private static bool BoxIn(Vector4 plane, in Bounds b)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        float r = b.Extents.X * MathF.Abs(n.X) + b.Extents.Y * MathF.Abs(n.Y) + b.Extents.Z * MathF.Abs(n.Z);
        return Vector3.Dot(n, b.Center) + plane.W + r >= 0f;
    }

    private static float Side(Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;

    private static Vector4 Normalize(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len < 1e-12f ? p : p / len;
    }
}
