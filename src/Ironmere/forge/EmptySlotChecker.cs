using Bellows;
using Bellows.Physics;

namespace Ironmere.Gameplay;

/// <summary>
/// A trigger volume near the spawn point. Once armed, it reports the first empty slot that enters it;
/// slots already inside when it is armed are not reported.
/// </summary>
public class EmptySlotChecker : Behaviour
{
    [SerializeField] private ConveyorBeltController? m_conveyorBelt = null;
    private bool m_canCheckForSlot;

    public bool IsArmed => m_canCheckForSlot;

    public void CheckForEmptySlot() => m_canCheckForSlot = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!m_canCheckForSlot || !other.gameObject.CompareTag(IngotSlot.TAG)) return;
        var slot = other.gameObject.GetComponent<IngotSlot>();
        if (slot is null || !slot.IsEmpty) return;
        // Disarmed first, so the belt may arm it again from inside the report.
        m_canCheckForSlot = false;
        if (IsAlive(m_conveyorBelt)) m_conveyorBelt!.OnEmptySlotFound(slot);
    }
}
