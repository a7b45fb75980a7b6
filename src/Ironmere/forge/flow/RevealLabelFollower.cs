using Bellows;
using Ironmere.Gameplay;
using VexaGameplay;

namespace Ironmere.UI;

/// <summary>
/// Carries the reveal label over the weapon being revealed: from the moment the weapon leaves the belt
/// the label's follower rides it, and it lets go when the weapon is handed on to a soldier (the label
/// is cleared then, so it stays where it was until the next reveal).
/// </summary>
public class RevealLabelFollower : Behaviour
{
    [SerializeField] private UIFollowWorldSpaceObject? m_follower = null;
    private Action<IngotController>? m_onRevealStart;
    private GameplayEvents.BasicDelegate? m_onMoveToSoldier;

    public UIFollowWorldSpaceObject? Follower => m_follower;

    protected override void Awake()
    {
        if (!IsAlive(m_follower)) m_follower = GetComponent<UIFollowWorldSpaceObject>();
        if (IsAlive(m_follower)) m_follower!.Follow = false;
    }

    protected override void OnEnable()
    {
        GameplayEvents.WeaponUgradeStart += m_onRevealStart ??= OnRevealStart;
        GameplayEvents.MoveWeaponToSoldier += m_onMoveToSoldier ??= OnMoveToSoldier;
    }

    protected override void OnDisable()
    {
        GameplayEvents.WeaponUgradeStart -= m_onRevealStart;
        GameplayEvents.MoveWeaponToSoldier -= m_onMoveToSoldier;
    }

    private void OnRevealStart(IngotController weapon)
    {
        if (!IsAlive(m_follower) || !IsAlive(weapon)) return;
        m_follower!.SetTarget(weapon.transform);
        m_follower.Follow = true;
    }

    private void OnMoveToSoldier()
    {
        if (IsAlive(m_follower)) m_follower!.Follow = false;
    }
}
