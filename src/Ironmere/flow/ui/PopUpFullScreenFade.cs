using Bellows;
using Bellows.UI;
using VexaCore.UI;

namespace VexaGameplay;

/// <summary>
/// A full-screen cover that fades in, lets a change happen behind it, and fades out again; while it is
/// up it takes every press, so nothing below can be pressed mid-change.
/// </summary>
public class PopUpFullScreenFade : PopUpBase
{
    public const string PATH = "Prefabs/Popups/PopUpFullScreenFade";
    public const string ANIM_IDLE = "Idle";
    public const string ANIM_FADEIN = "FadeIn";
    public const string ANIM_FADEOUT = "FadeOut";
    public const string ANIM_COVERED = "Covered";

    /// <summary>The longest a cover put up at once waits for its change to land before it lifts anyway.</summary>
    public const float COVER_WAIT_LIMIT = 3f;

    [SerializeField] private UIAnimator? m_animator = null;
    private bool m_doingFade;
    private Func<bool>? m_changeIsIn;
    private Action? m_finished;
    private float m_coveredFor;

    public PopUpFullScreenFade()
    {
        m_analyticSchemaKey = -1;
    }

    public bool IsDoingFade => m_doingFade;

    /// <summary>Fades in, calls <paramref name="afterFadeInCallback"/>, fades out and closes. Ignored while a fade runs.</summary>
    public void DoFade(Action? afterFadeInCallback, Action? finishedCallBack = null)
    {
        if (m_doingFade) return;
        m_doingFade = true;
        Play(ANIM_FADEIN, () =>
        {
            afterFadeInCallback?.Invoke();
            Play(ANIM_FADEOUT, () =>
            {
                Play(ANIM_IDLE, null);
                m_doingFade = false;
                finishedCallBack?.Invoke();
                Close();
            });
        });
    }

    /// <summary>
    /// Puts the cover up over the old view at once, makes <paramref name="change"/> within this call, and
    /// fades out once <paramref name="changeIsIn"/> says the change has landed (looked at every frame,
    /// and given up after <see cref="COVER_WAIT_LIMIT"/> seconds so a cover never stays for good).
    /// Ignored while a fade runs.
    /// </summary>
    public void CoverThenReveal(Action change, Func<bool> changeIsIn, Action? finishedCallBack = null)
    {
        if (m_doingFade) return;
        m_doingFade = true;
        if (GetComponent<CanvasGroup>() is { } group) group.alpha = 1f;
        Play(ANIM_COVERED, null);
        m_changeIsIn = changeIsIn;
        m_finished = finishedCallBack;
        m_coveredFor = 0f;
        change();
    }

    protected override void Update()
    {
        if (m_changeIsIn is null) return;
        m_coveredFor += Time.unscaledDeltaTime;
        if (!m_changeIsIn() && m_coveredFor < COVER_WAIT_LIMIT) return;
        m_changeIsIn = null;
        Play(ANIM_FADEOUT, () =>
        {
            Play(ANIM_IDLE, null);
            m_doingFade = false;
            m_finished?.Invoke();
            Close();
        });
    }

    /// <summary>Fades in and stays up.</summary>
    public void DoUpFade(Action? afterFadeInCallback) => Play(ANIM_FADEIN, afterFadeInCallback);

    /// <summary>Fades out, then closes the pop-up, or with <paramref name="close"/> false destroys its object without the closed callback.</summary>
    public void DoDownFade(Action? afterFadeInCallback, bool close = true)
    {
        Play(ANIM_FADEOUT, () =>
        {
            afterFadeInCallback?.Invoke();
            if (close) Close();
            else Destroy(gameObject);
        });
    }

    private void Play(string state, Action? onFinished)
    {
        if (IsAlive(m_animator))
        {
            m_animator!.PlayAnimation(state, onFinished);
            return;
        }
        // A cover that cannot animate must not stay up for good and hold back what waits on it.
        Log.Error($"The full-screen fade has no animator; '{state}' is skipped.", this);
        onFinished?.Invoke();
    }
}
