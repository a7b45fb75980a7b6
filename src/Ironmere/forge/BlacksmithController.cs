using Bellows;
using Bellows.Rendering;
using Bellows.Tweening;
using VexaCore;
using VexaGameplay;

namespace Ironmere.Gameplay;

/// <summary>One blacksmith of the row: hammers the ingot a slot brings into range, and swaps body and hammer per level.</summary>
public class BlacksmithController : Behaviour
{
    public const string ANIM_HAMMERING_2 = "hammering 2";
    public const string ANIM_STAND_IDLE = "stand idle";

    [SerializeField] private AnimatorHelper? m_animatorHelper = null;
    [SerializeField] private GameObject? m_body = null;
    [SerializeField] private GameObject?[] m_BlacksmithBodies = [];
    [SerializeField] private GameObject?[] m_hammers = [];
    [SerializeField] private ParticleSystem? m_SpawnVfx = null;
    [SerializeField] private ParticleSystem? m_upgradeVfx = null;
    private IngotController? m_ingotInRange;
    private ConfigParams? m_configParams;
    private readonly int m_hammerLevel = 0;
    private int m_blacksmithLevel;
    private bool m_canHit;
    private Tween m_scaleTween;
    private Action? m_playIdleAnimation;

    public int Level => m_blacksmithLevel;

    public bool MaxLevelReached => m_blacksmithLevel >= m_hammers.Length - 1;

    /// <summary>Whether a strike would land now.</summary>
    public bool CanHit => m_canHit;

    /// <summary>The ingot the current hammering is aimed at.</summary>
    public IngotController? IngotInRange => IsAlive(m_ingotInRange) ? m_ingotInRange : null;

    /// <summary>The latest punch-scale.</summary>
    public Tween ScaleTween => m_scaleTween;

    // The row's saved progress may be read before this blacksmith's object first wakes up.
    private ConfigParams? Config => IsAlive(m_configParams) ? m_configParams : m_configParams = GenericConfig<ConfigParams>.Instance;

    protected override void Awake() => Init();

    private void Init()
    {
        m_configParams = GenericConfig<ConfigParams>.Instance;
        m_canHit = true;
        UpdateBlacksmith();
    }

    public void SetScale(System.Numerics.Vector3 scale)
    {
        if (IsAlive(m_body)) m_body!.transform.localScale = scale;
    }

    public void OnSpawn()
    {
        gameObject.SetActive(true);
        if (IsAlive(m_SpawnVfx)) m_SpawnVfx!.Play();
        if (Config is { } config) DoPunchScale(config.BlackSmithData.SpawnPunchScale);
    }

    /// <summary>
    /// Shows a blacksmith bought in an earlier run at the level it had then, without the spawn effect
    /// or punch; a level above the highest is taken as the highest.
    /// </summary>
    public void Restore(int level)
    {
        m_blacksmithLevel = Math.Clamp(level, 0, Math.Max(0, m_hammers.Length - 1));
        UpdateBlacksmith();
        gameObject.SetActive(true);
    }

    public void OnIngotInRange(IngotSlot ingotSlot)
    {
        m_ingotInRange = ingotSlot.Ingot;
        PlayHammeringAnimation();
    }

    public void OnUpgraded()
    {
        if (MaxLevelReached) return;
        m_blacksmithLevel++;
        if (IsAlive(m_upgradeVfx)) m_upgradeVfx!.Play();
        UpdateBlacksmith();
        if (Config is { } config) DoPunchScale(config.BlackSmithData.UpgradePunchScale);
    }

    public void Pause() => m_canHit = false;

    public void Resume() => m_canHit = true;

    // The strike: called by the event on the hammering clip.
    private void OnIngotHit()
    {
        if (!m_canHit || Config is not { } config) return;
        var hitPoints = config.BlackSmithData.HitPoints;
        if ((uint)m_hammerLevel >= (uint)hitPoints.Length || !IsAlive(m_ingotInRange)) return;
        m_ingotInRange!.OnHit(hitPoints[m_hammerLevel]);
    }

    private void UpdateBlacksmith()
    {
        for (int i = 0; i < m_BlacksmithBodies.Length; i++)
        {
            SetActive(m_BlacksmithBodies, i, false);
            SetActive(m_hammers, i, false);
        }
        SetActive(m_BlacksmithBodies, m_blacksmithLevel, true);
        SetActive(m_hammers, m_blacksmithLevel, true);
    }

    private static void SetActive(GameObject?[] models, int index, bool active)
    {
        if ((uint)index < (uint)models.Length && IsAlive(models[index])) models[index]!.SetActive(active);
    }

    private void DoPunchScale(System.Numerics.Vector3 scale)
    {
        if (!IsAlive(m_body) || Config is not { } config) return;
        m_scaleTween = m_body!.transform.TweenPunchScale(scale, config.BlackSmithData.ScaleDuration, 10, 1f);
    }

    private void PlayHammeringAnimation()
    {
        if (IsAlive(m_animatorHelper)) m_animatorHelper!.Play(ANIM_HAMMERING_2, m_playIdleAnimation ??= PlayIdleAnimation, 0f, false, 0f, 0);
    }

    private void PlayIdleAnimation()
    {
        if (!IsAlive(m_animatorHelper) || Config is not { } config) return;
        m_animatorHelper!.Play(ANIM_STAND_IDLE, null, 0f, false, config.BlackSmithData.AnimationCrossFadeDuation, 0);
    }
}
