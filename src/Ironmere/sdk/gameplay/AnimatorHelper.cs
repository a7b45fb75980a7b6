using Bellows;
using Bellows.Animation;

namespace VexaCore;

/// <summary>
/// Plays a named state on the animator of its object and calls back once when that state has played to
/// its end, or when the animator moved on to another state by itself. A new play replaces the pending
/// callback, which is then never called.
/// </summary>
public class AnimatorHelper : Behaviour
{
    [SerializeField] private Animator? m_animator = null;

    private Action? m_onFinished;
    private string? m_pendingState;
    private int m_pendingLayer;

    public Animator? Animator => ResolveAnimator();

    /// <summary>The state whose end is awaited, or null.</summary>
    public string? PendingState => m_pendingState;

    public void Play(string animationName, Action? onFinished = null, float startTime = 0f, bool checkIsPlayingFirst = false, float crossFade = 0f, int layer = 0)
    {
        var animator = ResolveAnimator();
        // An animator that is switched off ignores the play, so there is no end to wait for.
        if (animator is null || !gameObject.activeInHierarchy || !animator.isActiveAndEnabled || !animator.HasState(layer, animationName)) return;
        if (checkIsPlayingFirst && IsPlaying(animator, layer, animationName))
        {
            // Already on it: keep it going and wait for its end.
        }
        else if (crossFade > 0f) animator.CrossFade(animationName, crossFade, layer, 0f);
        else animator.Play(animationName, layer, startTime);

        m_onFinished = onFinished;
        m_pendingState = onFinished is null ? null : animationName;
        m_pendingLayer = layer;
    }

    public bool IsPlaying(string animationName, int layer = 0)
    {
        var animator = ResolveAnimator();
        return animator is not null && IsPlaying(animator, layer, animationName);
    }

    protected override void LateUpdate()
    {
        if (m_pendingState is null) return;
        var animator = ResolveAnimator();
        if (animator is null) return;

        var current = animator.GetCurrentAnimatorStateInfo(m_pendingLayer);
        var next = animator.GetNextAnimatorStateInfo(m_pendingLayer);
        bool finished;
        if (next.IsName(m_pendingState))
        {
            // Still blending in.
            finished = false;
        }
        else if (current.IsName(m_pendingState))
        {
            finished = current.normalizedTime >= 1f || (next.name.Length > 0 && !next.IsName(m_pendingState));
        }
        else finished = true; // moved on by its own transitions

        if (!finished) return;
        var callback = m_onFinished;
        m_onFinished = null;
        m_pendingState = null;
        callback?.Invoke();
    }

    protected override void OnDisable()
    {
        // An inactive animator plays nothing; its pending end never comes.
        m_onFinished = null;
        m_pendingState = null;
    }

    private static bool IsPlaying(Animator animator, int layer, string name)
        => animator.GetCurrentAnimatorStateInfo(layer).IsName(name) || animator.GetNextAnimatorStateInfo(layer).IsName(name);

    private Animator? ResolveAnimator()
    {
        if (IsAlive(m_animator)) return m_animator;
        m_animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(true);
        return m_animator;
    }
}
