using Bellows;
using Bellows.Tweening;
using VexaCore;
using VexaGameplay;

namespace Ironmere.Gameplay;

/// <summary>One soldier of the column: steps forward, takes a weapon, cheers and runs off.</summary>
public class SoldierController : Behaviour
{
    public const string ANIM_STAND_IDLE = "stand idle";
    public const string ANIM_SOLDIER_RUN = "soldier run";
    public const string ANIM_SWORD_CHEER = "sword cheer";
    public const string ANIM_WALK = "walk";

    [SerializeField] private Transform? m_weaponTransform = null;
    /// <summary>
    /// Order matters: a weapon's index here must equal the integer value of its IngotType.
    /// </summary>
    [SerializeField] private List<GameObject> m_weapons = new();
    [SerializeField] private AnimatorHelper? m_animatorHelper = null;
    private Tween m_moveTween;
    private Tween m_rotateTween;
    private ConfigParams? m_configParams;
    private Action? m_playIdleAnimation;
    private Action? m_moveToEndpoint;
    private Action? m_rotateTowardsEndpoint;
    // Written by the manager directly.
    internal Transform? m_endPoint;
    internal IngotController? m_ingot;

    public Transform? WeaponTransform => m_weaponTransform;

    public List<GameObject> Weapons => m_weapons;

    /// <summary>Where this soldier runs once served.</summary>
    public Transform? EndPoint => m_endPoint;

    /// <summary>The weapon assigned to this soldier, or null.</summary>
    public IngotController? Ingot => IsAlive(m_ingot) ? m_ingot : null;

    /// <summary>The latest step forward or run.</summary>
    public Tween MoveTween => m_moveTween;

    /// <summary>The latest turn.</summary>
    public Tween RotateTween => m_rotateTween;

    /// <summary>
    /// Keeps the config it finds and fetches it again when the kept one is missing or destroyed, so
    /// a soldier that woke without a config can still pick one up later.
    /// </summary>
    private SoldierData? Data => (IsAlive(m_configParams) ? m_configParams : m_configParams = GenericConfig<ConfigParams>.Instance)?.SoldierData;

    protected override void Awake()
    {
        Init();
        // A column is built with its stage: the callbacks of its walk, turn and run are made then, not
        // one by one while the line serves it.
        m_playIdleAnimation = PlayIdleAnimation;
        m_moveToEndpoint = MoveToEndpoint;
        m_rotateTowardsEndpoint = RotateTowardsEndpoint;
    }

    private void Init() => m_configParams = GenericConfig<ConfigParams>.Instance;

    /// <summary>The wait point is handed over by the column but not used.</summary>
    public void SetPositions(Transform? waitPoint, Transform? endPoint) => m_endPoint = endPoint;

    public void SetIngot(IngotController? ingot) => m_ingot = ingot;

    public void MoveAhead()
    {
        if (Data is not { } data) return;
        PlayWalkAnimation();
        // The target is the local position at the time of the call plus the offset: from z 2 with
        // an offset of 1, the step ends at z 3.
        m_moveTween = transform.TweenLocalMove(transform.localPosition + data.MoveAheadOffset, data.MoveAheadDuration)
            .SetDelay(data.WalkTweenDelay)
            .OnComplete(m_playIdleAnimation ??= PlayIdleAnimation);
    }

    public void FaceBlacksmiths()
    {
        if (Data is not { } data) return;
        m_rotateTween = transform.TweenLocalRotate(data.WaitRotation, data.RotationDuration);
    }

    /// <summary>
    /// With no live ingot the weapon objects stay as they are, but the cheer still plays and the
    /// soldier still leaves.
    /// </summary>
    public void OnHoldingWeapon()
    {
        if (IsAlive(m_ingot))
        {
            // A kind with value 1 switches entry 1 on and the others off; a value past the end of
            // the list switches them all off.
            int shown = (int)m_ingot!.IngotType;
            // Only the received kind shows, whatever the template left switched on.
            for (int i = 0; i < m_weapons.Count; i++)
            {
                if (IsAlive(m_weapons[i])) m_weapons[i].SetActive(i == shown);
            }
        }
        PlayCheerAnimation();
    }

    private void RotateTowardsEndpoint()
    {
        if (Data is not { } data) return;
        m_rotateTween = transform.TweenLocalRotate(data.DefaultRotation, data.RotationDuration).OnComplete(m_moveToEndpoint ??= MoveToEndpoint);
    }

    private void MoveToEndpoint()
    {
        if (Data is not { } data) return;
        PlayRunAnimation();
        if (IsAlive(m_endPoint))
        {
            // Uses the world position, unlike the local step forward, because the end point need
            // not share this soldier's parent.
            m_moveTween = transform.TweenMove(m_endPoint!.position, data.RunDuration).SetDelay(data.WalkTweenDelay);
        }
    }

    private void PlayIdleAnimation() => Play(ANIM_STAND_IDLE, null);

    private void PlayWalkAnimation() => Play(ANIM_WALK, null);

    private void PlayCheerAnimation()
    {
        ForgeCues.Listening?.SendCheer(this);
        Play(ANIM_SWORD_CHEER, m_rotateTowardsEndpoint ??= RotateTowardsEndpoint);
    }

    private void PlayRunAnimation() => Play(ANIM_SOLDIER_RUN, null);

    private void Play(string state, Action? onFinished)
    {
        // Without an animator helper nothing plays and onFinished is not called, so the turn and
        // run that follow a cheer do not start.
        if (IsAlive(m_animatorHelper)) m_animatorHelper!.Play(state, onFinished, 0f, false, Data?.AnimationCrossFadeDuration ?? 0f, 0);
    }
}
