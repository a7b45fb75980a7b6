using System.Globalization;
using Bellows;
using Bellows.UI;

namespace VexaGameplay;

/// <summary>
/// Counts time up or down, shows it in one of three formats, calls back when a countdown ends, and
/// fires authored actions as the whole seconds pass their times.
/// </summary>
public class TimerWidget : Behaviour
{
    public enum Format
    {
        MINUTES_SECONDS = 0,
        SECONDS = 1,
        SECONDS_PLUS_1 = 2,
    }

    /// <summary>Callbacks to run once, when the shown whole second first reaches <see cref="time"/>.</summary>
    [Serializable]
    public class TimeAction
    {
        public int time;
        public EngineEvent action = new();
    }

    [SerializeField] private Text? m_display = null;
    [SerializeField] private Format m_displayFormat = Format.MINUTES_SECONDS;
    [SerializeField] private List<TimeAction> m_timeActions = new();
    private float m_timer;
    private bool m_running;
    private bool m_countDown;
    private float m_time;
    private int m_lastSecond = -1;
    private Action? m_countDownFinishedCallback;
    private static readonly PerWorld<int> s_actionTime = new();

    // The last text made and what it was made from: the display is written every frame, the text only
    // made again when the shown value changes, so a running timer allocates nothing between changes.
    private string? m_shownText;
    private long m_shownKey;
    private Format m_shownFormat;

    /// <summary>The second at which the last time action fired (its callbacks read it).</summary>
    public static int ActionTime => s_actionTime.Value;

    protected override void Awake()
    {
        // Largest first, so a countdown meets them in order; ties keep their authored order.
        m_timeActions = m_timeActions is null ? new() : m_timeActions.Where(a => a is not null).OrderByDescending(a => a.time).ToList();
    }

    public void SetDisplay(Text? display) => m_display = display;

    public bool IsRunning() => m_running;

    public float GetTime() => m_timer;

    public void StartTimer()
    {
        m_timer = 0f;
        m_running = true;
        m_countDown = false;
    }

    public void ResumeTimer() => m_running = true;

    public void PauseTimer() => m_running = false;

    public void Reset() => m_timer = m_countDown ? m_time : 0f;

    public void StartCountDown(float seconds, Action? callback)
    {
        m_time = m_timer = seconds;
        m_running = true;
        m_countDown = true;
        m_countDownFinishedCallback = callback;
    }

    public void AddTime(float seconds) => m_timer += seconds;

    protected override void Update()
    {
        if (!m_running) return;
        if (m_countDown)
        {
            m_timer -= Time.deltaTime;
            if (m_timer <= 0f)
            {
                m_timer = 0f;
                m_running = false;
                // It may start the timer again; what follows then shows the time it set.
                m_countDownFinishedCallback?.Invoke();
            }
        }
        else
        {
            m_timer += Time.deltaTime;
        }

        int second = WholeSeconds(m_timer);
        if (EngineObject.IsAlive(m_display)) m_display.text = ShownText(second);

        if (m_timeActions.Count > 0 && second != m_lastSecond && second <= m_timeActions[0].time)
        {
            var due = m_timeActions[0];
            m_timeActions.RemoveAt(0);
            s_actionTime.Value = second;
            due.action?.Invoke();
        }
        m_lastSecond = second;
    }

    private string ShownText(int second)
    {
        // MINUTES_SECONDS shows whole minutes and seconds of the whole seconds; a time below zero is
        // shown from its own magnitude, so it gets a key of its own.
        long key = m_displayFormat == Format.MINUTES_SECONDS && m_timer < 0f ? long.MinValue + WholeSeconds(-m_timer) : second;
        if (m_shownText is null || key != m_shownKey || m_displayFormat != m_shownFormat)
        {
            m_shownText = FormatTime(m_timer, second, m_displayFormat);
            m_shownKey = key;
            m_shownFormat = m_displayFormat;
        }
        return m_shownText;
    }

    private static int WholeSeconds(float seconds)
    {
        double floor = Math.Floor((double)seconds);
        return floor >= int.MaxValue ? int.MaxValue : floor <= int.MinValue ? int.MinValue : (int)floor;
    }

    /// <summary>The text shown for <paramref name="timer"/> seconds, whose whole seconds are <paramref name="second"/>.</summary>
    private static string FormatTime(float timer, int second, Format format)
    {
        var culture = CultureInfo.InvariantCulture;
        switch (format)
        {
            case Format.SECONDS:
                return second.ToString(culture);
            case Format.SECONDS_PLUS_1:
                return ((long)second + 1).ToString(culture);
            default:
                // Time taken off a count-up can go below zero: show it as minus a clock, not as negative fields.
                if (timer < 0f) return "-" + FormatTime(-timer, WholeSeconds(-timer), Format.MINUTES_SECONDS);
                long minutes = (long)Math.Floor(timer / 60.0);
                long seconds = ((long)second % 60 + 60) % 60;
                return string.Create(culture, $"{minutes:00}:{seconds:00}");
        }
    }
}
