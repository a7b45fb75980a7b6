/*
 * Reacts to gameplay and upgrade events by changing an authored array of blacksmiths. Init hides
 * the array and RestoreRow brings its saved front part back; later, an add event shows the next
 * entry and an upgrade event picks one shown entry and raises it. Both end in SaveRow, which
 * relies on the count, index and level fields being up to date by then. Reveal events only switch
 * hitting off and on. Two read-only checks let callers ask beforehand whether an event would have
 * any effect.
 */
using System.Globalization;
using Bellows;
using VexaCore;
using VexaGameplay;

namespace Ironmere.Gameplay;

/// <summary>
/// Owns the row of blacksmiths: shows the next bought one, raises levels in fill-then-advance order,
/// stops hitting during a reveal. The row is kept in saved values, so a restarted game shows the same
/// blacksmiths at the same levels and the upgrade order goes on where it stood.
/// </summary>
public class BlacksmithManager : Behaviour
{
    [SerializeField] private BlacksmithController?[] m_blacksmiths = [];
    private List<BlacksmithController> m_spawnedBlacksmiths = new();
    /// <summary>
    /// Serves as both the number shown and the index of the next entry to show, because the array
    /// is filled from the front without gaps.
    /// </summary>
    private int m_blacksmithCount;
    private int m_lastUpgradedBlacksmithIndex;
    /// <summary>
    /// Holds the level of the blacksmith raised last, not the highest in the row, so it can drop
    /// when a newcomer is raised.
    /// </summary>
    private int m_currentMaxBlacksmithLevel;
    private ConfigParams? m_configParams;
    /// <summary>
    /// Without the subscriptions an add or upgrade event would go unheard, so both checks answer
    /// false while this is unset.
    /// </summary>
    private bool m_isListening;
    private bool m_isRevealing;

    /// <summary>Whether an AddBlacksmith now would show another blacksmith.</summary>
    public bool CanSpawnBlacksmith => m_isListening && m_blacksmithCount < m_blacksmiths.Length && IsAlive(m_blacksmiths[m_blacksmithCount]);

    /// <summary>
    /// Whether a bought level of the blacksmiths upgrade would raise someone now: some bought blacksmith
    /// is below its highest level. With none, the level would be paid for and change nothing.
    /// </summary>
    public bool CanTakeUpgrade
    {
        get
        {
            if (!m_isListening) return false;
            foreach (var blacksmith in m_spawnedBlacksmiths)
            {
                if (IsAlive(blacksmith) && !blacksmith.MaxLevelReached) return true;
            }
            return false;
        }
    }

    public IReadOnlyList<BlacksmithController> SpawnedBlacksmiths => m_spawnedBlacksmiths;

    public int LastUpgradedBlacksmithIndex => m_lastUpgradedBlacksmithIndex;

    public int CurrentMaxBlacksmithLevel => m_currentMaxBlacksmithLevel;

    protected override void Awake() => Init();

    protected override void OnEnable()
    {
        GameplayEvents.AddBlacksmith += GameplayEventsOnAddBlacksmith;
        UpgradeManager.UpgradeUpgraded += UpgradeUpgraded;
        GameplayEvents.TestBlacksmithUpgrade += GameplayEventsOnTestBlacksmithUpgrade;
        GameplayEvents.WeaponUgradeStart += OnWeaponUgradeStart;
        GameplayEvents.WeaponUgradeCompleted += OnWeaponUgradeCompleted;
        m_isListening = true;
    }

    protected override void OnDisable()
    {
        GameplayEvents.AddBlacksmith -= GameplayEventsOnAddBlacksmith;
        UpgradeManager.UpgradeUpgraded -= UpgradeUpgraded;
        GameplayEvents.TestBlacksmithUpgrade -= GameplayEventsOnTestBlacksmithUpgrade;
        GameplayEvents.WeaponUgradeStart -= OnWeaponUgradeStart;
        GameplayEvents.WeaponUgradeCompleted -= OnWeaponUgradeCompleted;
        m_isListening = false;
    }

    private void Init()
    {
        m_configParams = GenericConfig<ConfigParams>.Instance;
        m_spawnedBlacksmiths = new List<BlacksmithController>();
        var startScale = m_configParams?.BlackSmithData.StartScale ?? System.Numerics.Vector3.One;
        foreach (var blacksmith in m_blacksmiths)
        {
            // Array entries may be empty or destroyed; such an entry is skipped here but ends the
            // row for spawning and restoring.
            if (!IsAlive(blacksmith)) continue;
            blacksmith!.gameObject.SetActive(false);
            blacksmith.SetScale(startScale);
        }
        // Has to follow the loop above, which would otherwise hide the restored blacksmiths again.
        RestoreRow();
    }

    private void GameplayEventsOnAddBlacksmith()
    {
        if (m_blacksmithCount >= m_blacksmiths.Length || !IsAlive(m_blacksmiths[m_blacksmithCount])) return;
        var blacksmith = m_blacksmiths[m_blacksmithCount]!;
        blacksmith.OnSpawn();
        // Its set-up ran just now and lets it hit; a reveal still running must stop it like the others.
        if (m_isRevealing) blacksmith.Pause();
        m_spawnedBlacksmiths.Add(blacksmith);
        m_blacksmithCount++;
        ForgeStats.Current?.CountBlacksmithSpawned();
        // Runs after the list and count have grown, since it stores the count and reads the new
        // entry's level.
        SaveRow(m_spawnedBlacksmiths.Count - 1);
    }

    private void UpgradeUpgraded(string text)
    {
        if (text != ProjectUpgrades.UPGRADE_BLACKSMITHS) return;
        for (int i = 0; i < m_spawnedBlacksmiths.Count; i++)
        {
            var candidate = m_spawnedBlacksmiths[i];
            // The first blacksmith behind the reference level catches up. With none behind, the
            // index stays put and the last raised one goes a level ahead: 0,0,0 becomes 1,0,0,
            // then 1,1,0, 1,1,1 and 1,1,2. A newcomer in 2,2,0 goes to 1, which lowers the
            // reference to 1, and is raised again next time to 2.
            if (candidate.Level < m_currentMaxBlacksmithLevel && !candidate.MaxLevelReached)
            {
                m_lastUpgradedBlacksmithIndex = i;
                break;
            }
        }
        Log.Info("m_lastUpgradedBlacksmithIndex = " + m_lastUpgradedBlacksmithIndex + " | m_currentMaxBlacksmithLevel = " + m_currentMaxBlacksmithLevel);
        if (m_spawnedBlacksmiths.Count == 0) return;

        var blacksmith = m_spawnedBlacksmiths[m_lastUpgradedBlacksmithIndex];
        // OnUpgraded does nothing at the top level, so comparing levels keeps the statistic to
        // real raises.
        int before = blacksmith.Level;
        blacksmith.OnUpgraded();
        m_currentMaxBlacksmithLevel = blacksmith.Level;
        if (blacksmith.Level > before) ForgeStats.Current?.CountBlacksmithLevelRaised();
        SaveRow(m_lastUpgradedBlacksmithIndex);
    }

    private void OnWeaponUgradeStart(IngotController obj)
    {
        m_isRevealing = true;
        Pause();
    }

    private void OnWeaponUgradeCompleted(IngotController obj)
    {
        m_isRevealing = false;
        Resume();
    }

    private void Pause()
    {
        // Walks the whole array rather than only the shown blacksmiths; one first activated later
        // is paused by the add handler.
        foreach (var blacksmith in m_blacksmiths)
        {
            if (IsAlive(blacksmith)) blacksmith!.Pause();
        }
    }

    private void Resume()
    {
        foreach (var blacksmith in m_blacksmiths)
        {
            if (IsAlive(blacksmith)) blacksmith!.Resume();
        }
    }

    private void GameplayEventsOnTestBlacksmithUpgrade() => UpgradeUpgraded(ProjectUpgrades.UPGRADE_BLACKSMITHS);

    // ---- the row across runs ----------------------------------------------------------------

    private void RestoreRow()
    {
        // Without the service layer (a bare scene) there is nothing to restore and nowhere to save.
        if (!Lattice.IsInstalled) return;
        int saved = Vexa.GetInt(BucketGameplay.FORGE_BLACKSMITHS_SPAWNED, 0);
        // Stops at the saved count, the array's end or the first missing entry, so a shorter row
        // than was saved restores only what it can show.
        while (m_blacksmithCount < Math.Min(saved, m_blacksmiths.Length) && IsAlive(m_blacksmiths[m_blacksmithCount]))
        {
            var blacksmith = m_blacksmiths[m_blacksmithCount]!;
            blacksmith.Restore(Vexa.GetInt(BucketGameplay.FORGE_BLACKSMITH_LEVEL, 0, LevelSubKey(m_blacksmithCount)));
            m_spawnedBlacksmiths.Add(blacksmith);
            m_blacksmithCount++;
        }
        if (m_blacksmithCount == 0) return;

        int index = Vexa.GetInt(BucketGameplay.FORGE_UPGRADE_INDEX, 0);
        // A saved index beyond the restored row falls back to the first blacksmith: 4 with three
        // restored gives 0. UpgradeUpgraded indexes the list with it unchecked.
        m_lastUpgradedBlacksmithIndex = index >= 0 && index < m_blacksmithCount ? index : 0;
        m_currentMaxBlacksmithLevel = Math.Max(0, Vexa.GetInt(BucketGameplay.FORGE_MAX_BLACKSMITH_LEVEL, 0));
    }

    /// <summary>
    /// Only the level at changedIndex is written, as one event changes one blacksmith; the index
    /// must already be in the spawned list.
    /// </summary>
    private void SaveRow(int changedIndex)
    {
        if (!Lattice.IsInstalled) return;
        Vexa.SetInt(BucketGameplay.FORGE_BLACKSMITHS_SPAWNED, m_blacksmithCount);
        Vexa.SetInt(BucketGameplay.FORGE_BLACKSMITH_LEVEL, m_spawnedBlacksmiths[changedIndex].Level, LevelSubKey(changedIndex));
        Vexa.SetInt(BucketGameplay.FORGE_UPGRADE_INDEX, m_lastUpgradedBlacksmithIndex);
        Vexa.SetInt(BucketGameplay.FORGE_MAX_BLACKSMITH_LEVEL, m_currentMaxBlacksmithLevel);
    }

    /// <summary>
    /// Culture-independent digits keep the key the same between runs, whatever the system language.
    /// </summary>
    private static string LevelSubKey(int index) => index.ToString(CultureInfo.InvariantCulture);
}
