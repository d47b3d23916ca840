/*
 * Answers the physics questions about world-space cores: where two come closest, whether they
 * overlap, where the surface is nearest, and where a ray enters. Distances are measured between
 * bare points, segments and boxes, and the radii are added only afterwards, so one closest-point
 * routine serves spheres and capsules alike. Overlaps rejects by bounds first, then sends box
 * pairs to a separating-axis test and other pairs through Contact. Raycast picks a solver by kind,
 * and the capsule solver reuses the sphere solver for its round ends. No state is kept between
 * calls, but a core's bounds and axes must be current when it is passed in.
 */
using System.Numerics;

namespace Troopway.Platform.Physics;

/// <summary>Closest points, overlaps and ray hits between shape cores; everything here is allocation-free.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Mostly compared with squared lengths, so a segment shorter than about 3e-5 units is treated
    /// as a point.
    /// </summary>
    const float Epsilon = 1e-9f;

    /// <summary>
    /// Projects p onto the line through a and b, then clamps the fraction to the ends. With a =
    /// (0,0,0), b = (4,0,0) and p = (6,1,0), t is 24 / 16 = 1.5, clamped to 1, which gives b.
    /// </summary>
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        Vector3 ab = b - a;
        float d = Vector3.Dot(ab, ab);
        // A segment of no length would divide by zero below.
        if (d < Epsilon) return a;
        float t = Vector3.Dot(p - a, ab) / d;
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        return a + ab * t;
    }

    /// <summary>
    /// Finds the fractions s and t along the two segments that minimise their distance. Segments of
    /// near-zero length are handled first because the general formula divides by a and e.
    /// </summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon) { s = 0f; t = 0f; }
        else if (a <= Epsilon) { s = 0f; t = Clamp01(f / e); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon) { t = 0f; s = Clamp01(-c / a); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments have no unique closest pair and a denominator near zero, so s
                // starts at 0 and t is worked out from there.
                s = denom > Epsilon ? Clamp01((b * f - c * e) / denom) : 0f;
                t = (b * s + f) / e;
                // Once t has been clamped to an end, the earlier s no longer fits it and has to be
                // solved again for that end.
                if (t < 0f) { t = 0f; s = Clamp01(-c / a); }
                else if (t > 1f) { t = 1f; s = Clamp01((b - c) / a); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>Closest point of an oriented box to p; inside is true when p lies in the box.</summary>
    public static Vector3 ClosestOnBox(in ShapeCore box, Vector3 p, out bool inside)
    {
        Vector3 d = p - box.A;
        float lx = Vector3.Dot(d, box.AxisX), ly = Vector3.Dot(d, box.AxisY), lz = Vector3.Dot(d, box.AxisZ);
        Vector3 h = box.HalfExtents;
        // Half extents must not be negative, since Math.Clamp throws when its minimum exceeds its
        // maximum.
        float cx = Math.Clamp(lx, -h.X, h.X), cy = Math.Clamp(ly, -h.Y, h.Y), cz = Math.Clamp(lz, -h.Z, h.Z);
        // Exact comparison works here because Clamp returns an in-range value unchanged; a point
        // exactly on a face therefore counts as inside.
        inside = cx == lx && cy == ly && cz == lz;
        return box.A + box.AxisX * cx + box.AxisY * cy + box.AxisZ * cz;
    }

    /// <summary>For a point inside a box: the nearest face point, the outward normal there and the depth.</summary>
    static void PushOutOfBox(in ShapeCore box, Vector3 p, out Vector3 facePoint, out Vector3 normal, out float depth)
    {
        Vector3 d = p - box.A;
        float lx = Vector3.Dot(d, box.AxisX), ly = Vector3.Dot(d, box.AxisY), lz = Vector3.Dot(d, box.AxisZ);
        Vector3 h = box.HalfExtents;
        float dx = h.X - MathF.Abs(lx), dy = h.Y - MathF.Abs(ly), dz = h.Z - MathF.Abs(lz);
        // The shallowest axis wins, with ties going to Y, then X, then Z. In a box of half extents
        // 1, the local point (0.5, 0.5, 0) has depths 0.5, 0.5 and 1, so it is pushed out along Y.
        if (dy <= dx && dy <= dz)
        {
            float s = ly >= 0f ? 1f : -1f;
            normal = box.AxisY * s; depth = dy; facePoint = p + normal * dy;
        }
        else if (dx <= dz)
        {
            float s = lx >= 0f ? 1f : -1f;
            normal = box.AxisX * s; depth = dx; facePoint = p + normal * dx;
        }
        else
        {
            float s = lz >= 0f ? 1f : -1f;
            normal = box.AxisZ * s; depth = dz; facePoint = p + normal * dz;
        }
    }

    /// <summary>
    /// Closest features of a point or segment core <paramref name="a"/> and any core <paramref name="b"/>:
    /// the point on b, the normal from b towards a and the distance between the cores (negative when a's core is inside box b).
    /// </summary>
    public static void Contact(in ShapeCore a, in ShapeCore b, out Vector3 pointOnB, out Vector3 normal, out float distance)
    {
        Vector3 pa, pb;
        // Core a must be a point or segment: a box passed as a would be measured from its centre
        // only. Overlaps swaps its arguments to respect this.
        switch (b.Kind)
        {
            case ShapeKind.Point:
                pb = b.A;
                pa = a.Kind == ShapeKind.Segment ? ClosestOnSegment(a.A, a.B, pb) : a.A;
                break;
            case ShapeKind.Segment:
                if (a.Kind == ShapeKind.Segment) ClosestSegmentSegment(a.A, a.B, b.A, b.B, out pa, out pb);
                else { pa = a.A; pb = ClosestOnSegment(b.A, b.B, pa); }
                break;
            default:
            {
                bool inside;
                if (a.Kind == ShapeKind.Segment)
                {
                    // Alternating projections converge on the closest pair of two convex sets.
                    pa = ClosestOnSegment(a.A, a.B, b.A);
                    pb = ClosestOnBox(b, pa, out inside);
                    // At most six rounds bound the cost. The loop ends sooner when the segment
                    // point moves less than 1e-6 units or lands in the box, where the outside
                    // distance no longer applies.
                    for (int k = 0; k < 6 && !inside; k++)
                    {
                        Vector3 next = ClosestOnSegment(a.A, a.B, pb);
                        if (Vector3.DistanceSquared(next, pa) < 1e-12f) break;
                        pa = next;
                        pb = ClosestOnBox(b, pa, out inside);
                    }
                }
                else
                {
                    pa = a.A;
                    pb = ClosestOnBox(b, pa, out inside);
                }
                // Inside the box pa and pb coincide, so their difference gives no direction; the
                // nearest face supplies the normal, and the depth is measured from pa.
                if (inside)
                {
                    PushOutOfBox(b, pa, out pointOnB, out normal, out float depth);
                    distance = -depth;
                    return;
                }
                break;
            }
        }
        Vector3 diff = pa - pb;
        float len = diff.Length();
        pointOnB = pb;
        // A shorter difference is too small to give a reliable direction when divided by its
        // length.
        if (len > 1e-6f)
        {
            normal = diff / len;
            distance = len;
            return;
        }
        // Coincident cores: part them along the line between their centres, sideways first.
        Vector3 away = a.Center - b.Center;
        // Dropping the height keeps the parting direction horizontal; if the centres are stacked
        // or equal, the X axis stands in.
        away.Y = 0f;
        normal = away.LengthSquared() > 1e-10f ? Vector3.Normalize(away) : Vector3.UnitX;
        distance = 0f;
    }

    /// <summary>True when two inflated cores touch or overlap.</summary>
    public static bool Overlaps(in ShapeCore a, in ShapeCore b)
    {
        // Cheap rejection on the stored bounds, which already include the radius. Bounds that
        // merely touch go on to the exact test.
        if (a.Max.X < b.Min.X || a.Min.X > b.Max.X || a.Max.Y < b.Min.Y || a.Min.Y > b.Max.Y || a.Max.Z < b.Min.Z || a.Min.Z > b.Max.Z)
            return false;
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxesOverlap(a, b);
        float d;
        if (a.Kind == ShapeKind.Box) Contact(b, a, out _, out _, out d);
        else Contact(a, b, out _, out _, out d);
        // A negative distance from inside a box passes as well. Spheres of radius 0.5 and 1 with
        // centres 1.5 apart just touch and count as overlapping.
        return d <= a.Radius + b.Radius;
    }

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    static bool BoxesOverlap(in ShapeCore a, in ShapeCore b)
    {
        Vector3 t = b.A - a.A;
        // Two boxes are apart only if some axis separates them, and the candidates are the three
        // face axes of each plus the nine cross products of their edges.
        if (Separated(a, b, t, a.AxisX) || Separated(a, b, t, a.AxisY) || Separated(a, b, t, a.AxisZ)) return false;
        if (Separated(a, b, t, b.AxisX) || Separated(a, b, t, b.AxisY) || Separated(a, b, t, b.AxisZ)) return false;
        for (int i = 0; i < 3; i++)
        {
            Vector3 ai = i == 0 ? a.AxisX : i == 1 ? a.AxisY : a.AxisZ;
            for (int j = 0; j < 3; j++)
            {
                Vector3 bj = j == 0 ? b.AxisX : j == 1 ? b.AxisY : b.AxisZ;
                Vector3 axis = Vector3.Cross(ai, bj);
                // Nearly parallel edges give a cross product whose direction is mostly rounding
                // error; the face axes already cover that case.
                if (axis.LengthSquared() < 1e-8f) continue;
                if (Separated(a, b, t, axis)) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Compares the centre distance along the axis with the sum of both boxes' projected half
    /// sizes. The axis need not be unit length, because both sides scale with it. The strict
    /// comparison makes touching boxes overlap.
    /// </summary>
    static bool Separated(in ShapeCore a, in ShapeCore b, Vector3 t, Vector3 axis)
    {
        float ra = a.HalfExtents.X * MathF.Abs(Vector3.Dot(a.AxisX, axis)) + a.HalfExtents.Y * MathF.Abs(Vector3.Dot(a.AxisY, axis)) + a.HalfExtents.Z * MathF.Abs(Vector3.Dot(a.AxisZ, axis));
        float rb = b.HalfExtents.X * MathF.Abs(Vector3.Dot(b.AxisX, axis)) + b.HalfExtents.Y * MathF.Abs(Vector3.Dot(b.AxisY, axis)) + b.HalfExtents.Z * MathF.Abs(Vector3.Dot(b.AxisZ, axis));
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb;
    }

    /// <summary>Closest point on the surface of (or inside) an inflated core.</summary>
    public static Vector3 ClosestPoint(in ShapeCore s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Box) return ClosestOnBox(s, p, out _);
        Vector3 c = s.Kind == ShapeKind.Segment ? ClosestOnSegment(s.A, s.B, p) : s.A;
        Vector3 d = p - c;
        float len = d.Length();
        // Points within the radius are returned as they are, which also avoids dividing by a zero
        // length at the centre.
        return len <= s.Radius ? p : c + d * (s.Radius / len);
    }

    /// <summary>First entry of a ray (unit direction) into a core; rays starting inside report nothing.</summary>
    public static bool Raycast(in ShapeCore s, Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Point: return RaySphere(origin, dir, s.A, s.Radius, maxDistance, out t, out normal);
            case ShapeKind.Segment: return RayCapsule(origin, dir, s.A, s.B, s.Radius, maxDistance, out t, out normal);
            default: return RayBox(s, origin, dir, maxDistance, out t, out normal);
        }
    }

    /// <summary>
    /// Solves t² + 2bt + cc = 0 for the nearer root, which relies on d being a unit vector. From
    /// the origin along +X to a sphere at (5,0,0) of radius 1: b = -5, cc = 24, disc = 1, so t = 4
    /// and the normal is -X.
    /// </summary>
    static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f; normal = default;
        Vector3 m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = Vector3.Dot(m, m) - r * r;
        // A start inside or on the surface is no entry; after that, a positive b means the ray is
        // heading away.
        if (cc <= 0f) return false;
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0f) t = 0f;
        if (t > maxDistance) return false;
        normal = Vector3.Normalize(o + d * t - c);
        return true;
    }

    /// <summary>
    /// Takes the earliest hit among the cylindrical side and the two end spheres.
    /// </summary>
    static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f; normal = default;
        if (Vector3.DistanceSquared(ClosestOnSegment(a, b, o), o) <= r * r) return false;
        Vector3 ab = b - a;
        float abab = Vector3.Dot(ab, ab);
        float best = float.PositiveInfinity;
        Vector3 bestNormal = default;
        if (abab > Epsilon)
        {
            Vector3 ao = o - a;
            float abd = Vector3.Dot(ab, d), abao = Vector3.Dot(ab, ao);
            // The quadratic is multiplied through by abab to avoid normalising the axis. A qa near
            // zero means the ray runs parallel to the axis, so only the end spheres can be
            // entered.
            float qa = abab - abd * abd;
            float qb = abab * Vector3.Dot(ao, d) - abd * abao;
            float qc = abab * Vector3.Dot(ao, ao) - abao * abao - r * r * abab;
            if (MathF.Abs(qa) > Epsilon)
            {
                float disc = qb * qb - qa * qc;
                if (disc >= 0f)
                {
                    float tc = (-qb - MathF.Sqrt(disc)) / qa;
                    float y = abao + tc * abd;
                    // y is the hit's projection on ab, from 0 at a to abab at b; outside that
                    // range the infinite cylinder was hit beyond the capsule's ends.
                    if (tc >= 0f && y > 0f && y < abab)
                    {
                        best = tc;
                        Vector3 hit = o + d * tc;
                        bestNormal = Vector3.Normalize(hit - (a + ab * (y / abab)));
                    }
                }
            }
        }
        if (RaySphere(o, d, a, r, maxDistance, out float ts, out Vector3 ns) && ts < best) { best = ts; bestNormal = ns; }
        if (RaySphere(o, d, b, r, maxDistance, out ts, out ns) && ts < best) { best = ts; bestNormal = ns; }
        // The infinity check is needed separately, since an infinite maxDistance would let a miss
        // through the comparison.
        if (float.IsPositiveInfinity(best) || best > maxDistance) return false;
        t = best; normal = bestNormal;
        return true;
    }

    /// <summary>
    /// Clips the ray against the three pairs of faces and keeps the latest entry and earliest exit.
    /// For half extents 1 and a ray from (-5,0,0) along +X, the X pair gives 4 and 6, so t is 4
    /// with normal -X.
    /// </summary>
    static bool RayBox(in ShapeCore box, Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f; normal = default;
        Vector3 rel = o - box.A;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        Vector3 enterNormal = default;
        for (int i = 0; i < 3; i++)
        {
            Vector3 axis = i == 0 ? box.AxisX : i == 1 ? box.AxisY : box.AxisZ;
            float h = i == 0 ? box.HalfExtents.X : i == 1 ? box.HalfExtents.Y : box.HalfExtents.Z;
            float lo = Vector3.Dot(rel, axis), ld = Vector3.Dot(d, axis);
            // A ray parallel to these faces never crosses them: it misses if it starts outside the
            // pair, otherwise the pair sets no limit.
            if (MathF.Abs(ld) < 1e-12f)
            {
                if (lo < -h || lo > h) return false;
                continue;
            }
            float t1 = (-h - lo) / ld, t2 = (h - lo) / ld;
            Vector3 n1 = -axis;
            // A ray running against the axis enters through the positive face, so the times and
            // the normal both switch.
            if (t1 > t2) { (t1, t2) = (t2, t1); n1 = axis; }
            if (t1 > tMin) { tMin = t1; enterNormal = n1; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        // A negative entry time means the ray starts inside or the box lies behind it.
        if (tMin < 0f || tMin > maxDistance) return false;
        t = tMin; normal = enterNormal;
        return true;
    }

    static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
}
