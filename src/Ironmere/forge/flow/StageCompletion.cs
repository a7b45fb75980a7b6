using Bellows;

namespace Ironmere.Gameplay;

/// <summary>
/// Ends a stage when its column is served: once the last soldier has his weapon (and a moment to cheer),
/// the level-complete screen takes the game screen's place. Also tells the game that its stage is in place.
/// </summary>
public class StageCompletion : Behaviour
{
    [SerializeField] private SoldierManager? m_soldierManager = null;
    [SerializeField] private float m_completeDelay = 1.6f;
    private bool m_hadSoldiers;
    private float m_servedAt = -1f;
    private bool m_done;

    public bool IsComplete => m_done;

    protected override void Start()
    {
        m_hadSoldiers = IsAlive(m_soldierManager) && m_soldierManager!.Soldiers.Count > 0;
        // The stage's content is placed and awake by now, so whatever covers the start can go.
        GameplayEvents.SendLevelGeneratedEvent();
    }

    protected override void Update()
    {
        // A stage authored without soldiers never ends by itself.
        if (m_done || !m_hadSoldiers || !IsAlive(m_soldierManager)) return;
        if (m_soldierManager!.Soldiers.Count > 0) return;
        if (m_servedAt < 0f) m_servedAt = Time.time;
        if (Time.time - m_servedAt < m_completeDelay) return;
        // The line keeps running behind the start screen; the stage ends in front of the player only.
        if (VexaUserInterface.ScreenManager.Instance?.GetCurrentScreen() is not GameScreen) return;
        m_done = true;
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.LEVEL_COMPLETE, false);
    }
}
