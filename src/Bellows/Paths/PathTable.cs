using System.Numerics;

namespace Bellows.Paths;

/// <summary>
/// The evaluated form of a path: every segment as one cubic Bezier (whatever the interpolation), and an
/// arc-length table of evenly spaced parameter samples with their cumulative distance and position.
/// Evaluation by distance is a binary search in the table and one cubic evaluation.
/// </summary>
internal sealed class PathTable
{
    // Parameter intervals per curved segment. Each interval's length is integrated with Gauss-Legendre,
    // so the total is near exact; inside an interval distance maps back to the parameter through a cubic
    // Hermite. Where the speed changes too fast for the Hermite to follow (next to a handle of no length,
    // or round the tight turns of a closed Catmull-Rom path), the build marks the interval and its
    // look-ups correct the Hermite's guess against the integrated length, so equal distance steps stay
    // equal to well within a tenth of a percent everywhere, and the plain intervals cost nothing more.
    public const int CurvedIntervals = 32;

    // How far the Hermite's rate of distance over requested distance may stray from one before an
    // interval is corrected at look-up, and the fractions of an interval where that is checked.
    private const float RateTolerance = 2e-4f;
    private const int RateChecks = 8;

    private Vector3[] _controls = [];
    private Vector3[] _inHandles = [];
    private Vector3[] _outHandles = [];
    private float[] _distances = [];
    private Vector3[] _positions = [];
    private float[] _slopes = [];
    private bool[] _refine = [];
    private Vector3[] _boundsMin = [];
    private Vector3[] _boundsMax = [];
    private Vector3 _single;

    public int SegmentCount { get; private set; }

    public int PointCount { get; private set; }

    public bool Closed { get; private set; }

    /// <summary>Parameter intervals per segment.</summary>
    public int Intervals { get; private set; } = 1;

    public float Length { get; private set; }

    public Vector3 InHandle(int point) => _inHandles[point];

    public Vector3 OutHandle(int point) => _outHandles[point];

    public void Build(List<Vector3> points, List<PathHandle> handles, PathInterpolation interpolation, bool closed)
    {
        int n = points.Count;
        PointCount = n;
        Closed = closed;
        _single = n > 0 ? points[0] : Vector3.Zero;
        EnsureSize(ref _inHandles, n);
        EnsureSize(ref _outHandles, n);
        int segments = n < 2 ? 0 : closed ? n : n - 1;
        SegmentCount = segments;
        EnsureSize(ref _controls, segments * 4);

        switch (interpolation)
        {
            case PathInterpolation.Linear: BuildLinear(points); break;
            case PathInterpolation.CatmullRom: BuildCatmullRom(points, closed); break;
            default: BuildBezier(points, handles, closed); break;
        }
        if (n > 0)
        {
            DeriveHandles(points, closed);
            KeepOuterHandles(handles, interpolation, closed);
        }

        Intervals = interpolation == PathInterpolation.Linear ? 1 : CurvedIntervals;
        int samples = segments * Intervals + 1;
        EnsureSize(ref _distances, samples);
        EnsureSize(ref _positions, samples);
        EnsureSize(ref _slopes, (samples - 1) * 2);
        EnsureSize(ref _refine, samples - 1);
        EnsureSize(ref _boundsMin, segments);
        EnsureSize(ref _boundsMax, segments);
        _distances[0] = 0f;
        _positions[0] = _single;
        double total = 0;
        int k = 1;
        for (int s = 0; s < segments; s++)
        {
            int c = s * 4;
            var (c0, c1, c2, c3) = (_controls[c], _controls[c + 1], _controls[c + 2], _controls[c + 3]);
            // A cubic lies inside the hull of its control points, and so do the chords between its samples.
            _boundsMin[s] = Vector3.Min(Vector3.Min(c0, c1), Vector3.Min(c2, c3));
            _boundsMax[s] = Vector3.Max(Vector3.Max(c0, c1), Vector3.Max(c2, c3));
            for (int i = 0; i < Intervals; i++, k++)
            {
                float ta = (float)i / Intervals, tb = (float)(i + 1) / Intervals;
                double span = Cubic.ArcLength(c0, c1, c2, c3, ta, tb);
                // Slopes of parameter over distance at both ends, for the Hermite inversion in Locate.
                _slopes[(k - 1) * 2] = Slope(span, Cubic.Derivative(c0, c1, c2, c3, ta).Length(), tb - ta);
                _slopes[(k - 1) * 2 + 1] = Slope(span, Cubic.Derivative(c0, c1, c2, c3, tb).Length(), tb - ta);
                bool refine = Intervals > 1 && !HermiteFollows(c0, c1, c2, c3, ta, tb, span, _slopes[(k - 1) * 2], _slopes[(k - 1) * 2 + 1]);
                // A speed that changes this fast also needs a finer sum of the length to stay true.
                if (refine) span = FineArcLength(c0, c1, c2, c3, ta, tb);
                _refine[k - 1] = refine;
                total += span;
                _distances[k] = (float)total;
                _positions[k] = i + 1 == Intervals ? c3 : Cubic.Point(c0, c1, c2, c3, tb);
            }
        }
        Length = (float)total;
    }

    // ---- evaluation ------------------------------------------------------------------------------

    /// <summary>Local position and unnormalised derivative at a distance already within [0, Length].</summary>
    public void Evaluate(float distance, out Vector3 position, out Vector3 derivative)
    {
        if (SegmentCount == 0)
        {
            position = _single;
            derivative = Vector3.Zero;
            return;
        }
        Locate(distance, out int segment, out float t, out int interval);
        int c = segment * 4;
        Cubic.PointAndDerivative(_controls[c], _controls[c + 1], _controls[c + 2], _controls[c + 3], t, out position, out derivative);
        if (derivative.LengthSquared() < 1e-12f)
        {
            // A cusp or a doubled control point: the chord of the surrounding interval still points the way.
            derivative = _positions[interval + 1] - _positions[interval];
            if (derivative.LengthSquared() < 1e-12f) derivative = _controls[c + 3] - _controls[c];
        }
    }

    private void Locate(float distance, out int segment, out float t, out int interval)
    {
        var d = _distances;
        // Largest i with d[i] <= distance, within the intervals.
        int lo = 0, hi = SegmentCount * Intervals - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (d[mid] <= distance) lo = mid; else hi = mid - 1;
        }
        interval = lo;
        float span = d[lo + 1] - d[lo];
        float f = span > 0f ? (distance - d[lo]) / span : 0f;
        if (f > 1f) f = 1f; else if (f < 0f) f = 0f;
        // The speed changes across an interval; a cubic Hermite through the end slopes follows it, where a
        // straight line would leave the spacing of equal distance steps uneven by a percent or so.
        float m0 = _slopes[lo * 2], m1 = _slopes[lo * 2 + 1];
        float f2 = f * f, f3 = f2 * f;
        f = (f3 - 2f * f2 + f) * m0 + (3f * f2 - 2f * f3) + (f3 - f2) * m1;
        segment = lo / Intervals;
        t = (lo - segment * Intervals + f) / Intervals;
        if (_refine[lo]) t = Refine(segment, lo - segment * Intervals, t, distance - d[lo]);
    }

    /// <summary>
    /// Whether the Hermite inversion keeps equal distance steps equal inside one interval: the rate at
    /// which it moves along the curve per unit of requested distance, checked across the interval.
    /// </summary>
    private static bool HermiteFollows(Vector3 c0, Vector3 c1, Vector3 c2, Vector3 c3, float ta, float tb, double span, float m0, float m1)
    {
        if (span <= 1e-9) return true;
        float dt = tb - ta;
        for (int j = 0; j <= RateChecks; j++)
        {
            float f = (float)j / RateChecks;
            float f2 = f * f;
            // d(Hermite)/df, in the interval's own parameter.
            float slope = (3f * f2 - 4f * f + 1f) * m0 + (6f * f - 6f * f2) + (3f * f2 - 2f * f) * m1;
            float h = (f2 * f - 2f * f2 + f) * m0 + (3f * f2 - 2f * f2 * f) + (f2 * f - f2) * m1;
            float speed = Cubic.Derivative(c0, c1, c2, c3, ta + dt * h).Length();
            double rate = speed * slope * dt / span;
            if (Math.Abs(rate - 1.0) > RateTolerance) return false;
        }
        return true;
    }

    /// <summary>
    /// Corrects the parameter at <paramref name="into"/> past the start of a marked interval against
    /// the integrated length: Newton steps on the speed, kept inside a shrinking bracket so a speed near
    /// zero falls back to halving.
    /// </summary>
    private float Refine(int segment, int local, float t, float into)
    {
        int c = segment * 4;
        var (c0, c1, c2, c3) = (_controls[c], _controls[c + 1], _controls[c + 2], _controls[c + 3]);
        float ta = (float)local / Intervals, tb = (float)(local + 1) / Intervals;
        float lo = ta, hi = tb;
        double tolerance = 1e-6 * Math.Max(1e-6, _distances[segment * Intervals + local + 1] - _distances[segment * Intervals + local]);
        // The first sum spans the guess's part of the interval; later ones only the short step taken.
        double error = FineArcLength(c0, c1, c2, c3, ta, t) - into;
        // Newton settles in two or three steps; halving, where the speed is near zero, needs more.
        for (int iter = 0; iter < 32; iter++)
        {
            if (Math.Abs(error) <= tolerance) break;
            if (error > 0) hi = t; else lo = t;
            float speed = Cubic.Derivative(c0, c1, c2, c3, t).Length();
            float next = speed > 0f ? (float)(t - error / speed) : float.NaN;
            if (!(next > lo && next < hi)) next = 0.5f * (lo + hi);
            if (next == t) break;
            error += next > t ? Cubic.ArcLength(c0, c1, c2, c3, t, next) : -Cubic.ArcLength(c0, c1, c2, c3, next, t);
            t = next;
        }
        return t;
    }

    private const int FinePieces = 4;

    private static double FineArcLength(Vector3 c0, Vector3 c1, Vector3 c2, Vector3 c3, float ta, float tb)
    {
        double sum = 0;
        for (int i = 0; i < FinePieces; i++)
        {
            sum += Cubic.ArcLength(c0, c1, c2, c3, ta + (tb - ta) * i / FinePieces, ta + (tb - ta) * (i + 1) / FinePieces);
        }
        return sum;
    }

    /// <summary>The distance along the path of the point nearest to a local position.</summary>
    public float NearestDistance(Vector3 target)
    {
        if (SegmentCount == 0) return 0f;
        int best = 0;
        float bestDist = float.PositiveInfinity;
        // Search the segment whose bounds are nearest first, then only segments whose bounds could hold
        // a nearer chord. The sample chords are short enough that the nearest chord holds the nearest
        // point, or its neighbour does where the two meet.
        int first = 0;
        float firstBound = float.PositiveInfinity;
        for (int s = 0; s < SegmentCount; s++)
        {
            float b = BoundsDistanceSquared(s, target);
            if (b < firstBound) { firstBound = b; first = s; }
        }
        SearchSegment(first, target, ref best, ref bestDist);
        for (int s = 0; s < SegmentCount; s++)
        {
            if (s != first && BoundsDistanceSquared(s, target) < bestDist) SearchSegment(s, target, ref best, ref bestDist);
        }
        // Refine on the curve itself in the nearest chord's interval and in both its neighbours: where
        // two chords meet, the curve's nearest point may lie just across the join.
        int total = SegmentCount * Intervals;
        float bestT = 0f, bestCurve = float.PositiveInfinity;
        int bestInterval = best;
        for (int k = -1; k <= 1; k++)
        {
            int i = best + k;
            if (Closed) i = (i + total) % total;
            else if (i < 0 || i >= total) continue;
            float dsq = RefineInInterval(i, target, out float t);
            if (dsq < bestCurve)
            {
                bestCurve = dsq;
                bestT = t;
                bestInterval = i;
            }
        }
        int segment = bestInterval / Intervals;
        int c = segment * 4;
        float ta = (float)(bestInterval - segment * Intervals) / Intervals;
        return _distances[bestInterval] + (float)Cubic.ArcLength(_controls[c], _controls[c + 1], _controls[c + 2], _controls[c + 3], ta, bestT);
    }

    /// <summary>Newton steps on d/dt |B(t) - target|² = 0 inside one interval; the squared distance reached.</summary>
    private float RefineInInterval(int interval, Vector3 target, out float t)
    {
        int segment = interval / Intervals;
        int local = interval - segment * Intervals;
        int c = segment * 4;
        var (c0, c1, c2, c3) = (_controls[c], _controls[c + 1], _controls[c + 2], _controls[c + 3]);
        float ta = (float)local / Intervals, tb = (float)(local + 1) / Intervals;

        var a = _positions[interval];
        var ab = _positions[interval + 1] - a;
        float abLen = ab.LengthSquared();
        float f = abLen > 0f ? Math.Clamp(Vector3.Dot(target - a, ab) / abLen, 0f, 1f) : 0f;
        t = ta + (tb - ta) * f;
        for (int iter = 0; iter < 8; iter++)
        {
            Cubic.PointAndDerivative(c0, c1, c2, c3, t, out var p, out var d1);
            var d2 = Cubic.SecondDerivative(c0, c1, c2, c3, t);
            var diff = p - target;
            float g = Vector3.Dot(diff, d1);
            float h = Vector3.Dot(d1, d1) + Vector3.Dot(diff, d2);
            if (h <= 1e-12f) break;
            float next = Math.Clamp(t - g / h, ta, tb);
            if (MathF.Abs(next - t) < 1e-7f) { t = next; break; }
            t = next;
        }
        return Vector3.DistanceSquared(Cubic.Point(c0, c1, c2, c3, t), target);
    }

    private void SearchSegment(int segment, Vector3 target, ref int best, ref float bestDist)
    {
        int start = segment * Intervals;
        for (int i = start; i < start + Intervals; i++)
        {
            float dsq = DistanceToChordSquared(_positions[i], _positions[i + 1], target);
            if (dsq < bestDist)
            {
                bestDist = dsq;
                best = i;
            }
        }
    }

    private float BoundsDistanceSquared(int segment, Vector3 p)
        => Vector3.DistanceSquared(Vector3.Clamp(p, _boundsMin[segment], _boundsMax[segment]), p);

    // Normalised slope dt/ds at one end of an interval, limited so the Hermite stays monotonic.
    private static float Slope(double span, float speed, float dt)
    {
        if (span <= 0.0) return 1f;
        if (speed <= 0f) return 3f;
        return (float)Math.Clamp(span / (speed * dt), 0.0, 3.0);
    }

    private static float DistanceToChordSquared(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float f = len > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(a + ab * f, p);
    }

    // ---- segment construction ----------------------------------------------------------------------

    private void BuildLinear(List<Vector3> points)
    {
        for (int s = 0; s < SegmentCount; s++)
        {
            var a = points[s];
            var b = points[(s + 1) % points.Count];
            SetSegment(s, a, Vector3.Lerp(a, b, 1f / 3f), Vector3.Lerp(a, b, 2f / 3f), b);
        }
    }

    // Centripetal parameterisation: no cusps or self-loops within a segment, even for uneven spacing.
    private void BuildCatmullRom(List<Vector3> points, bool closed)
    {
        int n = points.Count;
        for (int s = 0; s < SegmentCount; s++)
        {
            var p1 = points[s];
            var p2 = points[(s + 1) % n];
            if (Vector3.DistanceSquared(p1, p2) < 1e-12f)
            {
                // A doubled point: a segment of no length, which must not swing out and back.
                SetSegment(s, p1, p1, p1, p1);
                continue;
            }
            var p0 = closed || s > 0 ? points[(s - 1 + n) % n] : 2f * p1 - p2;
            var p3 = closed || s + 2 < n ? points[(s + 2) % n] : 2f * p2 - p1;
            float dt1 = MathF.Sqrt(Vector3.Distance(p1, p2));
            if (dt1 < 1e-4f) dt1 = 1f;
            float dt0 = MathF.Sqrt(Vector3.Distance(p0, p1));
            if (dt0 < 1e-4f) dt0 = dt1;
            float dt2 = MathF.Sqrt(Vector3.Distance(p2, p3));
            if (dt2 < 1e-4f) dt2 = dt1;
            var m1 = ((p1 - p0) / dt0 - (p2 - p0) / (dt0 + dt1) + (p2 - p1) / dt1) * dt1;
            var m2 = ((p2 - p1) / dt1 - (p3 - p1) / (dt1 + dt2) + (p3 - p2) / dt2) * dt1;
            SetSegment(s, p1, p1 + m1 / 3f, p2 - m2 / 3f, p2);
        }
    }

    private void BuildBezier(List<Vector3> points, List<PathHandle> handles, bool closed)
    {
        int n = points.Count;
        var ins = _inHandles;
        var outs = _outHandles;
        Span<bool> manual = n <= 256 ? stackalloc bool[n] : new bool[n];
        manual.Clear();
        foreach (var h in handles)
        {
            if (h is null || (uint)h.point >= (uint)n) continue;
            bool hasIn = PathHandle.IsSet(h.inHandle), hasOut = PathHandle.IsSet(h.outHandle);
            if (!hasIn && !hasOut) continue;
            ins[h.point] = hasIn ? h.inHandle : -h.outHandle;
            outs[h.point] = hasOut ? h.outHandle : -h.inHandle;
            manual[h.point] = true;
        }
        // Smooth automatic handles: along the line through both neighbours, each as long as a third of
        // the distance to its own neighbour, so uneven spacing does not overshoot.
        for (int i = 0; i < n; i++)
        {
            if (manual[i]) continue;
            bool interior = closed ? n > 2 : i > 0 && i < n - 1;
            if (!interior) continue;
            var p = points[i];
            var prev = points[(i - 1 + n) % n];
            var next = points[(i + 1) % n];
            var dir = next - prev;
            if (dir.LengthSquared() < 1e-12f) dir = next - p;
            dir = dir.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(dir);
            outs[i] = dir * (Vector3.Distance(p, next) / 3f);
            ins[i] = -dir * (Vector3.Distance(p, prev) / 3f);
        }
        // Ends of an open path (and both points of a closed pair) aim at the neighbour's handle, which
        // gives the curve a natural, unforced end.
        for (int i = 0; i < n; i++)
        {
            if (manual[i]) continue;
            bool interior = closed ? n > 2 : i > 0 && i < n - 1;
            if (interior) continue;
            var p = points[i];
            if (n == 1)
            {
                ins[i] = outs[i] = Vector3.Zero;
                continue;
            }
            if (i == 0 || closed)
            {
                var next = points[(i + 1) % n];
                var aim = (n > 2 || manual[(i + 1) % n]) ? next + ins[(i + 1) % n] : next;
                var dir = aim - p;
                dir = dir.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(dir);
                outs[i] = dir * (Vector3.Distance(p, next) / 3f);
                if (!closed) ins[i] = -outs[i];
            }
            if (i == n - 1 || closed)
            {
                var prev = points[(i - 1 + n) % n];
                var aim = (n > 2 || manual[(i - 1 + n) % n]) ? prev + outs[(i - 1 + n) % n] : prev;
                var dir = aim - p;
                dir = dir.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(dir);
                ins[i] = dir * (Vector3.Distance(p, prev) / 3f);
                if (!closed) outs[i] = -ins[i];
            }
        }
        for (int s = 0; s < SegmentCount; s++)
        {
            int j = (s + 1) % n;
            SetSegment(s, points[s], points[s] + outs[s], points[j] + ins[j], points[j]);
        }
    }

    /// <summary>The handles every point effectively has, read back from the built segments.</summary>
    private void DeriveHandles(List<Vector3> points, bool closed)
    {
        int n = points.Count;
        if (SegmentCount == 0)
        {
            _inHandles[0] = _outHandles[0] = Vector3.Zero;
            return;
        }
        for (int s = 0; s < SegmentCount; s++)
        {
            int j = (s + 1) % n;
            _outHandles[s] = _controls[s * 4 + 1] - points[s];
            _inHandles[j] = _controls[s * 4 + 2] - points[j];
        }
        if (!closed)
        {
            _inHandles[0] = -_outHandles[0];
            _outHandles[n - 1] = -_inHandles[n - 1];
        }
    }

    /// <summary>Keeps a hand-set handle that has no segment to show it (the outer sides of an open path).</summary>
    private void KeepOuterHandles(List<PathHandle> handles, PathInterpolation interpolation, bool closed)
    {
        if (closed || interpolation != PathInterpolation.Bezier || PointCount == 0) return;
        foreach (var h in handles)
        {
            if (h is null) continue;
            if (h.point == 0 && PathHandle.IsSet(h.inHandle)) _inHandles[0] = h.inHandle;
            if (h.point == PointCount - 1 && PathHandle.IsSet(h.outHandle)) _outHandles[PointCount - 1] = h.outHandle;
        }
    }

    private void SetSegment(int s, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        int i = s * 4;
        _controls[i] = a;
        _controls[i + 1] = b;
        _controls[i + 2] = c;
        _controls[i + 3] = d;
    }

    private static void EnsureSize<T>(ref T[] array, int size)
    {
        if (array.Length != size) array = new T[size];
    }
}
