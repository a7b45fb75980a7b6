using System.Numerics;
using Bellows;
using Bellows.Input;

/// <summary>
/// Recognises quick straight swipes of the primary pointer and raises one of four authored events.
/// Swipes are timed in real time, so a paused game (time scale 0) does not make every drag a swipe.
/// </summary>
public class SwipeDetector : Behaviour
{
    [SerializeField] private float m_maxAngleDiff = 45f;
    [SerializeField] private float m_minDist = 60f;
    [SerializeField] private float m_minSpeed = 1500f;
    // The names are the authored contract and stay as they are: a swipe towards the LEFT raises
    // m_onSwipeRight and one towards the right raises m_onSwipeLeft. Every listener wired in the
    // scenes relies on that, so do not "fix" it here.
    [SerializeField] private EngineEvent m_onSwipeUp = new();
    [SerializeField] private EngineEvent m_onSwipeDown = new();
    [SerializeField] private EngineEvent m_onSwipeLeft = new();
    [SerializeField] private EngineEvent m_onSwipeRight = new();
    private Vector2 m_startPos;
    private float m_mouseDownTime;

    public EngineEvent OnSwipeUp => m_onSwipeUp;
    public EngineEvent OnSwipeDown => m_onSwipeDown;
    public EngineEvent OnSwipeLeft => m_onSwipeLeft;
    public EngineEvent OnSwipeRight => m_onSwipeRight;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            var p = Input.mousePosition;
            m_startPos = new Vector2(p.X, p.Y);
            m_mouseDownTime = Time.realtimeSinceStartup;
        }
        if (Input.GetMouseButtonUp(0))
        {
            var p = Input.mousePosition;
            Detect(new Vector2(p.X, p.Y) - m_startPos, Time.realtimeSinceStartup - m_mouseDownTime);
        }
    }

    /// <summary>Raises the event for a swipe of <paramref name="v"/> pixels made in <paramref name="seconds"/>.</summary>
    public void Detect(Vector2 v, float seconds)
    {
        float distance = v.Length();
        // No time at all is an infinite speed, which passes.
        float speed = seconds > 0f ? distance / seconds : float.PositiveInfinity;
        if (!(speed > m_minSpeed) || !(distance > m_minDist)) return;
        var n = v / distance;
        float a = AngleBetween(n, new Vector2(-1f, 0f));
        if (a < m_maxAngleDiff) { m_onSwipeRight.Invoke(); return; }
        if (180f - a < m_maxAngleDiff) { m_onSwipeLeft.Invoke(); return; }
        float b = AngleBetween(n, new Vector2(0f, 1f));
        if (b < m_maxAngleDiff) m_onSwipeUp.Invoke();
        else if (180f - b < m_maxAngleDiff) m_onSwipeDown.Invoke();
    }

    private static float AngleBetween(Vector2 a, Vector2 b)
        => MathF.Acos(Math.Clamp(Vector2.Dot(a, b), -1f, 1f)) * (180f / MathF.PI);
}
