/*
 * Runs a panel's fades as two parallel routines, one for the canvas group's alpha and one for the
 * background image's tint. Start and outside callers both enter through Fade, which settles
 * duration and easing and passes the end values to StartAlpha and StartColour; each of these stops
 * its own previous routine before starting another. Only the alpha routine carries the completion
 * callback, so the tint never signals the end of a fade.
 */
using Bellows;
using Bellows.UI;
using Type = VexaGameplay.VexaEase.Type;

namespace VexaGameplay;

/// <summary>
/// A panel that fades in or out: the alpha of its own canvas group and, when it has one, the tint of a
/// background image. A new fade cuts the running one short (its callback never runs) and starts from
/// the fixed start values.
/// </summary>
public class FadeWidget : Behaviour
{
    public enum FadeAction
    {
        NOTHING = 0,
        FADE_IN = 1,
        FADE_OUT = 2,
    }

    [SerializeField] private Color m_opaqueColor = new(0f, 0f, 0f, 1f);
    [SerializeField] private Color m_transparentColor = new(0f, 0f, 0f, 0f);
    [SerializeField] private Image? m_backgroundImage = null;
    [SerializeField] private int m_fadeTimeMs = 400;
    [SerializeField] private Type m_fadeType = Type.LINEAR;
    /// <summary>
    /// With the default, NOTHING, Start hides the panel until a later call to Fade shows it.
    /// </summary>
    [SerializeField] private FadeAction m_fadeActionOnStart = FadeAction.NOTHING;
    private CanvasGroup? m_canvasGroup;
    private Routine m_alphaRoutine;
    private Routine m_colourRoutine;

    public CanvasGroup? CanvasGroup => Group();

    protected override void Start()
    {
        Group();
        Fade(m_fadeActionOnStart, null);
    }

    protected override void OnDestroy()
    {
        StopRoutine(m_alphaRoutine);
        StopRoutine(m_colourRoutine);
    }

    public void Fade(FadeAction fadeAction, Action? fadeCompleteCallback, Type easeType = Type.NONE, int timeOverrideMs = -1, bool unscaledTime = false)
    {
        // A negative override means the authored time, while 0 counts as a real override; 250
        // gives 0.25 seconds.
        float duration = (timeOverrideMs >= 0 ? timeOverrideMs : m_fadeTimeMs) / 1000f;
        var ease = easeType == Type.NONE ? m_fadeType : easeType;
        switch (fadeAction)
        {
            case FadeAction.FADE_IN:
                // Hide switches the object off, so a fade that follows one must switch it on again
                // before starting its routines.
                gameObject.SetActive(true);
                StartAlpha(0f, 1f, duration, ease, fadeCompleteCallback, unscaledTime);
                StartColour(m_transparentColor, m_opaqueColor, duration, ease, unscaledTime);
                break;
            case FadeAction.FADE_OUT:
                gameObject.SetActive(true);
                // Hides before the callback runs, so a fade started from inside the callback is
                // not switched off again by this Hide.
                StartAlpha(1f, 0f, duration, ease, () =>
                {
                    Hide();
                    fadeCompleteCallback?.Invoke();
                }, unscaledTime);
                StartColour(m_opaqueColor, m_transparentColor, duration, ease, unscaledTime);
                break;
            case FadeAction.NOTHING:
                Hide();
                break;
        }
    }

    private void StartAlpha(float from, float to, float duration, Type ease, Action? finished, bool unscaledTime)
    {
        StopRoutine(m_alphaRoutine);
        m_alphaRoutine = default;
        var group = Group();
        if (group is null)
        {
            Log.Error("The fade widget has no canvas group on its object; it cannot fade.", this);
            return;
        }
        m_alphaRoutine = StartRoutine(CoroutineUtils.LerpAlpha(group, from, to, duration, ease, null, finished, true, unscaledTime));
    }

    private void StartColour(Color from, Color to, float duration, Type ease, bool unscaledTime)
    {
        StopRoutine(m_colourRoutine);
        m_colourRoutine = default;
        if (!IsAlive(m_backgroundImage)) return;
        m_colourRoutine = StartRoutine(CoroutineUtils.LerpGraphicColour(m_backgroundImage!, from, to, duration, ease, null, null, true, unscaledTime));
    }

    private void Hide()
    {
        gameObject.SetActive(false);
        var group = Group();
        if (group is not null) group.alpha = 0f;
    }

    /// <summary>
    /// Looked up on demand and cached, so CanvasGroup can be read before Start has run; a lookup
    /// that finds nothing is repeated on the next call.
    /// </summary>
    private CanvasGroup? Group()
    {
        if (IsAlive(m_canvasGroup)) return m_canvasGroup;
        m_canvasGroup = GetComponent<CanvasGroup>();
        return m_canvasGroup;
    }
}
