using Bellows;
using VexaGameplay;

namespace Ironmere.Gameplay;

/// <summary>
/// The column of soldiers as a queue, front first: every reveal steps the column forward and hands the
/// weapon to the front soldier, who leaves the queue when the weapon leaves the reveal point.
/// </summary>
public class SoldierManager : Behaviour
{
    [SerializeField] private List<SoldierController> m_soldiers = new();
    [SerializeField] private Transform? m_endPoint = null;
    private SoldierController? m_currentSoldier;
    private readonly int m_currentSoldierIndex = 0;
    private ConfigParams? m_configParams;

    /// <summary>The soldiers still waiting, front first.</summary>
    public IReadOnlyList<SoldierController> Soldiers => m_soldiers;

    /// <summary>The soldier serving the current reveal, or null.</summary>
    public SoldierController? CurrentSoldier => IsAlive(m_currentSoldier) ? m_currentSoldier : null;

    protected override void Awake() => Init();

    protected override void OnEnable()
    {
        GameplayEvents.WeaponUgradeStart += OnWeaponUgradeStart;
        GameplayEvents.WeaponUgradeCompleted += OnWeaponUgradeCompleted;
        GameplayEvents.RevealPositionReached += OnRevealPositionReached;
        GameplayEvents.MoveWeaponToSoldier += GameplayEventsOnMoveWeaponToSoldier;
    }

    protected override void OnDisable()
    {
        GameplayEvents.WeaponUgradeStart -= OnWeaponUgradeStart;
        GameplayEvents.WeaponUgradeCompleted -= OnWeaponUgradeCompleted;
        GameplayEvents.RevealPositionReached -= OnRevealPositionReached;
        GameplayEvents.MoveWeaponToSoldier -= GameplayEventsOnMoveWeaponToSoldier;
    }

    private void Init()
    {
        m_configParams = GenericConfig<ConfigParams>.Instance;
        if (m_configParams is not null) transform.localPosition = m_configParams.SoldierData.ParentPosition;
        foreach (var soldier in m_soldiers)
        {
            if (IsAlive(soldier)) soldier.m_endPoint = m_endPoint;
        }
    }

    private void OnWeaponUgradeStart(IngotController obj)
    {
        // A column that has served everyone lets the reveal go on without a receiver.
        if (m_currentSoldierIndex >= m_soldiers.Count || !IsAlive(m_soldiers[m_currentSoldierIndex])) return;
        m_currentSoldier = m_soldiers[m_currentSoldierIndex];
        m_currentSoldier.m_ingot = obj;
        if (IsAlive(obj)) obj.SetSoldier(m_currentSoldier);
        MoveSoldiersAhead();
    }

    private void OnWeaponUgradeCompleted(IngotController obj) { }

    private void OnRevealPositionReached(string weapon, int amount) { }

    private void GameplayEventsOnMoveWeaponToSoldier()
    {
        if (m_soldiers.Count == 0 || m_currentSoldier is null) return;
        m_soldiers.Remove(m_currentSoldier);
    }

    private void MoveSoldiersAhead()
    {
        foreach (var soldier in m_soldiers)
        {
            if (IsAlive(soldier)) soldier.MoveAhead();
        }
        Invoke(nameof(MakeTargetSoldierFaceBlacksmiths), m_configParams?.SoldierData.MoveAheadDuration ?? 0f);
    }

    private void MakeTargetSoldierFaceBlacksmiths()
    {
        if (IsAlive(m_currentSoldier)) m_currentSoldier!.FaceBlacksmiths();
    }
}
