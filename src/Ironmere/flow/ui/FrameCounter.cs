/*
 * Update adds up frames and unscaled time until a window of REFRESH seconds fills, then writes the
 * averages and starts a new window; Show, run from Awake and on F3, also restarts it.
 */
using System.Globalization;
using Bellows;
using Bellows.Input;
using Bellows.UI;

namespace VexaGameplay;

/// <summary>A developer's frame counter, F3 on and off: frames a second, frame time and live objects, twice a second.</summary>
public class FrameCounter : Behaviour
{
    private const float REFRESH = 0.5f;

    [SerializeField] private Text? m_text = null;
    private bool m_shown;
    private int m_frames;
    private float m_elapsed;

    public bool IsShown => m_shown;

    protected override void Awake() => Show(false);

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F3)) Show(!m_shown);
        if (!m_shown) return;
        m_frames++;
        m_elapsed += Time.unscaledDeltaTime;
        if (m_elapsed < REFRESH) return;
        int objects = FindObjectsOfType<Transform>(includeInactive: true).Count;
        // Both figures average the window: 30 frames in 0.5 s give 60 fps and 16.7 ms. Neither
        // divisor can be zero here, as this frame is already counted.
        float fps = m_frames / m_elapsed;
        float ms = m_elapsed * 1000f / m_frames;
        if (IsAlive(m_text)) m_text!.text = string.Format(CultureInfo.InvariantCulture, "{0:0} fps  {1:0.0} ms  {2} objects", fps, ms, objects);
        m_frames = 0;
        m_elapsed = 0f;
    }

    private void Show(bool shown)
    {
        m_shown = shown;
        m_frames = 0;
        m_elapsed = 0f;
        if (!IsAlive(m_text)) return;
        m_text!.gameObject.SetActive(shown);
        // Clears figures left from the last showing until the first new window fills.
        if (shown) m_text.text = "";
    }
}
