using Bellows;

namespace VexaGameplay;

/// <summary>
/// Plays the <see cref="PatternMovement"/> components of its object one after another, without end,
/// carrying each step's leftover time into the next; optionally back and forth.
/// </summary>
public class Pattern : Behaviour
{
    [SerializeField] private PatternMovement[] m_movements = [];
    [SerializeField] private int m_current = -1;
    [SerializeField] private bool m_backWards;
    [SerializeField] private float m_speedMultiplier = 1f;
    [SerializeField] private float m_timeOffset;
    [SerializeField] private bool m_pingpong = false;
    [SerializeField] private bool m_playOnStart = true;

    private Action<float>? m_onStepFinished;

    /// <summary>Index of the running step; −1 before the first.</summary>
    public int Current => m_current;

    public bool IsRunningBackwards => m_backWards;

    protected override void Awake() => m_movements = GetComponents<PatternMovement>();

    protected override void Start()
    {
        if (m_playOnStart) PlayPattern();
    }

    public void PlayPattern()
    {
        if (m_movements.Length == 0) return;
        m_onStepFinished ??= OnStepFinished;
        // Steps the leftover time skips whole are passed in this loop. A full round of them (steps of
        // no length, or more time left than the round lasts) starts the step it arrived at anyway, so a
        // frame never goes round more than once and the rest is carried on by the next frames.
        int skipped = 0;
        while (true)
        {
            Advance();
            var step = m_movements[m_current];
            float duration = step.Duration;
            if (m_timeOffset < 0f)
            {
                // A negative offset starts that long before the end of the step: whole durations are
                // added at once, and a step of no length simply starts.
                m_timeOffset = duration > 0f ? m_timeOffset + duration * MathF.Ceiling(-m_timeOffset / duration) : 0f;
                if (m_timeOffset >= duration && duration > 0f) m_timeOffset = 0f;
            }
            else if (m_timeOffset >= duration && skipped < m_movements.Length)
            {
                m_timeOffset -= duration;
                skipped++;
                continue;
            }
            if (m_backWards) step.PlayBackwards(m_onStepFinished, m_timeOffset, m_speedMultiplier);
            else step.Play(m_onStepFinished, m_timeOffset, m_speedMultiplier);
            return;
        }
    }

    public void StopPattern()
    {
        if (m_current >= 0 && m_current < m_movements.Length) m_movements[m_current].Stop(false);
    }

    private void OnStepFinished(float leftover)
    {
        m_timeOffset = leftover;
        PlayPattern();
    }

    private void Advance()
    {
        m_current += m_backWards ? -1 : 1;
        if (m_backWards && m_current < 0)
        {
            m_current = 0;
            m_backWards = false;
        }
        else if (!m_backWards && m_current >= m_movements.Length)
        {
            if (m_pingpong)
            {
                m_backWards = true;
                m_current = m_movements.Length - 1;
            }
            else m_current = 0;
        }
    }
}
