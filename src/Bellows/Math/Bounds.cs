/*
 * Represents an axis-aligned box by its centre and half-size, and answers containment, overlap,
 * distance and ray queries on it. The corners are derived on demand, and edits that think in
 * corners go through SetMinMax, which turns them back into the stored pair. The queries read the
 * corners and leave the box unchanged. They expect extents of zero or more, and nothing here
 * enforces that.
 */
using System.Globalization;
using System.Numerics;

namespace Bellows;

// Axis-aligned box stored as centre and half-size.
public struct Bounds : IEquatable<Bounds>
{
    private Vector3 _center;
    private Vector3 _extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        _center = center;
        _extents = size * 0.5f;
    }

    public Vector3 center
    {
        readonly get => _center;
        set => _center = value;
    }

    public Vector3 extents
    {
        readonly get => _extents;
        set => _extents = value;
    }

    public Vector3 size
    {
        readonly get => _extents * 2f;
        set => _extents = value * 0.5f;
    }

    /// <summary>
    /// Setting one corner keeps the opposite one fixed, so both stored fields change. With corners
    /// at 0 and 4 on an axis, min = 2 gives extent 1 and centre 3.
    /// </summary>
    public Vector3 min
    {
        readonly get => _center - _extents;
        set => SetMinMax(value, max);
    }

    public Vector3 max
    {
        readonly get => _center + _extents;
        set => SetMinMax(min, value);
    }

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        // The extents come first because the centre is derived from them: corners 2 and 6 give
        // extent 2, then centre 4. Callers must pass min no greater than max on each axis, or the
        // extent goes negative and Contains rejects every point.
        _extents = (max - min) * 0.5f;
        _center = min + _extents;
    }

    /// <summary>
    /// Only grows the box. A default Bounds is a point at the origin, so growing from it keeps the
    /// origin inside; start from a box at the first point instead.
    /// </summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    public void Encapsulate(Bounds bounds) => SetMinMax(Vector3.Min(min, bounds.min), Vector3.Max(max, bounds.max));

    // Grows the size (not the extents) by amount on every axis.
    public void Expand(float amount) => _extents += new Vector3(amount * 0.5f);

    public readonly bool Contains(Vector3 point)
    {
        Vector3 lo = min, hi = max;
        return point.X >= lo.X && point.X <= hi.X
            && point.Y >= lo.Y && point.Y <= hi.Y
            && point.Z >= lo.Z && point.Z <= hi.Z;
    }

    // Touching faces count as intersecting.
    public readonly bool Intersects(Bounds other)
    {
        Vector3 lo = min, hi = max, otherLo = other.min, otherHi = other.max;
        return lo.X <= otherHi.X && hi.X >= otherLo.X
            && lo.Y <= otherHi.Y && hi.Y >= otherLo.Y
            && lo.Z <= otherHi.Z && hi.Z >= otherLo.Z;
    }

    /// <summary>
    /// A point inside the box comes back unchanged, which makes SqrDistance 0 there.
    /// </summary>
    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, min, max);

    public readonly float SqrDistance(Vector3 point) => Vector3.DistanceSquared(ClosestPoint(point), point);

    // Slab test. distance is in world units along the normalised direction; a ray starting inside
    // the box hits at distance 0.
    public readonly bool IntersectRay(Vector3 origin, Vector3 direction, out float distance)
    {
        distance = 0f;
        float len = direction.Length();
        if (len < 1e-12f)
        {
            return false;
        }

        Vector3 dir = direction / len;
        Vector3 lo = min, hi = max;
        // The interval starts as the whole line and each axis narrows it to the part inside that
        // slab.
        float tNear = float.NegativeInfinity;
        float tFar = float.PositiveInfinity;

        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis];
            float d = dir[axis];
            float a = lo[axis];
            float b = hi[axis];

            // Dividing by a component this small would give infinities or NaN, so the axis is
            // settled by position alone.
            if (MathF.Abs(d) < 1e-12f)
            {
                // Parallel to this slab: either always inside it or never.
                if (o < a || o > b)
                {
                    return false;
                }

                continue;
            }

            float t1 = (a - o) / d;
            float t2 = (b - o) / d;
            // A negative direction component reaches the upper face first, so the two crossings
            // are put in order.
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            tNear = MathF.Max(tNear, t1);
            tFar = MathF.Min(tFar, t2);
            if (tNear > tFar)
            {
                return false;
            }
        }

        // The whole overlap lies behind the origin.
        if (tFar < 0f)
        {
            return false;
        }

        distance = MathF.Max(tNear, 0f);
        return true;
    }

    public static bool operator ==(Bounds x, Bounds y) => x.Equals(y);

    public static bool operator !=(Bounds x, Bounds y) => !x.Equals(y);

    public readonly bool Equals(Bounds other) => _center.Equals(other._center) && _extents.Equals(other._extents);

    public override readonly bool Equals(object? obj) => obj is Bounds other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(_center, _extents);

    public override readonly string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "Center: ({0:F2}, {1:F2}, {2:F2}), Extents: ({3:F2}, {4:F2}, {5:F2})",
        _center.X, _center.Y, _center.Z, _extents.X, _extents.Y, _extents.Z);
}
