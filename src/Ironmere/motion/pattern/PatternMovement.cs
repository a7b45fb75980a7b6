/*
 * Runs a timer in Update and writes one transform channel from it. Play, PlayBackwards or Start go
 * through Begin, which sets up the run; Update then advances the timer, has Apply write the value,
 * and at the end of a cycle either repeats or stops and hands the leftover time to the callback. A
 * Pattern on the same object uses that callback to start its next step. The authored fields
 * describe the movement, while m_timer, m_internalReversed and m_currentLoops hold the state of
 * the current run and are reset by Begin and Stop.
 */
using System.Numerics;
using Bellows;
using Bellows.Animation;

namespace VexaGameplay;

/// <summary>
/// Animates one channel of a transform (local orientation, local scale, local position, or its place
/// along a <see cref="Spline"/>) from a start value to an end value over a duration, shaped by a
/// curve, optionally repeating and ping-ponging; or simply waits. A <see cref="Pattern"/> on the same
/// object takes over its start and repeats and plays its movements in a row.
/// </summary>
public class PatternMovement : Behaviour
{
    public enum TYPE
    {
        DELAY = 0,
        ROTATION = 1,
        SCALE = 2,
        POSITION = 3,
        SPLINE = 4,
    }

    /// <summary>
    /// Picks which of the object's own axes serves as the up reference when it faces along the
    /// spline.
    /// </summary>
    public enum DirectionVector
    {
        UP = 0,
        DOWN = 1,
        FORWARD = 2,
        BACKWARD = 3,
        LEFT = 4,
        RIGHT = 5,
    }

    [SerializeField] private TYPE m_type = default;
    [SerializeField] private Vector3 m_initial;
    [SerializeField] private Vector3 m_end = Vector3.One;
    [SerializeField] private bool m_pingpong;
    [SerializeField] private bool m_reversed = false;
    [SerializeField] private float m_duration = 0f;
    /// <summary>
    /// Repeats after the first cycle: 0 plays once, 2 plays three times, and a negative number
    /// repeats without end.
    /// </summary>
    [SerializeField] private int m_loops;
    [SerializeField] private AnimationCurve? m_curve = null;
    /// <summary>
    /// Seconds into the cycle at which a run starts. The end moves back by the same amount, so a
    /// cycle still lasts m_duration.
    /// </summary>
    [SerializeField] private float m_initialTime = 0f;
    [SerializeField] private float m_timeOffset;
    [SerializeField] private bool m_playAtStart;
    [SerializeField] private Spline? m_spline = null;
    [SerializeField] private DirectionVector m_rotationDirectionVector;
    [SerializeField] private bool m_orientateToSplineDirection;
    [SerializeField] private Color m_directionColour = new(0f, 1f, 0f, 1f);

    private float m_timer;
    private bool m_active;
    /// <summary>
    /// Direction of the current run; ping-pong flips this and leaves the authored m_reversed alone.
    /// </summary>
    private bool m_internalReversed;
    private int m_currentLoops;
    private Action<float>? m_callback;
    private float m_speedMultiplier = 1f;
    private Transform? m_MovementTransform;

    // An authoring fault is told once, not on every frame it persists.
    private bool m_reportedAuthoring;

    public int Loops => m_loops;

    public TYPE PatternType => m_type;

    public bool PlayAtStart => m_playAtStart;

    public float Duration => m_duration;

    public Vector3 Initial => m_initial;

    public Vector3 End => m_end;

    public DirectionVector RotationDirectionVector
    {
        get => m_rotationDirectionVector;
        set => m_rotationDirectionVector = value;
    }

    public bool Orientate
    {
        get => m_orientateToSplineDirection;
        set => m_orientateToSplineDirection = value;
    }

    /// <summary>Whether the movement is running.</summary>
    public bool IsActive => m_active;

    /// <summary>
    /// Falls back to the object's own transform when no target is set or the target has been
    /// destroyed.
    /// </summary>
    private Transform Target => m_MovementTransform is not null && IsAlive(m_MovementTransform) ? m_MovementTransform : transform;

    protected override void Awake()
    {
        if (GetComponent<Pattern>() is null) return;
        // The sequence decides when this step plays, how often, and from where.
        m_playAtStart = false;
        // The callback fires only when no repeats are left, so a negative count here would hold
        // the sequence on this step.
        m_loops = 0;
        m_timeOffset = 0f;
        m_pingpong = false;
    }

    protected override void Start()
    {
        if (m_playAtStart) Begin(null, m_timeOffset, 1f, m_reversed);
    }

    public void Play(Action<float>? callback, float timeOffset = 0f, float speedMultiplier = 1f)
        => Begin(callback, timeOffset, speedMultiplier, m_reversed);

    /// <summary>
    /// Backwards is relative to m_reversed: a step authored as reversed runs from m_initial to
    /// m_end here.
    /// </summary>
    public void PlayBackwards(Action<float>? callback, float timeOffset = 0f, float speedMultiplier = 1f)
        => Begin(callback, timeOffset, speedMultiplier, !m_reversed);

    /// <summary>
    /// Restarts even a running movement, and the callback it replaces is not invoked. An offset of
    /// 1.2 on a duration of 1 finishes in the next Update with 0.2 left over and writes no value.
    /// </summary>
    private void Begin(Action<float>? callback, float timeOffset, float speedMultiplier, bool reversed)
    {
        m_callback = callback;
        m_active = true;
        m_internalReversed = reversed;
        m_currentLoops = m_loops;
        m_timer = m_initialTime + timeOffset;
        m_speedMultiplier = speedMultiplier;
    }

    /// <summary>
    /// Rewinds the run without invoking the callback. Passing false leaves the transform where it
    /// is, as Pattern does when it stops.
    /// </summary>
    public void Stop(bool reset = true)
    {
        m_active = false;
        m_timer = m_initialTime;
        m_internalReversed = m_reversed;
        m_currentLoops = m_loops;
        if (!reset) return;
        var t = Target;
        switch (m_type)
        {
            case TYPE.ROTATION:
                t.localRotation = Quat.Euler(m_initial);
                break;
            case TYPE.SCALE:
                t.localScale = m_initial;
                break;
            case TYPE.POSITION:
                t.localPosition = m_initial;
                break;
            case TYPE.SPLINE:
                // The spline answers in world space.
                if (m_spline is not null && IsAlive(m_spline)) t.position = m_spline.GetPoint(0f);
                t.localRotation = Quaternion.Identity;
                break;
        }
    }

    public void Pause() => m_active = false;

    public void SetMovementTarget(Transform trans) => m_MovementTransform = trans;

    /// <summary>
    /// Begin copies the count into m_currentLoops, so a run in progress keeps the old one.
    /// </summary>
    public void SetLoops(int loops) => m_loops = loops;

    public TYPE GetPatternType() => m_type;

    public Vector3 GetStart() => m_initial;

    public Vector3 GetEnd() => m_end;

    protected override void Update()
    {
        if (!m_active) return;
        // With a duration of 2 and an initial time of 0.5 the timer runs from 0.5 to 2.5, and at
        // 2.2 the phase wraps to 0.2.
        float end = m_duration + m_initialTime;
        if (m_timer < end)
        {
            m_timer += Time.deltaTime * m_speedMultiplier;
            float phase = m_timer;
            // A cycle that starts part-way wraps to the beginning and runs on to its starting phase.
            if (phase > m_duration && m_initialTime > 0f) phase -= m_duration;
            if (m_type != TYPE.DELAY) Apply(phase);
        }
        // Tested after the advance, so the frame that reaches the end writes its value first and
        // then finishes the cycle.
        if (m_timer >= end)
        {
            float overshoot = m_timer - end;
            if (m_currentLoops != 0)
            {
                // A negative count repeats for ever; it is left as it is rather than counted towards a wrap.
                if (m_currentLoops > 0) m_currentLoops--;
                // Carrying the overshoot keeps repeats from drifting: an end of 2 passed at 2.03
                // starts the next cycle 0.03 in. One cycle at most finishes per frame.
                m_timer = m_initialTime + overshoot;
                if (m_pingpong) m_internalReversed = !m_internalReversed;
            }
            else
            {
                // Must come before the callback, which may start this same movement again, as a
                // Pattern with a single step does; clearing it afterwards would stop the new run.
                m_active = false;
                m_callback?.Invoke(overshoot);
            }
        }
    }

    private void Apply(float phase)
    {
        if (!CanWrite()) return;
        // The cap holds a frame that runs past the end at the final value: phase 2.1 of 2 gives 1.
        // A duration of 0 counts as finished instead of being divided by.
        float ratio = m_duration > 0f ? MathF.Min(phase / m_duration, 1f) : 1f;
        var t = Target;
        switch (m_type)
        {
            case TYPE.ROTATION:
                t.localRotation = Quat.Euler(Value(ratio));
                break;
            case TYPE.SCALE:
                t.localScale = Value(ratio);
                break;
            case TYPE.POSITION:
                {
                    var v = Value(ratio);
                    if (t.parent is { } parent)
                    {
                        // Dividing by the parent's world scale makes the authored values distances
                        // in world units: 6 under a parent scaled by 2 becomes a local 3.
                        var s = parent.lossyScale;
                        // A parent squashed flat on an axis puts every value in one place; leave that axis undivided.
                        if (s.X != 0f) v.X /= s.X;
                        if (s.Y != 0f) v.Y /= s.Y;
                        if (s.Z != 0f) v.Z /= s.Z;
                    }
                    t.localPosition = v;
                    break;
                }
            case TYPE.SPLINE:
                {
                    // Reversal here reads the curve from its end, whereas Value swaps the two ends
                    // and reads it forwards. With a squared curve at ratio 0.25 this gives 0.5625
                    // along the spline, where Value would stand at 0.9375 of the way from
                    // m_initial to m_end.
                    float s = m_curve!.Evaluate(m_internalReversed ? 1f - ratio : ratio);
                    t.position = m_spline!.GetPoint(s);
                    // Has to follow the position write, because the look-at point is built from
                    // t.position.
                    if (m_orientateToSplineDirection) FaceAlongSpline(t, s);
                    break;
                }
        }
    }

    /// <summary>
    /// Apply and Value use m_curve and m_spline without null checks on the strength of this one.
    /// When it fails only the writing is skipped; the timer still runs, so the callback fires and a
    /// sequence moves on.
    /// </summary>
    private bool CanWrite()
    {
        string? fault = m_type == TYPE.SPLINE && (m_spline is null || !IsAlive(m_spline)) ? "has no spline to follow"
            : m_curve is null ? "has no curve" : null;
        if (fault is null) return true;
        if (!m_reportedAuthoring)
        {
            m_reportedAuthoring = true;
            Log.Error($"Pattern movement '{name}' ({m_type}) {fault}; it moves nothing.", this);
        }
        return false;
    }

    private Vector3 Value(float ratio)
    {
        var from = m_internalReversed ? m_end : m_initial;
        var to = m_internalReversed ? m_initial : m_end;
        // A curve value beyond 0 to 1 is held at the nearer end, so 1.1 does not carry the channel
        // past its target.
        float c = Maths.Clamp01(m_curve!.Evaluate(ratio));
        return from + (to - from) * c;
    }

    private void FaceAlongSpline(Transform t, float s)
    {
        // The axes are read from the current orientation, so each frame's result builds on the one
        // before.
        var up = m_rotationDirectionVector switch
        {
            DirectionVector.UP => t.up,
            DirectionVector.DOWN => -t.up,
            DirectionVector.FORWARD => t.forward,
            DirectionVector.BACKWARD => -t.forward,
            DirectionVector.LEFT => -t.right,
            DirectionVector.RIGHT => t.right,
            _ => Vector3.Zero,
        };
        // The look-at point is a world point: the object's own world position plus the direction.
        t.LookAt(t.position + GetSplineDirection(s), up);
    }

    // ---- spline queries for the authoring tool ------------------------------------------------

    public Vector3 GetSplinePoint(float t) => m_spline!.GetPoint(t);

    public Vector3 GetSplineDirection(float t)
    {
        var v = m_spline!.GetVelocity(t);
        float len = v.Length();
        // A velocity of almost no length, or one that is not finite, gives zero, which keeps NaN
        // out of the look-at point.
        return len > 1e-6f && float.IsFinite(len) ? v / len : Vector3.Zero;
    }

    public int GetSplineCount() => m_spline!.CurveCount;

    public Color GetSplineDirectionColour() => m_directionColour;

    // ---- authoring -----------------------------------------------------------------------------

    public void GrabRotationInitial() => m_initial = Target.localEulerAngles;

    /// <summary>
    /// Samples Target, so a transform given to SetMovementTarget is read in place of the object's
    /// own.
    /// </summary>
    public void GrabRotationEnd() => m_end = Target.localEulerAngles;

    public void GrabScaleInitial() => m_initial = Target.localScale;

    public void GrabScaleEnd() => m_end = Target.localScale;

    public void SetPositionInitial(Vector3 pos) => m_initial = pos;

    public void SetPositionEnd(Vector3 pos) => m_end = pos;

    /// <summary>
    /// Shifts both ends equally, so the distance and direction of travel stay the same.
    /// </summary>
    public void ApplyOffset(Vector3 offset)
    {
        m_initial += offset;
        m_end += offset;
    }

    public void SetEditorValues(Color direction) => m_directionColour = direction;
}
