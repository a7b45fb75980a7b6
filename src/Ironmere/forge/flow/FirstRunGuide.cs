using Bellows;
using Bellows.UI;
using VexaCore;
using VexaGameplay;

namespace Ironmere.Gameplay;

/// <summary>
/// The first-run pointer: on a fresh save a hand points at Add Smith, then Add Ingot, then the first
/// upgrade the bank can pay for, each until it is pressed. Where it stands is saved, and the last press
/// stores it as done; a save from before the pointer (a row already bought) never shows it.
/// </summary>
public class FirstRunGuide : Behaviour
{
    public const int STEP_ADD_SMITH = 0;
    public const int STEP_ADD_INGOT = 1;
    public const int STEP_UPGRADE = 2;
    public const int STEP_DONE = 3;
    private const int STEP_UNSET = -1;

    // How far the hand bobs above its button, in canvas units, and how fast.
    private const float BOB_HEIGHT = 12f;
    private const float BOB_SPEED = 6f;

    [SerializeField] private Button? m_addSmith = null;
    [SerializeField] private Button? m_addIngot = null;
    [SerializeField] private Transform? m_upgrades = null;
    [SerializeField] private RectTransform? m_pointer = null;

    private int m_step = STEP_UNSET;
    private Button? m_target;
    private Action? m_onAddSmith;
    private Action? m_onAddIngot;
    private UpgradeManager.StringDelegate? m_onUpgraded;

    /// <summary>The step the pointer stands at (<see cref="STEP_DONE"/> once it is over).</summary>
    public int Step => m_step == STEP_UNSET ? LoadStep() : m_step;

    /// <summary>The button the hand points at now, or null while it shows nothing.</summary>
    public Button? Target => m_target;

    protected override void OnEnable()
    {
        m_onAddSmith ??= () => Pressed(STEP_ADD_SMITH);
        m_onAddIngot ??= () => Pressed(STEP_ADD_INGOT);
        m_onUpgraded ??= _ => Pressed(STEP_UPGRADE);
        if (IsAlive(m_addSmith)) m_addSmith!.onClick.AddListener(m_onAddSmith);
        if (IsAlive(m_addIngot)) m_addIngot!.onClick.AddListener(m_onAddIngot);
        UpgradeManager.UpgradeUpgraded += m_onUpgraded;
    }

    protected override void OnDisable()
    {
        if (IsAlive(m_addSmith)) m_addSmith!.onClick.RemoveListener(m_onAddSmith!);
        if (IsAlive(m_addIngot)) m_addIngot!.onClick.RemoveListener(m_onAddIngot!);
        UpgradeManager.UpgradeUpgraded -= m_onUpgraded;
        Point(null);
    }

    // After the buttons have opened or shut for the frame.
    protected override void LateUpdate()
    {
        if (m_step == STEP_UNSET) m_step = LoadStep();
        Point(m_step switch
        {
            STEP_ADD_SMITH => m_addSmith,
            STEP_ADD_INGOT => m_addIngot,
            STEP_UPGRADE => FirstOpenUpgrade(),
            _ => null,
        });
    }

    private static int LoadStep()
    {
        if (!Lattice.IsInstalled) return STEP_DONE;
        int saved = Vexa.GetInt(BucketGameplay.FIRST_RUN_GUIDE_STEP, STEP_UNSET);
        if (saved != STEP_UNSET) return Math.Clamp(saved, STEP_ADD_SMITH, STEP_DONE);
        // A save that bought its row before the pointer existed has found its way already.
        int step = Vexa.GetInt(BucketGameplay.FORGE_BLACKSMITHS_SPAWNED, 0) > 0 ? STEP_DONE : STEP_ADD_SMITH;
        Vexa.SetInt(BucketGameplay.FIRST_RUN_GUIDE_STEP, step);
        return step;
    }

    private void Pressed(int step)
    {
        if (m_step == STEP_UNSET) m_step = LoadStep();
        if (m_step != step) return;
        m_step = step + 1;
        Vexa.SetInt(BucketGameplay.FIRST_RUN_GUIDE_STEP, m_step);
    }

    private Button? FirstOpenUpgrade()
    {
        if (!IsAlive(m_upgrades)) return null;
        var buttons = m_upgrades!.GetComponentsInChildren<Button>(includeInactive: false);
        foreach (var b in buttons)
        {
            if (b.interactable) return b;
        }
        return null;
    }

    private void Point(Button? target)
    {
        m_target = target;
        if (!IsAlive(m_pointer)) return;
        bool show = target is not null && IsAlive(target) && target.gameObject.activeInHierarchy;
        if (m_pointer!.gameObject.activeSelf != show) m_pointer.gameObject.SetActive(show);
        if (!show) return;
        if (!ReferenceEquals(m_pointer.parent, target!.transform)) m_pointer.SetParent(target.transform, false);
        // Above the upgrade's own hint arrow, which bobs at the top edge.
        m_pointer.anchoredPosition = new System.Numerics.Vector2(0f, 64f + BOB_HEIGHT * (0.5f + 0.5f * MathF.Sin(Time.unscaledTime * BOB_SPEED)));
    }
}
