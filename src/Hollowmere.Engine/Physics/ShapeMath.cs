/*
 * Answers geometric queries on WorldShape values and keeps no state between calls. Spheres and
 * capsules are handled as a core segment A–B grown by a radius (a sphere has A equal to B), so
 * their tests reduce to nearest points on cores compared with radii. Boxes are handled by moving
 * the query into the box's own frame, or by separating axes when two boxes meet. Penetration
 * rejects on bounds first and then picks a routine by the pair of kinds, while Raycast picks one
 * by the single kind. Box rotations must be unit quaternions, because the conjugate is used as the
 * inverse.
 */
using System.Numerics;

namespace Hollowmere.Engine.Physics;

/// <summary>Closest points, overlap, penetration and ray tests between world shapes.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Compared with plain lengths in some places and squared lengths in others; against a squared
    /// length it means about 0.001 units, not 0.000001.
    /// </summary>
    private const float EPSILON = 1e-6f;

    // ---- closest points ---------------------------------------------------------------------

    /// <summary>The point of the shape nearest to <paramref name="p"/>; <paramref name="p"/> itself when inside.</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Box) return ClosestOnBox(s, p);
        // A point within the radius is returned as is, so the division below runs only when len
        // exceeds a non-negative radius and cannot be by zero.
        var core = ClosestOnSegment(s.A, s.B, p);
        var d = p - core;
        float len = d.Length();
        return len <= s.Radius ? p : core + d * (s.Radius / len);
    }

    /// <summary>
    /// Projects p onto the line and clamps to the ends: 0 is a, 1 is b. For a = (0,0,0), b =
    /// (4,0,0), p = (3,2,0) this is 12 / 16 = 0.75. A segment of almost no length, such as a
    /// sphere's core, gives 0.
    /// </summary>
    public static float SegmentParameter(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        return len2 < EPSILON ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p) => a + (b - a) * SegmentParameter(a, b, p);

    /// <summary>
    /// Clamping in the box's frame leaves an inside point where it was, so callers see a distance
    /// near zero rather than a point on the surface.
    /// </summary>
    public static Vector3 ClosestOnBox(in WorldShape box, Vector3 p)
    {
        var local = ToBoxLocal(box, p);
        var h = box.HalfExtents;
        var clamped = Vector3.Clamp(local, -h, h);
        return box.A + Vector3.Transform(clamped, box.Rotation);
    }

    private static Vector3 ToBoxLocal(in WorldShape box, Vector3 p) => Vector3.Transform(p - box.A, Quaternion.Conjugate(box.Rotation));

    /// <summary>Closest points of two segments (Ericson, Real-Time Collision Detection 5.1.9).</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        // Spheres arrive here as segments of zero length; these branches keep a or e from being a
        // zero divisor.
        if (a <= EPSILON && e <= EPSILON) { s = t = 0f; }
        else if (a <= EPSILON) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= EPSILON) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments make denom vanish and have many equally near pairs, so s
                // starts at 0 and the steps below find the matching t.
                s = denom > EPSILON ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is clamped to an end, the earlier s no longer fits it, so s is solved
                // again for that fixed end point and clamped in turn.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// Closest points of a segment and a box, by alternating projections (both are convex, so this
    /// converges on the nearest pair); exact enough for contacts after a few rounds.
    /// </summary>
    public static void ClosestSegmentBox(Vector3 a, Vector3 b, in WorldShape box, out Vector3 onSegment, out Vector3 onBox)
    {
        // The starting guess is the segment point nearest the box centre.
        float t = SegmentParameter(a, b, box.A);
        onSegment = a + (b - a) * t;
        onBox = ClosestOnBox(box, onSegment);
        for (int i = 0; i < 6; i++)
        {
            float nt = SegmentParameter(a, b, onBox);
            // t is a fraction of the segment's length. Stopping before the assignment leaves
            // onSegment and onBox as a matching pair from the same t; a sphere stops on the first
            // round.
            if (MathF.Abs(nt - t) < 1e-5f) break;
            t = nt;
            onSegment = a + (b - a) * t;
            onBox = ClosestOnBox(box, onSegment);
        }
    }

    // ---- overlap and penetration ------------------------------------------------------------

    public static bool Overlaps(in WorldShape x, in WorldShape y) => Penetration(x, y, out _, out float depth) && depth >= 0f;

    /// <summary>
    /// Whether <paramref name="mover"/> touches <paramref name="other"/>; if so, the unit normal
    /// that pushes the mover out of the other shape and how far it must go.
    /// </summary>
    public static bool Penetration(in WorldShape mover, in WorldShape other, out Vector3 normal, out float depth)
    {
        normal = Vector3.UnitY;
        depth = 0f;
        if (!mover.BoundsOverlap(other)) return false;
        bool moverBox = mover.Kind == ShapeKind.Box, otherBox = other.Kind == ShapeKind.Box;
        if (moverBox && otherBox) return BoxBox(mover, other, out normal, out depth);
        if (moverBox)
        {
            // RoundedBox gives the normal from box to rounded shape; here the box is the mover, so
            // the normal is flipped to push the box out instead.
            bool hit = RoundedBox(other, mover, out normal, out depth);
            normal = -normal;
            return hit;
        }
        if (otherBox) return RoundedBox(mover, other, out normal, out depth);

        ClosestSegmentSegment(mover.A, mover.B, other.A, other.B, out var p, out var q);
        var d = p - q;
        float dist = d.Length();
        // Exact touching counts as contact with depth 0. Radii of 0.5 each with cores 0.8 apart
        // give a depth of 0.2.
        float reach = mover.Radius + other.Radius;
        if (dist > reach) return false;
        // Crossing or coincident cores give no direction to normalise, so the offset between
        // centres is used.
        normal = dist > EPSILON ? d / dist : FallbackNormal(mover.Centre - other.Centre);
        depth = reach - dist;
        return true;
    }

    /// <summary>A sphere or capsule against a box; the normal points from the box to the rounded shape.</summary>
    private static bool RoundedBox(in WorldShape rounded, in WorldShape box, out Vector3 normal, out float depth)
    {
        ClosestSegmentBox(rounded.A, rounded.B, box, out var p, out var q);
        var d = p - q;
        float dist = d.Length();
        if (dist > rounded.Radius) { normal = Vector3.UnitY; depth = 0f; return false; }
        if (dist > EPSILON)
        {
            normal = d / dist;
            depth = rounded.Radius - dist;
            return true;
        }
        // The core is inside the box: leave through the nearest face.
        var local = ToBoxLocal(box, p);
        var h = box.HalfExtents;
        // Distance from p to the nearer face on each axis. With half extents of 1, p at (0.7, 0,
        // 0.2) and radius 0.5, these are 0.3, 1 and 0.8, so the exit is +X with depth 0.3 + 0.5 =
        // 0.8. Ties go to X, then Y.
        float px = h.X - MathF.Abs(local.X), py = h.Y - MathF.Abs(local.Y), pz = h.Z - MathF.Abs(local.Z);
        Vector3 axis;
        float pen;
        if (px <= py && px <= pz) { axis = new Vector3(local.X >= 0f ? 1f : -1f, 0f, 0f); pen = px; }
        else if (py <= pz) { axis = new Vector3(0f, local.Y >= 0f ? 1f : -1f, 0f); pen = py; }
        else { axis = new Vector3(0f, 0f, local.Z >= 0f ? 1f : -1f); pen = pz; }
        normal = Vector3.Transform(axis, box.Rotation);
        depth = pen + rounded.Radius;
        return true;
    }

    /// <summary>Separating-axis test of two oriented boxes; the normal points from <paramref name="other"/> to <paramref name="mover"/>.</summary>
    private static bool BoxBox(in WorldShape mover, in WorldShape other, out Vector3 normal, out float depth)
    {
        Span<Vector3> axes = stackalloc Vector3[6];
        axes[0] = Vector3.Transform(Vector3.UnitX, mover.Rotation);
        axes[1] = Vector3.Transform(Vector3.UnitY, mover.Rotation);
        axes[2] = Vector3.Transform(Vector3.UnitZ, mover.Rotation);
        axes[3] = Vector3.Transform(Vector3.UnitX, other.Rotation);
        axes[4] = Vector3.Transform(Vector3.UnitY, other.Rotation);
        axes[5] = Vector3.Transform(Vector3.UnitZ, other.Rotation);
        var between = mover.A - other.A;
        normal = Vector3.UnitY;
        depth = float.MaxValue;
        // Axes 0 to 5 are the face normals, 6 to 14 the cross products of each mover edge with
        // each edge of the other box. For example, i = 10 crosses axes[1] with axes[4].
        for (int i = 0; i < 15; i++)
        {
            Vector3 axis = i < 6 ? axes[i] : Vector3.Cross(axes[(i - 6) / 3], axes[3 + (i - 6) % 3]);
            float len2 = axis.LengthSquared();
            // Nearly parallel edges have a cross product too short to normalise, and the face
            // normals already cover that direction.
            if (len2 < 1e-8f) continue;
            axis /= MathF.Sqrt(len2);
            float ra = Extent(mover.HalfExtents, axes[0], axes[1], axes[2], axis);
            float rb = Extent(other.HalfExtents, axes[3], axes[4], axes[5], axis);
            float dist = Vector3.Dot(between, axis);
            float overlap = ra + rb - MathF.Abs(dist);
            // One axis with a gap proves the boxes apart; an overlap of exactly 0 still counts as
            // touching.
            if (overlap < 0f) return false;
            // Face axes win ties over edge axes, which gives steadier resting contacts.
            if (overlap < depth - (i < 6 ? 0f : 1e-4f))
            {
                depth = overlap;
                // The axis may point either way; the sign of dist turns it from other towards
                // mover.
                normal = dist >= 0f ? axis : -axis;
            }
        }
        return true;
    }

    /// <summary>
    /// Half the length of the box's shadow on axis, which must be unit length, as must x, y and z.
    /// </summary>
    private static float Extent(Vector3 h, Vector3 x, Vector3 y, Vector3 z, Vector3 axis) =>
        h.X * MathF.Abs(Vector3.Dot(x, axis)) + h.Y * MathF.Abs(Vector3.Dot(y, axis)) + h.Z * MathF.Abs(Vector3.Dot(z, axis));

    /// <summary>
    /// Keeps the push horizontal; centres stacked one above the other fall back to X.
    /// </summary>
    private static Vector3 FallbackNormal(Vector3 d)
    {
        d.Y = 0f;
        return d.LengthSquared() > EPSILON ? Vector3.Normalize(d) : Vector3.UnitX;
    }

    /// <summary>The point of the shape lowest along <paramref name="n"/> (its support point in direction −n).</summary>
    public static Vector3 Support(in WorldShape s, Vector3 n)
    {
        if (s.Kind != ShapeKind.Box)
        {
            var end = Vector3.Dot(s.A, n) <= Vector3.Dot(s.B, n) ? s.A : s.B;
            // n must be unit length here, as it scales the radius.
            return end - n * s.Radius;
        }
        var local = Vector3.Transform(n, Quaternion.Conjugate(s.Rotation));
        var h = s.HalfExtents;
        // Takes the corner opposite n on each axis, with zero choosing the positive side. Straight
        // up on an unrotated box gives (h.X, -h.Y, h.Z), a corner and not the middle of the face.
        var corner = new Vector3(local.X > 0f ? -h.X : h.X, local.Y > 0f ? -h.Y : h.Y, local.Z > 0f ? -h.Z : h.Z);
        return s.A + Vector3.Transform(corner, s.Rotation);
    }

    // ---- rays -------------------------------------------------------------------------------

    /// <summary>First hit of the ray (unit direction) on the shape within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.UnitY;
        return s.Kind switch
        {
            ShapeKind.Box => RayBox(s, origin, dir, maxDistance, out distance, out normal),
            ShapeKind.Sphere => RaySphere(s.A, s.Radius, origin, dir, maxDistance, out distance, out normal),
            _ => RayCapsule(s, origin, dir, maxDistance, out distance, out normal),
        };
    }

    private static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 dir, float max, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.UnitY;
        var m = o - c;
        float b = Vector3.Dot(m, dir);
        float cc = m.LengthSquared() - r * r;
        // The origin is outside and the ray points away from the centre.
        if (cc > 0f && b > 0f) return false;
        // The quadratic's leading term is left out because dir has unit length. From 5 units away
        // straight at a sphere of radius 1: b = -5, cc = 24, disc = 1, so t = 4.
        float disc = b * b - cc;
        if (disc < 0f) return false;
        // An origin inside the sphere has a negative near root, which becomes a hit at distance 0.
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        if (t > max) return false;
        var n = o + dir * t - c;
        normal = n.LengthSquared() > EPSILON ? Vector3.Normalize(n) : -dir;
        return true;
    }

    private static bool RayCapsule(in WorldShape s, Vector3 o, Vector3 dir, float max, out float t, out Vector3 normal)
    {
        // Starts at the largest value so that the first hit wins the comparisons below; it is put
        // back to 0 on a miss.
        t = float.MaxValue;
        normal = Vector3.UnitY;
        bool hit = false;
        if (RaySphere(s.A, s.Radius, o, dir, max, out float ta, out var na)) { t = ta; normal = na; hit = true; }
        if (RaySphere(s.B, s.Radius, o, dir, max, out float tb, out var nb) && tb < t) { t = tb; normal = nb; hit = true; }

        // The side of the cylinder between the two end spheres.
        var axis = s.B - s.A;
        float len = axis.Length();
        if (len > EPSILON)
        {
            axis /= len;
            var m = o - s.A;
            // Removing the part along the axis turns the side into a circle test. dPerp is usually
            // shorter than 1, so a must stay in the formula.
            var dPerp = dir - axis * Vector3.Dot(dir, axis);
            var mPerp = m - axis * Vector3.Dot(m, axis);
            float a = dPerp.LengthSquared(), b = Vector3.Dot(mPerp, dPerp), c = mPerp.LengthSquared() - s.Radius * s.Radius;
            // A ray running along the axis can enter only through the end spheres.
            if (a > EPSILON)
            {
                float disc = b * b - a * c;
                if (disc >= 0f)
                {
                    float tc = MathF.Max(0f, (-b - MathF.Sqrt(disc)) / a);
                    float along = Vector3.Dot(m + dir * tc, axis);
                    // Outside 0 to len the infinite cylinder is not part of the capsule; the end
                    // spheres cover those regions.
                    if (tc <= max && tc < t && along >= 0f && along <= len)
                    {
                        t = tc;
                        var p = o + dir * tc;
                        var n = p - (s.A + axis * along);
                        normal = n.LengthSquared() > EPSILON ? Vector3.Normalize(n) : -dir;
                        hit = true;
                    }
                }
            }
        }
        if (!hit) t = 0f;
        return hit;
    }

    private static bool RayBox(in WorldShape s, Vector3 o, Vector3 dir, float max, out float t, out Vector3 normal)
    {
        var inv = Quaternion.Conjugate(s.Rotation);
        var lo = Vector3.Transform(o - s.A, inv);
        var ld = Vector3.Transform(dir, inv);
        var h = s.HalfExtents;
        // Starting tMax at max rejects boxes beyond reach, and starting tMin at 0 rejects boxes
        // behind the origin, both through the tMin > tMax test.
        float tMin = 0f, tMax = max;
        // Stays -1 when the ray starts inside the box; the hit is then at distance 0 with the
        // normal facing back along the ray.
        int axis = -1;
        float sign = 1f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? lo.X : i == 1 ? lo.Y : lo.Z;
            float di = i == 0 ? ld.X : i == 1 ? ld.Y : ld.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            // Parallel to this pair of faces, the ray must already lie between them, and dividing
            // by di is avoided.
            if (MathF.Abs(di) < EPSILON)
            {
                if (oi < -hi || oi > hi) { t = 0f; normal = Vector3.UnitY; return false; }
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            float s1 = -1f;
            // Keeps t1 as entry and t2 as exit. With oi = 5, di = -1, hi = 1 they come out as 6
            // and 4, so they swap and the entry face is the positive one.
            if (t1 > t2) { (t1, t2) = (t2, t1); s1 = 1f; }
            if (t1 > tMin) { tMin = t1; axis = i; sign = s1; }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) { t = 0f; normal = Vector3.UnitY; return false; }
        }
        t = tMin;
        var ln = axis switch { 0 => new Vector3(sign, 0f, 0f), 1 => new Vector3(0f, sign, 0f), 2 => new Vector3(0f, 0f, sign), _ => -ld };
        normal = Vector3.Transform(ln, s.Rotation);
        return true;
    }
}
