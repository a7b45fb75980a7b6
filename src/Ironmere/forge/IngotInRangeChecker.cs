using System.Collections;
using Bellows;
using Bellows.Physics;
using VexaGameplay;

namespace Ironmere.Gameplay;

/// <summary>
/// The range of one blacksmith: a solid collider that belt slots bump into as they pass. A slot that
/// brings an ingot starts the hammering; the same slot cannot start it again until a cool-down ends.
/// </summary>
public class IngotInRangeChecker : Behaviour
{
    [SerializeField] private BlacksmithController? m_blacksmith = null;
    private ConfigParams? m_configParams;
    private IngotSlot? m_ingotSlotInRange;
    // The cool-downs are fixed for a run, and a wait counts from when it is yielded, so one of each does.
    private WaitForSeconds? m_spawnCoolDown;
    private WaitForSeconds? m_animationCoolDown;
    // Finished cool-down routines, started again for the next slot; several may run at once.
    private readonly Stack<AnimationCoolDownRoutine> m_idleCoolDowns = new(2);

    /// <summary>The slot remembered as last seen, or null.</summary>
    public IngotSlot? IngotSlotInRange => m_ingotSlotInRange;

    protected override void Awake()
    {
        m_configParams = GenericConfig<ConfigParams>.Instance;
        StartRoutine(SpawnCoolDown());
    }

    protected override void OnDisable()
    {
        // Routines stop with the object, so a cool-down cut short would never forget its slot.
        m_ingotSlotInRange = null;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var slot = SlotOf(collision.gameObject) ?? SlotOf(collision.collider.gameObject);
        if (slot is null || ReferenceEquals(slot, m_ingotSlotInRange) || slot.IsEmpty || !IsAlive(m_blacksmith)) return;
        m_blacksmith!.OnIngotInRange(slot);
        m_ingotSlotInRange = slot;
        StartRoutine(AnimationCoolDown());
    }

    private IEnumerator AnimationCoolDown()
    {
        var routine = m_idleCoolDowns.Count > 0 ? m_idleCoolDowns.Pop() : new AnimationCoolDownRoutine(this);
        routine.Begin(m_animationCoolDown ??= new WaitForSeconds(m_configParams?.BlackSmithData.AnimationCoolDown ?? 0f));
        return routine;
    }

    private static IngotSlot? SlotOf(GameObject go) => go.CompareTag(IngotSlot.TAG) ? go.GetComponent<IngotSlot>() : null;

    private IEnumerator SpawnCoolDown()
    {
        yield return m_spawnCoolDown ??= new WaitForSeconds(m_configParams?.BlackSmithData.SpawnCoolDown ?? 0f);
        m_ingotSlotInRange = null;
    }

    /// <summary>
    /// Waits out the animation cool-down, then forgets the slot. Taken back once it has run to the end; one
    /// stopped half way (the checker switched off) is not, and the next start makes another.
    /// </summary>
    private sealed class AnimationCoolDownRoutine : IEnumerator
    {
        private readonly IngotInRangeChecker m_checker;
        private WaitForSeconds? m_wait;
        private bool m_waited;

        public AnimationCoolDownRoutine(IngotInRangeChecker checker) => m_checker = checker;

        public object? Current { get; private set; }

        public void Begin(WaitForSeconds wait)
        {
            m_wait = wait;
            m_waited = false;
            Current = null;
        }

        public bool MoveNext()
        {
            if (m_wait is null) return false;
            if (!m_waited)
            {
                m_waited = true;
                Current = m_wait;
                return true;
            }
            Current = null;
            m_wait = null;
            m_checker.m_ingotSlotInRange = null;
            m_checker.m_idleCoolDowns.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
