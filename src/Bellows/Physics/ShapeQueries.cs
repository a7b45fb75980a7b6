using System.Numerics;

namespace Bellows.Physics;

/// <summary>
/// Exact overlap, contact and ray tests between world shapes. Spheres and capsules are both a segment
/// with a radius (a sphere's segment is a point), so they share one path; boxes are oriented and use
/// separating axes against each other. Touching counts as overlapping.
/// </summary>
internal static class ShapeQueries
{
    private const float Epsilon = 1e-6f;
    private const int SearchSteps = 20;
    private static readonly float s_golden = (MathF.Sqrt(5f) - 1f) * 0.5f;

    public static bool Contact(in WorldShape a, in WorldShape b, out ShapeContact contact)
    {
        if (a.Kind == ShapeKind.Box)
        {
            if (b.Kind == ShapeKind.Box) return BoxBox(a, b, out contact);
            // The box-round test reports its normal from the box, which is already a to b.
            return BoxRound(a, b, out contact);
        }
        if (b.Kind == ShapeKind.Box)
        {
            bool hit = BoxRound(b, a, out contact);
            contact.Normal = -contact.Normal;
            return hit;
        }
        return RoundRound(a, b, out contact);
    }

    public static bool Overlaps(in WorldShape a, in WorldShape b) => Contact(a, b, out _);

    // ---- round shapes (spheres and capsules) -------------------------------------------------

    private static bool RoundRound(in WorldShape a, in WorldShape b, out ShapeContact contact)
    {
        ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out var pa, out var pb);
        return SphereSphere(pa, a.Radius, pb, b.Radius, out contact);
    }

    private static bool SphereSphere(Vector3 ca, float ra, Vector3 cb, float rb, out ShapeContact contact)
    {
        contact = default;
        var d = cb - ca;
        float sq = d.LengthSquared();
        float sum = ra + rb;
        if (sq > sum * sum) return false;
        float dist = MathF.Sqrt(sq);
        contact.Normal = dist > Epsilon ? d / dist : Vector3.UnitY;
        contact.Depth = sum - dist;
        contact.Point = ca + contact.Normal * (ra - contact.Depth * 0.5f);
        return true;
    }

    /// <summary>Closest points of two segments (the classic clamped solve; either may be a point).</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1);
        float e = Vector3.Dot(d2, d2);
        float f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        if (len <= Epsilon) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * t;
    }

    // ---- boxes -------------------------------------------------------------------------------

    /// <summary>
    /// Signed distance from a point to the box (negative inside), with the direction out of the box
    /// at the nearest surface point.
    /// </summary>
    private static float BoxSignedDistance(in WorldShape box, Vector3 p, out Vector3 normal)
    {
        var l = box.ToBoxLocal(p);
        var h = box.HalfExtents;
        var clamped = Vector3.Clamp(l, -h, h);
        var outside = l - clamped;
        float sq = outside.LengthSquared();
        if (sq > Epsilon * Epsilon)
        {
            float dist = MathF.Sqrt(sq);
            var n = outside / dist;
            normal = box.AxisX * n.X + box.AxisY * n.Y + box.AxisZ * n.Z;
            return dist;
        }
        // Inside: the nearest face decides.
        float best = float.MaxValue;
        int axis = 0;
        for (int i = 0; i < 3; i++)
        {
            float gap = h[i] - MathF.Abs(l[i]);
            if (gap < best)
            {
                best = gap;
                axis = i;
            }
        }
        normal = box.BoxAxis(axis) * (l[axis] < 0f ? -1f : 1f);
        return -best;
    }

    /// <summary>
    /// How far a point in the box's frame is from the box: the squared distance outside, minus the
    /// depth inside. Not the distance itself, but rising and falling with it, which is all the search
    /// along a segment needs, and free of square roots.
    /// </summary>
    private static float LocalDistanceOrder(Vector3 l, Vector3 h)
    {
        var q = Vector3.Abs(l) - h;
        float outside = Vector3.Max(q, Vector3.Zero).LengthSquared();
        return outside > 0f ? outside : MathF.Max(q.X, MathF.Max(q.Y, q.Z));
    }

    /// <summary>A box against a sphere or capsule; the normal points from the box to the round shape.</summary>
    private static bool BoxRound(in WorldShape box, in WorldShape round, out ShapeContact contact)
    {
        contact = default;
        Vector3 p;
        if ((round.P1 - round.P0).LengthSquared() <= Epsilon)
        {
            p = round.P0;
        }
        else
        {
            // The signed distance to a convex box is convex along a line, so a golden-section search
            // finds the deepest (or nearest) point of the segment. It runs in the box's frame on a
            // measure that orders points as the distance does.
            var h = box.HalfExtents;
            var l0 = box.ToBoxLocal(round.P0);
            var l1 = box.ToBoxLocal(round.P1);
            float lo = 0f, hi = 1f;
            float x1 = hi - s_golden, x2 = s_golden;
            float f1 = LocalDistanceOrder(Vector3.Lerp(l0, l1, x1), h);
            float f2 = LocalDistanceOrder(Vector3.Lerp(l0, l1, x2), h);
            for (int i = 0; i < SearchSteps; i++)
            {
                if (f1 <= f2)
                {
                    hi = x2; x2 = x1; f2 = f1;
                    x1 = hi - s_golden * (hi - lo);
                    f1 = LocalDistanceOrder(Vector3.Lerp(l0, l1, x1), h);
                }
                else
                {
                    lo = x1; x1 = x2; f1 = f2;
                    x2 = lo + s_golden * (hi - lo);
                    f2 = LocalDistanceOrder(Vector3.Lerp(l0, l1, x2), h);
                }
            }
            float t = (lo + hi) * 0.5f;
            // The ends are candidates too: the search closes in on them only approximately.
            float best = LocalDistanceOrder(Vector3.Lerp(l0, l1, t), h);
            float d0 = LocalDistanceOrder(l0, h), d1 = LocalDistanceOrder(l1, h);
            if (d0 < best) { t = 0f; best = d0; }
            if (d1 < best) t = 1f;
            p = Vector3.Lerp(round.P0, round.P1, t);
        }
        float sd = BoxSignedDistance(box, p, out var normal);
        if (sd > round.Radius) return false;
        contact.Normal = normal;
        contact.Depth = round.Radius - sd;
        contact.Point = p - normal * sd;
        return true;
    }

    /// <summary>
    /// Separating axes of two oriented boxes: three face axes each and their nine cross products, worked
    /// in the first box's frame so each axis costs a few multiplications.
    /// </summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b, out ShapeContact contact)
    {
        contact = default;
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        for (int i = 0; i < 3; i++)
        {
            var ai = a.BoxAxis(i);
            for (int j = 0; j < 3; j++)
            {
                float v = Vector3.Dot(ai, b.BoxAxis(j));
                r[i * 3 + j] = v;
                // The small bias keeps near-parallel edges from producing a false separating axis.
                ar[i * 3 + j] = MathF.Abs(v) + 1e-6f;
            }
        }
        var between = b.Center - a.Center;
        Vector3 t = new(Vector3.Dot(between, a.AxisX), Vector3.Dot(between, a.AxisY), Vector3.Dot(between, a.AxisZ));
        Vector3 ea = a.HalfExtents, eb = b.HalfExtents;

        float bestDepth = float.MaxValue;
        Vector3 bestAxis = Vector3.UnitY;

        for (int i = 0; i < 3; i++)
        {
            float rb = eb.X * ar[i * 3] + eb.Y * ar[i * 3 + 1] + eb.Z * ar[i * 3 + 2];
            float overlap = ea[i] + rb - MathF.Abs(t[i]);
            if (overlap < 0f) return false;
            if (overlap < bestDepth)
            {
                bestDepth = overlap;
                bestAxis = t[i] < 0f ? -a.BoxAxis(i) : a.BoxAxis(i);
            }
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea.X * ar[j] + ea.Y * ar[3 + j] + ea.Z * ar[6 + j];
            float d = t.X * r[j] + t.Y * r[3 + j] + t.Z * r[6 + j];
            float overlap = ra + eb[j] - MathF.Abs(d);
            if (overlap < 0f) return false;
            if (overlap < bestDepth)
            {
                bestDepth = overlap;
                bestAxis = d < 0f ? -b.BoxAxis(j) : b.BoxAxis(j);
            }
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * ar[i2 * 3 + j] + ea[i2] * ar[i1 * 3 + j];
                float rb = eb[j1] * ar[i * 3 + j2] + eb[j2] * ar[i * 3 + j1];
                float d = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                float gap = ra + rb - MathF.Abs(d);
                if (gap < 0f) return false;
                // Parallel edges give no new axis; the face axes already cover them.
                float rij = r[i * 3 + j];
                float length = MathF.Sqrt(MathF.Max(0f, 1f - rij * rij));
                if (length < 1e-3f) continue;
                float overlap = gap / length;
                // Face axes win near-ties against edge axes: their contacts are the stable ones.
                if (overlap < bestDepth - 1e-4f)
                {
                    bestDepth = overlap;
                    var axis = Vector3.Cross(a.BoxAxis(i), b.BoxAxis(j)) / length;
                    bestAxis = d < 0f ? -axis : axis;
                }
            }
        }
        contact.Normal = bestAxis;
        contact.Depth = bestDepth;
        // The point of b deepest inside a, pulled back half the depth.
        var deepest = b.Center;
        for (int i = 0; i < 3; i++)
        {
            var ax = b.BoxAxis(i);
            deepest -= ax * (MathF.Sign(Vector3.Dot(ax, bestAxis)) * b.HalfExtents[i]);
        }
        contact.Point = deepest + bestAxis * (bestDepth * 0.5f);
        return true;
    }

    // ---- points ------------------------------------------------------------------------------

    /// <summary>The point of the shape nearest to <paramref name="p"/>; <paramref name="p"/> itself when inside.</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Box)
        {
            var l = Vector3.Clamp(s.ToBoxLocal(p), -s.HalfExtents, s.HalfExtents);
            return s.FromBoxLocal(l);
        }
        var c = ClosestOnSegment(p, s.P0, s.P1);
        var d = p - c;
        float len = d.Length();
        return len <= s.Radius ? p : c + d * (s.Radius / len);
    }

    // ---- rays --------------------------------------------------------------------------------

    /// <summary>
    /// The first surface crossing of a ray with a unit direction within <paramref name="maxDistance"/>.
    /// A ray that starts inside the shape does not hit it.
    /// </summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        bool hit = s.Kind switch
        {
            ShapeKind.Box => RayBox(s, origin, direction, out distance, out normal),
            _ => RayRound(s, origin, direction, out distance, out normal),
        };
        return hit && distance <= maxDistance;
    }

    private static bool RayBox(in WorldShape s, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var o = s.ToBoxLocal(origin);
        var d = new Vector3(Vector3.Dot(direction, s.AxisX), Vector3.Dot(direction, s.AxisY), Vector3.Dot(direction, s.AxisZ));
        var h = s.HalfExtents;
        float tNear = float.NegativeInfinity, tFar = float.PositiveInfinity;
        int nearAxis = -1;
        float nearSign = 0f;
        for (int i = 0; i < 3; i++)
        {
            if (MathF.Abs(d[i]) < 1e-12f)
            {
                if (o[i] < -h[i] || o[i] > h[i]) return false;
                continue;
            }
            float t1 = (-h[i] - o[i]) / d[i];
            float t2 = (h[i] - o[i]) / d[i];
            float sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            if (t1 > tNear)
            {
                tNear = t1;
                nearAxis = i;
                nearSign = sign;
            }
            tFar = MathF.Min(tFar, t2);
            if (tNear > tFar) return false;
        }
        if (nearAxis < 0 || tNear < 0f) return false;
        distance = tNear;
        normal = s.BoxAxis(nearAxis) * nearSign;
        return true;
    }

    private static bool RayRound(in WorldShape s, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        float r = s.Radius;
        if (Vector3.DistanceSquared(origin, ClosestOnSegment(origin, s.P0, s.P1)) < r * r) return false;
        float best = float.PositiveInfinity;
        var ba = s.P1 - s.P0;
        float baba = Vector3.Dot(ba, ba);
        if (baba > Epsilon)
        {
            // The side: a ray against the infinite cylinder, kept where it lands between the ends.
            var oa = origin - s.P0;
            float bard = Vector3.Dot(ba, direction);
            float baoa = Vector3.Dot(ba, oa);
            float rdoa = Vector3.Dot(direction, oa);
            float oaoa = Vector3.Dot(oa, oa);
            float a = baba - bard * bard;
            float b = baba * rdoa - baoa * bard;
            float c = baba * oaoa - baoa * baoa - r * r * baba;
            float h = b * b - a * c;
            if (a > Epsilon && h >= 0f)
            {
                float t = (-b - MathF.Sqrt(h)) / a;
                float y = baoa + t * bard;
                if (t >= 0f && y > 0f && y < baba) best = t;
            }
        }
        if (RaySphere(origin, direction, s.P0, r, out float t0) && t0 < best) best = t0;
        if (baba > Epsilon && RaySphere(origin, direction, s.P1, r, out float t1) && t1 < best) best = t1;
        if (float.IsPositiveInfinity(best)) return false;
        distance = best;
        var point = origin + direction * best;
        var n = point - ClosestOnSegment(point, s.P0, s.P1);
        float len = n.Length();
        normal = len > Epsilon ? n / len : -direction;
        return true;
    }

    private static bool RaySphere(Vector3 origin, Vector3 direction, Vector3 center, float radius, out float t)
    {
        t = 0f;
        var oc = origin - center;
        float b = Vector3.Dot(oc, direction);
        float c = Vector3.Dot(oc, oc) - radius * radius;
        float h = b * b - c;
        if (h < 0f) return false;
        t = -b - MathF.Sqrt(h);
        return t >= 0f;
    }
}
