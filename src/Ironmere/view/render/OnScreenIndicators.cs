/*
 * Places one indicator copy per tracked target inside the parent RectTransform, once per frame.
 * AddTarget clones a registered template and stores the pair with its state; LateUpdate then runs
 * Place on each entry, which tests visibility, fires callbacks, decides whether to show, and sets
 * position, rotation and scale. The flags in each entry carry over between frames and decide
 * whether an indicator jumps or glides and whether a direction search is repeated. Awake must run
 * first, since it sets the camera, the move speed and the default template.
 */
using System.Numerics;
using Bellows;
using Bellows.Rendering;
using Bellows.UI;

/// <summary>
/// Indicators on the UI that point at world targets: hidden (or kept, if asked) while a target is on
/// screen, pinned to the container's edge towards it while it is off screen.
/// </summary>
public class OnScreenIndicators : Behaviour
{
    /// <summary>One tracked target and its indicator.</summary>
    public class OnScreenIndicatorTargetData
    {
        public GameObject? target;
        public GameObject? indicator;
        public int uniqueId;
        /// <summary>
        /// World point found by Project; it stays fixed while projectionCalculated holds, even if
        /// the target moves.
        /// </summary>
        public Vector3 projectedPosition;
        public bool projectionCalculated;
        public bool onceOnScreen;
        /// <summary>
        /// Neither notified flag is reset by Place, so each callback runs at most once per entry,
        /// and the exit callback only after the target has been seen.
        /// </summary>
        public bool onScreenNotified;
        public bool outOfScreenNotified;
        public bool forceShowOnScreen;
        /// <summary>
        /// Starts true so that the first placement jumps to its goal instead of gliding from the
        /// template's position.
        /// </summary>
        public bool wasOnScreen = true;
        public bool active = true;
        public Action? EnterScreenCallback;
        public Action? ExitScreenCallback;
        /// <summary>The last search along the target's forward found no point on screen; it waits until the target shows.</summary>
        public bool projectionFailed;
    }

    public const int MAX_ITERATIONS = 1000;
    public const float SCALE_SPEED = 0.05f;
    public const float MOVE_SPEED = 0.005f;
    public const float DOUBLE_SCREEN_SIZE = 2.0f;

    private static readonly PerWorld<OnScreenIndicators?> s_instance = new();

    [SerializeField] private GameObject? m_indicatorModel = null;
    [SerializeField] private bool m_rotate = false;
    /// <summary>
    /// Reverses the usual rule: the indicator shows until the target has been on screen and left
    /// again, then hides.
    /// </summary>
    [SerializeField] private bool m_clearOnScreenExit = false;
    [SerializeField] private bool m_projectDirection = false;
    [SerializeField] private bool m_scaleWithDistance = false;
    [SerializeField] private bool m_framerateIndependent = false;
    [SerializeField] private float m_edgeBuffer = 50f;
    [SerializeField] private float m_projectionStep = 1f;
    [SerializeField] private float m_maxScale = 2f;
    [SerializeField] private float m_minScale = 1f;
    private float m_moveSpeedScaled;
    [SerializeField] private bool m_showing = true;
    private readonly List<OnScreenIndicatorTargetData> m_targetData = new();
    private readonly List<GameObject?> m_indicators = new();
    private Camera? m_targetCamera;
    // Ids come from a counter, not the list index: after a removal an index names another entry.
    private int m_nextUniqueId;

    /// <summary>
    /// The latest instance to wake takes this slot; an older one being destroyed leaves it alone.
    /// </summary>
    public static OnScreenIndicators? Instance => s_instance.Value;

    public IReadOnlyList<OnScreenIndicatorTargetData> TargetData => m_targetData;

    public Camera? TargetCamera => m_targetCamera;

    protected override void Awake()
    {
        s_instance.Value = this;
        // The step is a share of the display diagonal: 1920 x 1080 has a diagonal of about 2203,
        // giving about 11 canvas units per frame, or per second when m_framerateIndependent is
        // set.
        m_moveSpeedScaled = new Vector2(Display.width, Display.height).Length() * MOVE_SPEED;
        m_targetCamera = Camera.main;
        m_indicators.Add(m_indicatorModel);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance.Value, this)) s_instance.Value = null;
    }

    public void RegisterIndicatorObject(GameObject indicator) => m_indicators.Add(indicator);

    public int AddTarget(GameObject target, GameObject indicator, bool forceShowOnScreen = false, Action? enterScreenCallback = null, Action? exitScreenCallback = null)
    {
        int index = m_indicators.IndexOf(indicator);
        if (index < 0)
        {
            RegisterIndicatorObject(indicator);
            index = m_indicators.Count - 1;
        }
        return AddTarget(target, forceShowOnScreen, index, enterScreenCallback, exitScreenCallback);
    }

    public int AddTarget(GameObject target, bool forceShowOnScreen = false, int indicatorModelIndex = 0, Action? enterScreenCallback = null, Action? exitScreenCallback = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(indicatorModelIndex);
        // An index past the end falls back to the default model, while a negative one has already
        // thrown.
        var template = indicatorModelIndex < m_indicators.Count ? m_indicators[indicatorModelIndex] : m_indicatorModel;
        // The copy is parented here, so its local position is in this object's space. Without a
        // living template the entry is still added and gets an id, but Place skips it.
        GameObject? copy = template is not null && IsAlive(template) ? Instantiate(template, transform) : null;
        var data = new OnScreenIndicatorTargetData
        {
            target = target,
            indicator = copy,
            uniqueId = m_nextUniqueId++,
            forceShowOnScreen = forceShowOnScreen,
            EnterScreenCallback = enterScreenCallback,
            ExitScreenCallback = exitScreenCallback,
        };
        m_targetData.Add(data);
        return data.uniqueId;
    }

    public void RemoveTarget(GameObject target)
    {
        // Removes the first entry for this target; if the target was added twice, the later entry
        // stays.
        for (int i = 0; i < m_targetData.Count; i++)
        {
            if (!ReferenceEquals(m_targetData[i].target, target)) continue;
            Destroy(m_targetData[i].indicator);
            m_targetData.RemoveAt(i);
            return;
        }
    }

    public void ClearAllTargets()
    {
        foreach (var data in m_targetData) Destroy(data.indicator);
        m_targetData.Clear();
    }

    public void SetTargetCamera(Camera camera) => m_targetCamera = camera;

    public void Show() => m_showing = true;

    public void Hide() => m_showing = false;

    public void ToggleIndicator(int indicatorIndex, bool isActive = false)
    {
        // The argument is a list position, not an id; GetIndicatorIndex converts. The unsigned
        // cast turns a negative index into a huge one, so a single test covers both ends and the
        // -1 of a failed lookup is ignored.
        if ((uint)indicatorIndex >= (uint)m_targetData.Count) return;
        m_targetData[indicatorIndex].active = isActive;
    }

    public int GetIndicatorIndex(int uniqueID)
    {
        for (int i = 0; i < m_targetData.Count; i++)
        {
            if (m_targetData[i].uniqueId == uniqueID) return i;
        }
        return -1;
    }

    /// <summary>The vector over its largest component, so that component becomes 1; a vector with no positive part comes back as it is.</summary>
    public static Vector3 Vector3Maximize(Vector3 vector)
    {
        // Negative components do not count towards the maximum: (2, 4, -8) becomes (0.5, 1, -2).
        float max = Math.Max(0f, Math.Max(vector.X, Math.Max(vector.Y, vector.Z)));
        return max > 0f ? vector / max : vector;
    }

    protected override void LateUpdate()
    {
        if (!m_showing)
        {
            foreach (var data in m_targetData) data.indicator?.SetActive(false);
            return;
        }
        // Positions are worked out from the parent's size, so nothing is placed under another kind
        // of parent or without a living camera.
        if (transform.parent is not RectTransform container || m_targetCamera is null || !IsAlive(m_targetCamera)) return;
        var size = container.rect.size;
        float dt = Time.deltaTime;
        for (int i = 0; i < m_targetData.Count; i++) Place(m_targetData[i], size, dt);
    }

    private void Place(OnScreenIndicatorTargetData data, Vector2 container, float dt)
    {
        if (!IsAlive(data.target) || !IsAlive(data.indicator)) return;
        var camera = m_targetCamera!;
        var target = data.target.transform;
        var position = target.position;
        var viewport = camera.WorldToViewportPoint(position);
        bool onScreen = IsInside(viewport);

        if (onScreen)
        {
            // Being seen clears both search results, so the next exit searches afresh from the
            // target's new position and direction.
            data.projectionCalculated = false;
            data.projectionFailed = false;
            data.wasOnScreen = true;
            if (!data.onScreenNotified)
            {
                data.onScreenNotified = true;
                data.EnterScreenCallback?.Invoke();
            }
            data.onceOnScreen = true;
        }
        else
        {
            if (m_projectDirection)
            {
                if (data.projectionCalculated) position = data.projectedPosition;
                else if (!data.projectionFailed) position = Project(data, target, position);
                // Even a cached point is projected again each frame, because the camera may have
                // moved.
                viewport = camera.WorldToViewportPoint(position);
            }
            if (data.onScreenNotified && !data.outOfScreenNotified)
            {
                data.outOfScreenNotified = true;
                data.ExitScreenCallback?.Invoke();
            }
        }

        var indicator = data.indicator;
        if ((!onScreen && data.onceOnScreen && m_clearOnScreenExit) || (onScreen && !m_clearOnScreenExit && !data.forceShowOnScreen))
        {
            indicator.SetActive(false);
            return;
        }

        var screen = OnScreenPoint(viewport);
        // Viewport to container units, kept inside the buffer, then measured from the centre. With
        // width 800 and buffer 50, X = 1.5 gives 1200, clamped to 750, then 350. The inner Max
        // keeps the upper bound from falling below the lower on a narrow container, where Clamp
        // would throw.
        float x = Math.Clamp(screen.X * container.X, m_edgeBuffer, Math.Max(m_edgeBuffer, container.X - m_edgeBuffer)) - container.X * 0.5f;
        float y = Math.Clamp(screen.Y * container.Y, m_edgeBuffer, Math.Max(m_edgeBuffer, container.Y - m_edgeBuffer)) - container.Y * 0.5f;
        var goal = new Vector3(x, y, 0f);
        var it = indicator.transform;
        // A target hidden while on screen leaves wasOnScreen true, so its indicator jumps to the
        // edge on exit; after that it glides.
        if (data.wasOnScreen) it.localPosition = goal;
        else it.localPosition = Maths.MoveTowards(it.localPosition, goal, m_framerateIndependent ? m_moveSpeedScaled * dt : m_moveSpeedScaled);

        if (m_rotate)
        {
            float angle = SignedAngle(Vector2.UnitY, new Vector2(x, y));
            // The two minus signs cancel, giving a turn by the signed angle about +Z. A goal
            // straight to the right has the angle -90, a clockwise quarter turn from up.
            it.localRotation = Quat.AngleAxis(-angle, -Vector3.UnitZ);
        }

        if (m_scaleWithDistance)
        {
            float d = (screen - new Vector2(0.5f, 0.5f)).Length();
            // Scale falls as the target gets farther from the view's centre. With limits 1 and 2,
            // a distance of 0.5 gives c = 1 and scale 2, 0.75 gives 1.5, and 1 or more gives 1.
            float c = Math.Clamp((m_maxScale - m_minScale) * 2f * d, m_minScale, m_maxScale);
            float s = m_maxScale - c + m_minScale;
            var scale = new Vector3(s);
            it.localScale = data.wasOnScreen ? scale : Maths.MoveTowards(it.localScale, scale, SCALE_SPEED);
        }

        if (indicator.activeSelf != data.active) indicator.SetActive(data.active);
        data.wasOnScreen = false;
    }

    // A point in front of the camera and inside the view.
    private static bool IsInside(Vector3 viewport)
        => viewport.Z > 0f && viewport.X >= 0f && viewport.Y >= 0f && viewport.X <= 1f && viewport.Y <= 1f;

    /// <summary>
    /// The viewport point, with a point behind the camera turned back through the centre and pushed
    /// past the edge: the projection mirrors those, which would pin the indicator on the wrong side.
    /// </summary>
    private static Vector2 OnScreenPoint(Vector3 viewport)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var p = new Vector2(viewport.X, viewport.Y);
        if (viewport.Z > 0f) return p;
        // For a point behind the camera at (0.7, 0.5), away is (-0.2, 0) and the result (-1.5,
        // 0.5), which the clamp pins to the left edge.
        var away = centre - p;
        float largest = Math.Max(Math.Abs(away.X), Math.Abs(away.Y));
        // A point exactly behind has no direction to scale, so it is sent below the bottom edge.
        if (largest < 1e-6f) return new Vector2(0.5f, 0.5f - DOUBLE_SCREEN_SIZE);
        return centre + away / largest * DOUBLE_SCREEN_SIZE;
    }

    private Vector3 Project(OnScreenIndicatorTargetData data, Transform target, Vector3 start)
    {
        var forward = target.forward;
        var camera = m_targetCamera!;
        var p = start;
        for (int step = 1; step <= MAX_ITERATIONS; step++)
        {
            // The search reaches MAX_ITERATIONS times the step, 1000 units at a step of 1, and
            // stops at the first point in view.
            p += forward * m_projectionStep;
            if (IsInside(camera.WorldToViewportPoint(p)))
            {
                data.projectedPosition = p;
                // A hit on the very last step is used for this frame but not cached, so the search
                // runs again next frame.
                data.projectionCalculated = step < MAX_ITERATIONS;
                return p;
            }
        }
        // Nothing on screen along the way: point at the target itself, and search again only once it has shown.
        data.projectionCalculated = false;
        data.projectionFailed = true;
        return start;
    }

    private static float SignedAngle(Vector2 from, Vector2 to)
    {
        // A goal at the centre has no direction, so it counts as no turn.
        if (to.LengthSquared() < 1e-12f) return 0f;
        return MathF.Atan2(from.X * to.Y - from.Y * to.X, Vector2.Dot(from, to)) * (180f / MathF.PI);
    }
}
