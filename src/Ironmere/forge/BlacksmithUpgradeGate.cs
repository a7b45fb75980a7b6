using Bellows;
using VexaGameplay;

namespace Ironmere.Gameplay;

/// <summary>
/// Keeps the blacksmiths upgrade button shut while no bought blacksmith could take a level, so no money
/// goes for a level that would change nothing. The row changes without telling anyone (a blacksmith is
/// bought, given free or reaches its top level), so the gate watches it and has the button refresh in
/// the frame its answer changes. Other upgrades pass.
/// </summary>
public class BlacksmithUpgradeGate : Behaviour, IUpgradeGate
{
    // How long to wait before looking again for a row that is not in the loaded scenes; the look walks every object.
    private const float ROW_SEARCH_INTERVAL = 0.5f;

    [SerializeField] private UpgradeButton? m_button = null;

    private BlacksmithManager? m_row;
    private float m_nextRowSearch = float.NegativeInfinity;
    private bool m_answered;
    private bool m_lastAnswer;
    private Action<Scene, LoadSceneMode>? m_onSceneLoaded;

    /// <summary>Whether a bought level of the blacksmiths upgrade would raise someone now.</summary>
    public bool IsOpen => RowCanTakeUpgrade();

    public bool CanUpgrade(string upgradeType)
        => !string.Equals(upgradeType, ProjectUpgrades.UPGRADE_BLACKSMITHS, StringComparison.Ordinal) || RowCanTakeUpgrade();

    protected override void Awake()
    {
        if (!IsAlive(m_button)) m_button = GetComponent<UpgradeButton>();
    }

    protected override void OnEnable()
    {
        m_onSceneLoaded ??= OnSceneLoaded;
        SceneManager.sceneLoaded += m_onSceneLoaded;
        // A row loaded while the gate was away is looked for at once, and the button hears the answer.
        m_nextRowSearch = float.NegativeInfinity;
        m_answered = false;
    }

    protected override void OnDisable() => SceneManager.sceneLoaded -= m_onSceneLoaded;

    // After the frame's updates, delayed calls and animation events, so a change made anywhere in the
    // frame reaches the button before it is drawn or pressed.
    protected override void LateUpdate()
    {
        bool open = RowCanTakeUpgrade();
        if (m_answered && open == m_lastAnswer) return;
        m_answered = true;
        m_lastAnswer = open;
        // Before its first frame the button asks for itself.
        if (IsAlive(m_button) && m_button!.IsStarted) m_button.UpdateUI();
    }

    private bool RowCanTakeUpgrade()
    {
        var row = FindRow();
        return row is not null && row.isActiveAndEnabled && row.CanTakeUpgrade;
    }

    private BlacksmithManager? FindRow()
    {
        if (IsAlive(m_row)) return m_row;
        m_row = null;
        float now = Time.unscaledTime;
        if (now < m_nextRowSearch) return null;
        m_row = FindObjectOfType<BlacksmithManager>();
        if (m_row is null) m_nextRowSearch = now + ROW_SEARCH_INTERVAL;
        return m_row;
    }

    // The row usually arrives with a scene: look for it then rather than waiting out the interval.
    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => m_nextRowSearch = float.NegativeInfinity;
}
