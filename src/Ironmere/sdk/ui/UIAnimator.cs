using Bellows;
using Bellows.Animation;

namespace VexaCore.UI;

/// <summary>
/// Plays an authored animation state of a given name on the animator of its object and, when asked,
/// calls back once when that state has finished. A new play replaces a pending callback.
/// </summary>
public class UIAnimator : Behaviour
{
    [SerializeField] private Animator? m_animator = null;
    private AnimatorHelper? m_helper;

    public void PlayAnimation(string state, Action? onFinished = null)
    {
        var helper = Helper();
        if (helper is null) return;
        helper.Play(state, onFinished);
    }

    private AnimatorHelper? Helper()
    {
        if (IsAlive(m_helper)) return m_helper;
        var animator = IsAlive(m_animator) ? m_animator : GetComponent<Animator>();
        if (animator is null) return null;
        m_helper = animator.gameObject.GetComponent<AnimatorHelper>() ?? animator.gameObject.AddComponent<AnimatorHelper>();
        return m_helper;
    }
}
