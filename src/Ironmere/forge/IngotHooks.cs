using System.Collections;
using Bellows;

namespace Ironmere.Gameplay;

/// <summary>
/// The callbacks an ingot's tweens and its show routine run, made once per ingot object and handed on with
/// the object when it is kept and spawned again, so a new ingot's controller allocates none of them. They
/// call the controller that holds them now; a controller that goes lets go of them first.
/// </summary>
internal sealed class IngotHooks
{
    private IngotController? m_owner;
    private ShowRoutine? m_idleShow;
    private WaitForSeconds? m_showWait;

    public IngotHooks()
    {
        ReachedSpline = () => m_owner?.ReachedSpline();
        RevealPositionReached = () => m_owner?.RevealPositionReached();
        MovedToSoldierHand = () => m_owner?.MovedToSoldierHand();
    }

    public Action ReachedSpline { get; }

    public Action RevealPositionReached { get; }

    public Action MovedToSoldierHand { get; }

    public void Attach(IngotController owner) => m_owner = owner;

    public void Detach(IngotController owner)
    {
        if (ReferenceEquals(m_owner, owner)) m_owner = null;
    }

    /// <summary>The show routine for <paramref name="owner"/>: pays, waits <paramref name="seconds"/>, then sends the weapon on.</summary>
    public IEnumerator Show(IngotController owner, float seconds)
    {
        var routine = m_idleShow ?? new ShowRoutine(this);
        m_idleShow = null;
        if (m_showWait is null || m_showWait.seconds != seconds) m_showWait = new WaitForSeconds(seconds);
        routine.Begin(owner, m_showWait);
        return routine;
    }

    /// <summary>
    /// One show at a time per object. A routine stopped half way (its controller cleared away) is simply
    /// not taken back, and the next show makes another.
    /// </summary>
    private sealed class ShowRoutine : IEnumerator
    {
        private readonly IngotHooks m_hooks;
        private IngotController? m_ingot;
        private WaitForSeconds? m_wait;
        private int m_step;

        public ShowRoutine(IngotHooks hooks) => m_hooks = hooks;

        public object? Current { get; private set; }

        public void Begin(IngotController ingot, WaitForSeconds wait)
        {
            m_ingot = ingot;
            m_wait = wait;
            m_step = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            var ingot = m_ingot;
            switch (m_step)
            {
                case 0:
                    m_step = 1;
                    ingot!.ShowPaid();
                    Current = m_wait;
                    return true;
                case 1:
                    m_step = 2;
                    Current = null;
                    m_ingot = null;
                    m_wait = null;
                    m_hooks.m_idleShow = this;
                    ingot!.ShowDone();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();
    }
}
