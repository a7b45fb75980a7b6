using Bellows;
using VexaCore.Utils;
using VexaGameplay;

namespace Ironmere.Gameplay;

/// <summary>
/// The furnace feeding the line by itself, so the forge earns while nobody presses Add Ingot. Registers
/// its upgrade ("auto_feeder") as the scene wakes, as the offline-earnings set-up does; from level 1 it
/// puts an ingot out every <see cref="FeedInterval"/> seconds (the upgrade's value is ingots a minute),
/// only while the game is played, a blacksmith works the row and the line can take one. Fed ingots
/// are free. Apart from any level, a player who cannot pay for an ingot and has nothing on the line
/// gets one for free after <see cref="STUCK_WAIT"/> seconds; and a player with no blacksmith and less
/// than one costs (the ingots bought first only ride round) is given, after the same wait, what the
/// first blacksmith still costs, so a forge can never stand still for good.
/// Placed in the forge scene after the game manager, whose set-up resets the registered levels.
/// </summary>
public class FurnaceFeeder : Behaviour
{
    /// <summary>How long a player who cannot buy an ingot and has none on the line waits for a free one.</summary>
    public const float STUCK_WAIT = 5f;

    // How long to wait before looking again for a line that is not in the loaded scenes; the look walks every object.
    private const float LINE_SEARCH_INTERVAL = 0.5f;

    [SerializeField] private UpgradeData? m_feederUpgradeData = null;
    [SerializeField] private int m_defaultLevel = 0;

    private ConveyorBeltController? m_belt;
    private BlacksmithManager? m_row;
    private float m_nextBeltSearch = float.NegativeInfinity;
    private float m_nextRowSearch = float.NegativeInfinity;
    private float m_sinceFeed;
    private float m_stuckFor;
    private float m_smithlessFor;
    private bool m_playing;

    private GameplayEvents.BasicDelegate? m_onStarted;
    private GameplayEvents.BasicDelegate? m_onStopped;

    /// <summary>Ingots the feeder put on the line, and of those the free ones for a stuck player.</summary>
    public int Fed { get; private set; }

    public int FedWhileStuck { get; private set; }

    /// <summary>The money given to players who had no blacksmith and could not buy one.</summary>
    public long SmithRescueMoney { get; private set; }

    /// <summary>Seconds between two fed ingots at the current level; infinity while the feeder is not bought.</summary>
    public float FeedInterval
    {
        get
        {
            float perMinute = Level() is int level && level > 0 ? UpgradeManager.Instance!.GetValue(ProjectUpgrades.AUTO_FEEDER, level) : 0f;
            return perMinute > 0f ? 60f / perMinute : float.PositiveInfinity;
        }
    }

    protected override void Awake()
    {
        if (m_feederUpgradeData is null)
        {
            Log.Error("FurnaceFeeder has no feeder upgrade asset; the furnace only feeds a player who is stuck.", this);
            return;
        }
        if (FindObjectsOfType<GameManager>(includeInactive: true).Count > 0) _ = MonoSingleton<GameManager>.Instance;
        var upgrades = UpgradeManager.Instance;
        if (upgrades is null || upgrades.IsRegistered(ProjectUpgrades.AUTO_FEEDER)) return;
        upgrades.Register(ProjectUpgrades.AUTO_FEEDER, m_feederUpgradeData, m_defaultLevel);
    }

    protected override void OnEnable()
    {
        m_onStarted ??= OnGameStarted;
        m_onStopped ??= OnGameStopped;
        GameplayEvents.GameStarted += m_onStarted;
        GameplayEvents.GameOver += m_onStopped;
        GameplayEvents.StageComplete += m_onStopped;
        GameplayEvents.RestartedGame += m_onStopped;
    }

    protected override void OnDisable()
    {
        GameplayEvents.GameStarted -= m_onStarted;
        GameplayEvents.GameOver -= m_onStopped;
        GameplayEvents.StageComplete -= m_onStopped;
        GameplayEvents.RestartedGame -= m_onStopped;
    }

    private void OnGameStarted()
    {
        m_playing = true;
        m_sinceFeed = 0f;
        m_stuckFor = 0f;
        m_smithlessFor = 0f;
    }

    private void OnGameStopped() => m_playing = false;

    protected override void Update()
    {
        if (!m_playing) return;
        var belt = FindLine(ref m_belt, ref m_nextBeltSearch);
        if (belt is null) return;
        float dt = Time.deltaTime;
        if (RescueSmithless(dt)) return;
        bool canFeed = belt.CanTakeIngot && RowWorks();

        float interval = FeedInterval;
        if (!float.IsPositiveInfinity(interval))
        {
            // Time waited for a full line is not lost, but neither is it saved up into a burst.
            m_sinceFeed = Math.Min(m_sinceFeed + dt, interval);
            if (canFeed && m_sinceFeed >= interval)
            {
                Feed(belt, stuck: false);
                return;
            }
        }

        if (canFeed && belt.Ingots.Count == 0 && !CanPayForIngot())
        {
            m_stuckFor += dt;
            if (m_stuckFor >= STUCK_WAIT) Feed(belt, stuck: true);
        }
        else
        {
            m_stuckFor = 0f;
        }
    }

    private void Feed(ConveyorBeltController belt, bool stuck)
    {
        int before = belt.Ingots.Count;
        GameplayEvents.SendAddIngot();
        // A line that did not take it (not listening yet, say) is tried again next frame.
        if (belt.Ingots.Count == before) return;
        m_sinceFeed = 0f;
        m_stuckFor = 0f;
        Fed++;
        if (stuck) FedWhileStuck++;
    }

    /// <summary>
    /// Without a blacksmith nothing on the line earns, so a balance short of one's price stays short for
    /// ever; after the wait the furnace pays in the difference, and no more, so the next press buys one.
    /// </summary>
    private bool RescueSmithless(float dt)
    {
        var row = FindLine(ref m_row, ref m_nextRowSearch);
        var bank = BaseBank.Exist ? BaseBank.Instance : null;
        int price = ConfigParams.Instance?.AddBlacksmithButtonData.BlacksmithPrice ?? 0;
        if (row is null || bank is null || price <= 0 || row.SpawnedBlacksmiths.Count > 0 || !row.CanSpawnBlacksmith || bank.CanAfford(price, null))
        {
            m_smithlessFor = 0f;
            return false;
        }
        m_smithlessFor += dt;
        if (m_smithlessFor < STUCK_WAIT) return false;
        m_smithlessFor = 0f;
        long shortfall = price - bank.Money();
        if (shortfall <= 0) return false;
        if (!Payments.PayIn(shortfall, MoneySources.SMITH_RESCUE)) return false;
        ForgeStats.Current?.CountSmithRescue(shortfall);
        SmithRescueMoney += shortfall;
        return true;
    }

    private int? Level()
    {
        var upgrades = UpgradeManager.Exist ? UpgradeManager.Instance : null;
        return upgrades is not null && upgrades.IsRegistered(ProjectUpgrades.AUTO_FEEDER) ? upgrades.GetLevel(ProjectUpgrades.AUTO_FEEDER) : null;
    }

    // An ingot with nobody to hammer it only rides round: the feeder waits for the first blacksmith.
    private bool RowWorks()
    {
        var row = FindLine(ref m_row, ref m_nextRowSearch);
        return row is null || row.SpawnedBlacksmiths.Count > 0;
    }

    private static bool CanPayForIngot()
    {
        var bank = BaseBank.Exist ? BaseBank.Instance : null;
        int price = ConfigParams.Instance?.AddIngotButtonData.IngotPrice ?? 0;
        return bank is not null && bank.CanAfford(price, null);
    }

    private static T? FindLine<T>(ref T? cached, ref float nextSearch) where T : Behaviour
    {
        if (IsAlive(cached)) return cached;
        cached = null;
        float now = Time.unscaledTime;
        if (now < nextSearch) return null;
        cached = FindObjectOfType<T>();
        if (cached is null) nextSearch = now + LINE_SEARCH_INTERVAL;
        return cached;
    }
}
