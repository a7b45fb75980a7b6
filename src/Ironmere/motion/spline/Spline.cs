using System.Numerics;
using Bellows;
using Bellows.Paths;

namespace VexaGameplay;

/// <summary>
/// A path of cubic Bezier curves joined end to end, with a constraint mode per joint. Curve k uses
/// points 3k to 3k + 3; consecutive curves share their joining anchor. Evaluation runs on the raw
/// parameter (t times the curve count picks the curve), or, with distributed evaluation, on each
/// curve's share of the whole length.
/// </summary>
public class Spline : Behaviour
{
    public enum BezierControlPointMode
    {
        Free = 0,
        Aligned = 1,
        Mirrored = 2,
    }

    [SerializeField] private List<Vector3> m_points = new();
    [SerializeField] private BezierControlPointMode[] m_modes = [];
    [SerializeField] private bool m_loop;
    [SerializeField] private bool m_distributedEvaluation = false;
    [SerializeField] private bool m_isInWorldSpace = false;
    [SerializeField] private bool m_showDirection = false;
    [SerializeField] private Color m_directionColour = new(0f, 1f, 0f, 1f);
    [SerializeField] private int m_stepsPerCurve = 10;
    [SerializeField] private float m_directionScale = 0.5f;
    [SerializeField] private bool m_renderWhenNotSelected = false;
    private float[] m_segmentDistribution = [];

    // Below this a handle has no direction to align the other one with.
    private const float MinTangentSquared = 1e-12f;

    public int ControlPointCount => m_points.Count;

    public int CurveCount => (m_points.Count - 1) / 3;

    public bool Loop
    {
        get => m_loop;
        set
        {
            m_loop = value;
            if (!value || m_points.Count == 0 || m_modes.Length == 0) return;
            m_modes[^1] = m_modes[0];
            // The stored first anchor goes back in as it is: passing it through the world-point
            // conversion would move it on an object that is not at the origin.
            SetStoredControlPoint(0, m_points[0]);
        }
    }

    /// <summary>
    /// The control points. A new list must hold 3n + 1 points (at least 4); anything else is refused
    /// with an error and the path is left as it was.
    /// </summary>
    public List<Vector3> Points
    {
        get => m_points;
        set
        {
            int count = value?.Count ?? 0;
            if (value is null || count < 4 || (count - 1) % 3 != 0)
            {
                Log.Error($"Spline '{name}': Points needs 3n + 1 control points (at least 4), got {count}; the path is unchanged.", this);
                return;
            }
            m_points = value;
            FitModesToPoints();
            CalculateDistribution();
        }
    }

    protected override void Awake() => CalculateDistribution();

    // ---- reads ---------------------------------------------------------------------------------

    public Vector3 GetPoint(float t)
    {
        var p = GetPointInternal(t, m_distributedEvaluation);
        return m_isInWorldSpace ? p : transform.TransformPoint(p);
    }

    public Vector3 GetPointInternal(float t, bool distributedEvaluation)
    {
        if (m_points.Count < 4) return m_points.Count > 0 ? m_points[0] : Vector3.Zero;
        if (t < 1f && distributedEvaluation) t = DistributedToRaw(t);
        int i = GetPointIndex(ref t);
        return GetPoint(m_points[i], m_points[i + 1], m_points[i + 2], m_points[i + 3], t);
    }

    /// <summary>The direction of travel at raw parameter t, in world space (not normalised).</summary>
    public Vector3 GetVelocity(float t)
    {
        var v = GetVelocityGlobal(t);
        return m_isInWorldSpace ? v : transform.TransformVector(v);
    }

    /// <summary>The first derivative at raw parameter t, in stored coordinates.</summary>
    public Vector3 GetVelocityGlobal(float t)
    {
        if (m_points.Count < 4) return Vector3.Zero;
        int i = GetPointIndex(ref t);
        return GetFirstDerivative(m_points[i], m_points[i + 1], m_points[i + 2], m_points[i + 3], t);
    }

    public Vector3 GetControlPoint(int index) => m_points[index];

    public BezierControlPointMode GetControlPointMode(int index) => m_modes[(index + 1) / 3];

    /// <summary>Sum of chords over the raw parameter range, in stored coordinates.</summary>
    public float GetLengthApproximately(float startNormalizedT, float endNormalizedT, float accuracy = 50)
    {
        float lo = MathF.Max(MathF.Min(startNormalizedT, endNormalizedT), 0f);
        float hi = MathF.Min(MathF.Max(startNormalizedT, endNormalizedT), 1f);
        float delta = (hi - lo) * AccuracyToStepSize(accuracy);
        var prev = GetPointInternal(lo, false);
        float sum = 0f;
        if (delta > 0f)
        {
            for (float t = lo + delta; t < hi; t += delta)
            {
                var p = GetPointInternal(t, false);
                sum += Vector3.Distance(prev, p);
                prev = p;
            }
        }
        return sum + Vector3.Distance(prev, GetPointInternal(hi, false));
    }

    /// <summary>The closest of evenly spaced samples (t = 0 included, t = 1 not), in world space.</summary>
    public Vector3 FindClosestPoint(Vector3 worldPos, out float normalizedT, float accuracy = 100)
    {
        normalizedT = -1f;
        var result = Vector3.Zero;
        float step = AccuracyToStepSize(accuracy);
        float best = float.PositiveInfinity;
        for (float t = 0f; t < 1f; t += step)
        {
            var p = GetPoint(t);
            float d = Vector3.DistanceSquared(worldPos, p);
            if (d < best)
            {
                best = d;
                normalizedT = t;
                result = p;
            }
        }
        return result;
    }

    public bool IsInWorldSpace() => m_isInWorldSpace;

    public bool ShowDirection() => m_showDirection;

    public bool RenderWhenNotSelected() => m_renderWhenNotSelected;

    public Color GetDirectionColour() => m_directionColour;

    public float GetDirectionScale() => m_directionScale;

    public int GetDirectionStepSize() => m_stepsPerCurve;

    // ---- edits ---------------------------------------------------------------------------------

    /// <summary>
    /// Moves a control point to a world position (an anchor takes its handles along) and keeps its
    /// joint's mode. A local path stores it through the object's inverse transform.
    /// </summary>
    public void SetControlPoint(int index, Vector3 point)
    {
        var stored = m_isInWorldSpace ? point : transform.InverseTransformPoint(point);
        if (!IsFinite(stored))
        {
            // An object scaled to nothing maps every world point to the same place; no local point answers.
            Log.Error($"Spline '{name}': control point {index} cannot be placed at {point} through a transform with no inverse.", this);
            return;
        }
        SetStoredControlPoint(index, stored);
    }

    public void SetControlPointMode(int index, BezierControlPointMode mode)
    {
        int m = (index + 1) / 3;
        m_modes[m] = mode;
        if (m_loop)
        {
            if (m == 0) m_modes[^1] = mode;
            else if (m == m_modes.Length - 1) m_modes[0] = mode;
        }
        EnforceMode(index);
    }

    /// <summary>Inserts a joint halfway between the anchors of the curve that ends at joint <paramref name="point"/>.</summary>
    public void AddPointAtIndex(int point)
    {
        int i = 3 * point;
        if (point <= 0 || i >= m_points.Count) return;
        var mid = (m_points[i] + m_points[i - 3]) * 0.5f;
        var x = new Vector3(1f, 0f, 0f);
        m_points.InsertRange(i - 1, [mid - x, mid, mid + x]);
        // The modes are not shifted: entries after the new joint stay where they were, so a joint
        // beyond the insertion takes its neighbour's mode. Authoring relies on this order.
        var modes = m_modes;
        Array.Resize(ref modes, modes.Length + 1);
        if (modes.Length > 1) modes[^1] = modes[^2];
        m_modes = modes;
        EnforceMode(m_points.Count - 4);
        if (m_loop)
        {
            m_points[^1] = m_points[0];
            m_modes[^1] = m_modes[0];
            EnforceMode(0);
        }
        CalculateDistribution();
    }

    public void InitSpline()
    {
        if (m_points is null || m_points.Count == 0) Reset();
    }

    public void Reset()
    {
        m_points = [new(1f, 0f, 0f), new(2f, 0f, 0f), new(3f, 0f, 0f), new(4f, 0f, 0f)];
        m_modes = [BezierControlPointMode.Free, BezierControlPointMode.Free];
        CalculateDistribution();
    }

    // ---- internals -----------------------------------------------------------------------------

    private void SetStoredControlPoint(int index, Vector3 point)
    {
        var delta = point - m_points[index];
        int count = m_points.Count;
        if (index % 3 == 0)
        {
            if (m_loop && index == 0)
            {
                m_points[1] += delta;
                m_points[count - 2] += delta;
                m_points[count - 1] = point;
            }
            else if (m_loop && index == count - 1)
            {
                m_points[0] = point;
                m_points[1] += delta;
                m_points[index - 1] += delta;
            }
            else
            {
                if (index > 0) m_points[index - 1] += delta;
                if (index + 1 < count) m_points[index + 1] += delta;
            }
        }
        m_points[index] = point;
        EnforceMode(index);
    }

    private void EnforceMode(int index)
    {
        int m = (index + 1) / 3;
        var mode = m_modes[m];
        if (mode == BezierControlPointMode.Free || (!m_loop && (m == 0 || m == m_modes.Length - 1))) return;
        int count = m_points.Count;
        int middle = m * 3;
        int fixedIndex, enforcedIndex;
        if (index <= middle)
        {
            fixedIndex = middle - 1;
            if (fixedIndex < 0) fixedIndex = count - 2;
            enforcedIndex = middle + 1;
            if (enforcedIndex >= count) enforcedIndex = 1;
        }
        else
        {
            fixedIndex = middle + 1;
            if (fixedIndex >= count) fixedIndex = 1;
            enforcedIndex = middle - 1;
            if (enforcedIndex < 0) enforcedIndex = count - 2;
        }
        var anchor = m_points[middle];
        var tangent = anchor - m_points[fixedIndex];
        if (mode == BezierControlPointMode.Aligned)
        {
            // A handle lying on its anchor gives no direction: the other one stays as it is.
            if (tangent.LengthSquared() < MinTangentSquared) return;
            tangent = Vector3.Normalize(tangent) * Vector3.Distance(anchor, m_points[enforcedIndex]);
        }
        m_points[enforcedIndex] = anchor + tangent;
    }

    /// <summary>Picks the curve for t and turns t into that curve's own parameter; returns its first point.</summary>
    private int GetPointIndex(ref float t)
    {
        int curves = CurveCount;
        if (t >= 1f)
        {
            t = 1f;
            return m_points.Count - 4;
        }
        t = float.IsNaN(t) ? 0f : Maths.Clamp01(t) * curves;
        int i = (int)t;
        // Rounding may carry a t just short of 1 onto the end of the last curve.
        if (i >= curves)
        {
            t = 1f;
            return (curves - 1) * 3;
        }
        t -= i;
        return i * 3;
    }

    /// <summary>From a share of the length to the raw parameter, walking the per-curve shares.</summary>
    private float DistributedToRaw(float t)
    {
        int n = CurveCount;
        if (m_segmentDistribution.Length != n) CalculateDistribution();
        var d = m_segmentDistribution;
        float sum = 0f;
        for (int k = 0; k < n; k++)
        {
            if (sum + d[k] >= t || k == n - 1)
            {
                // A curve of no length covers no share: its start stands for all of it.
                float local = d[k] > 0f ? (t - sum) / d[k] : 0f;
                return (k + local) / n;
            }
            sum += d[k];
        }
        return t;
    }

    private static float AccuracyToStepSize(float accuracy)
        => accuracy <= 0f ? 0.2f : Maths.Clamp(1f / accuracy, 0.001f, 0.2f);

    private void CalculateDistribution()
    {
        int n = CurveCount;
        if (m_points.Count < 4 || n <= 0)
        {
            m_segmentDistribution = [];
            return;
        }
        var d = new float[n];
        float total = GetLengthApproximately(0f, 1f, 100);
        float share = 1f / n;
        for (int k = 0; k < n; k++)
        {
            d[k] = total > 0f && float.IsFinite(total)
                ? GetLengthApproximately(k * share, (k + 1) * share, 100) / total
                // A path of no length has no shares to measure: every curve counts alike.
                : share;
        }
        m_segmentDistribution = d;
    }

    /// <summary>One mode per joint: a point list of another size keeps the modes it still has, new joints free.</summary>
    private void FitModesToPoints()
    {
        int want = CurveCount + 1;
        if (m_modes.Length == want) return;
        var modes = m_modes;
        Array.Resize(ref modes, want);
        m_modes = modes;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---- Bezier formulas -----------------------------------------------------------------------

    private static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
        => Cubic.Point(p0, p1, p2, p3, Maths.Clamp01(t));

    private static Vector3 GetFirstDerivative(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
        => Cubic.Derivative(p0, p1, p2, p3, Maths.Clamp01(t));

    private static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        t = Maths.Clamp01(t);
        float u = 1f - t;
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }

    private static Vector3 GetFirstDerivative(Vector3 p0, Vector3 p1, Vector3 p2, float t)
        => 2f * (1f - t) * (p1 - p0) + 2f * t * (p2 - p1);
}
