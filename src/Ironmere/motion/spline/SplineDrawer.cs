/*
 * Turns a spline into a polyline: Start obtains a line renderer, from an instantiated prefab or on
 * a new child object, and Sample fills it through the spline's GetPoint. FixedUpdate repeats the
 * sampling when realtime updating is on. Sample does nothing while m_lr is null, so a spline
 * missing at Start leaves later updates idle.
 */
using Bellows;
using Bellows.Animation;
using Bellows.Rendering;

namespace VexaGameplay;

/// <summary>Draws a <see cref="Spline"/> as a line of evenly spaced parameter samples; live, it re-samples every physics step.</summary>
public class SplineDrawer : Behaviour
{
    public const string LINE_RENDER_NAME = "LineRender";

    // A line longer than this is no longer a drawing of the path but a memory sink.
    public const int MAX_SAMPLES = 100_000;

    [SerializeField] private bool m_updateInRealtime = false;
    [SerializeField] private Spline? m_spline = null;
    [SerializeField] private GameObject? m_lineRenderPrefab = null;
    [SerializeField] private Material? m_lineMat = null;
    [SerializeField] private AnimationCurve? m_lineCurve = null;
    [SerializeField] private float m_accuracy = 100f;
    private LineRenderer? m_lr;

    public LineRenderer? LineRender => m_lr;

    protected override void Start()
    {
        if (m_spline is null || !IsAlive(m_spline))
        {
            Log.Error("Spline is null", this);
            return;
        }
        if (m_lineRenderPrefab is not null)
        {
            var copy = Instantiate(m_lineRenderPrefab, transform);
            // The prefab's line keeps its own material and width; m_lineMat and m_lineCurve apply
            // only to the line built below.
            if (copy.GetComponent<LineRenderer>() is { } templateLine)
            {
                m_lr = templateLine;
                Sample();
                return;
            }
        }
        var go = new GameObject(LINE_RENDER_NAME);
        go.transform.SetParent(transform, false);
        m_lr = go.AddComponent<LineRenderer>();
        Sample();
        if (m_lineMat is not null) m_lr.sharedMaterial = m_lineMat;
        m_lr.widthCurve = m_lineCurve;
    }

    protected override void FixedUpdate()
    {
        if (m_updateInRealtime) Sample();
    }

    private void Sample()
    {
        if (m_lr is null || m_spline is null || !IsAlive(m_spline)) return;
        // Written as a negation so that NaN, like a negative accuracy, empties the line.
        if (!(m_accuracy >= 0f))
        {
            m_lr.positionCount = 0;
            return;
        }
        // Accuracy 100 gives 101 samples; 2.5 gives three, at 0, 0.4 and 0.8. Capping before the
        // cast keeps huge values out of int conversion.
        int count = (int)MathF.Min(MathF.Floor(m_accuracy) + 1f, MAX_SAMPLES);
        m_lr.positionCount = count;
        // Zero accuracy makes this infinite, but count is then 1, so only t = 0 is sampled.
        float step = 1f / m_accuracy;
        float t = 0f;
        for (int k = 0; k < count; k++)
        {
            m_lr.SetPosition(k, m_spline.GetPoint(t));
            t += step;
        }
    }
}
