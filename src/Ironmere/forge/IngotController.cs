using System.Numerics;
using Bellows;
using Bellows.Rendering;
using Bellows.Tweening;
using VexaGameplay;

namespace Ironmere.Gameplay;

/// <summary>The component on every ingot copy: spawn, flight onto the belt, hits, reveal, show and hand-over.</summary>
public class IngotController : Behaviour
{
    private const int PUNCH_VIBRATO = 10;
    private const float PUNCH_ELASTICITY = 1f;

    [SerializeField] private IngotType m_ingotType = IngotType.DAGGER;
    [SerializeField] private SkinnedMeshRenderer[] m_hitSkinnedMeshRenderers = [];
    [SerializeField] private SkinnedMeshRenderer? m_revealSkinnedMeshRenderer = null;
    [SerializeField] private ParticleSystem? m_hitVFX = null;
    private Tween m_moveTween;
    private Tween m_scaleTween;
    private ConfigParams? m_configParams;
    private float m_blendWeight;
    private ConveyorBeltController? m_conveyorBelt;
    private IngotSlot? m_ingotSlot;
    private Vector3 m_splineStartPosition;
    private Transform? m_revealTransform;
    private Sequence m_moveSequence;
    private string m_name = "";
    private int m_value;
    private Transform? m_soldierHandTransform;
    private Vector3 m_soldierWeaponPosition;
    private Quaternion m_soldierWeaponRotation = Quaternion.Identity;
    private Vector3 m_soldierWeaponScale = Vector3.One;
    private SoldierController? m_soldier;
    private int m_materialIndex;
    // Once revealed, a late strike or a late landing on the belt must not act on the weapon again.
    private bool m_revealed;
    // The template this ingot was spawned from and the belt's keep of cleared-away ingots, when it has one.
    private IngotController? m_template;
    private IngotPool? m_pool;
    private bool m_keepObject;
    // Made with the object and handed on with it when it is kept, so a new ingot binds no callbacks of its own.
    private IngotHooks? m_hooks;

    /// <summary>The authored references of a controller into its own object, handed on when a kept object gets a new controller.</summary>
    internal readonly record struct Parts(IngotType Type, SkinnedMeshRenderer[] Hits, SkinnedMeshRenderer? Reveal, ParticleSystem? HitVfx, IngotHooks? Hooks);

    public IngotType IngotType => m_ingotType;

    public IngotSlot? IngotSlot => m_ingotSlot;

    /// <summary>Where the weapon is put down when no soldier took it; null leaves it at the reveal point.</summary>
    public Transform? SetAsideTransform { get; set; }

    public string WeaponName => m_name;

    public int Value => m_value;

    public bool IsRevealed => m_revealed;

    public SoldierController? Soldier => m_soldier;

    protected override void Awake() => Init();

    protected override void OnDestroy()
    {
        m_hooks?.Detach(this);
        // Cleared away with its object kept: the object goes back to the belt once this controller is gone.
        if (m_keepObject && m_pool is not null && m_template is not null)
            m_pool.Keep(this, m_template, new Parts(m_ingotType, m_hitSkinnedMeshRenderers, m_revealSkinnedMeshRenderer, m_hitVFX, m_hooks));
        m_keepObject = false;
    }

    private IngotHooks Hooks
    {
        get
        {
            if (m_hooks is null)
            {
                m_hooks = new IngotHooks();
                m_hooks.Attach(this);
            }
            return m_hooks;
        }
    }

    /// <summary>Where this ingot came from and where its object may be kept once it is cleared away.</summary>
    internal void SetOrigin(IngotController template, IngotPool? pool)
    {
        m_template = template;
        m_pool = pool;
    }

    /// <summary>The authored references, for a controller added to a kept object before it wakes.</summary>
    internal void TakeParts(in Parts parts)
    {
        m_ingotType = parts.Type;
        m_hitSkinnedMeshRenderers = parts.Hits;
        m_revealSkinnedMeshRenderer = parts.Reveal;
        m_hitVFX = parts.HitVfx;
        m_hooks = parts.Hooks;
        m_hooks?.Attach(this);
    }

    /// <summary>
    /// Without a config the starting weight is 0, so a first hit of zero or more points reveals the
    /// weapon at once.
    /// </summary>
    private void Init()
    {
        m_configParams = ConfigParams.Instance;
        m_blendWeight = m_configParams?.IngotData.MaxBlendShapeWeight ?? 0;
        if (IsAlive(m_revealSkinnedMeshRenderer)) m_revealSkinnedMeshRenderer!.gameObject.SetActive(false);
        UpdateBlendShape(m_configParams?.IngotData.MaxBlendShapeWeight ?? 0);
        EnableCurrentHitSkinnedMeshRendererState(m_materialIndex);
        UpdateCurrentHitSkinnedMeshRendererMaterial(0, HitMaterial(0));
    }

    /// <summary>
    /// Call before MoveToConveyorBelt, which flies to the start position stored here; the reveal
    /// parent, name and value are not used until the reveal.
    /// </summary>
    public void SetData(ConveyorBeltController conveyorBelt, Vector3 splineStartPosition, Transform? revealParent, string name, int value)
    {
        m_conveyorBelt = conveyorBelt;
        m_splineStartPosition = splineStartPosition;
        m_revealTransform = revealParent;
        m_name = name ?? "";
        m_value = value;
        Punch();
    }

    public void MoveToConveyorBelt(IngotSlot ingotSlot)
    {
        m_ingotSlot = ingotSlot;
        float duration = m_configParams?.IngotData.MoveToConveyorDuration ?? 0f;
        m_moveTween = transform.TweenLocalMove(m_splineStartPosition, duration).OnComplete(Hooks.ReachedSpline);
    }

    internal void ReachedSpline()
    {
        if (m_revealed || !IsAlive(m_ingotSlot)) return;
        transform.SetParent(m_ingotSlot!.transform, worldPositionStays: true);
        transform.localPosition = Vector3.Zero;
    }

    public void OnHit(int hitPoint)
    {
        if (m_revealed) return;
        ForgeCues.Listening?.SendStrike(this);
        if (IsAlive(m_hitVFX)) m_hitVFX!.Play();
        long pay = m_configParams?.IngotData.MoneyEarnedPerIgnotHit ?? 0;
        Payments.PayIn(pay, MoneySources.HITS, transform.position);
        ForgeStats.Current?.CountHit(pay);
        UpdateHammerHits(hitPoint);
    }

    /// <summary>
    /// Subtracts the hit from the remaining weight. With a maximum of 100 and hits of 40 the weight
    /// goes 60, 20, then -20, so the third hit reveals and the first two advance the model to index
    /// 1 and 2.
    /// </summary>
    private void UpdateHammerHits(int hitPoint)
    {
        float weight = RevealWeight() - hitPoint;
        m_blendWeight = weight;
        if (weight <= 0f)
        {
            Reveal();
            return;
        }

        m_materialIndex++;
        UpdateBlendShape(weight);
        UpdateCurrentHitSkinnedMeshRendererMaterial(m_materialIndex, HitMaterial(m_materialIndex));
        EnableCurrentHitSkinnedMeshRendererState(m_materialIndex);
        // Reads the weight back from the renderer, so the fallback copy matches what the mesh
        // really holds.
        m_blendWeight = RevealWeight();
        Punch();
    }

    /// <summary>
    /// The flag is set first, so anything called from here on, listeners included, already sees
    /// IsRevealed as true.
    /// </summary>
    private void Reveal()
    {
        m_revealed = true;
        Log.Info("Weapon Upgraded", this);
        // A punch or a flight onto the belt still running would fight the reveal flight for the pose,
        // and a punch settling after it would shrink the weapon back to the ingot's scale.
        m_scaleTween.Kill();
        m_moveTween.Kill();
        if (IsAlive(m_hitVFX)) m_hitVFX!.Stop();
        if (IsAlive(m_conveyorBelt)) m_conveyorBelt!.RemoveIngot(this);
        // Empties the slot only if it still holds this ingot, so another one placed there since is
        // not dropped.
        if (IsAlive(m_ingotSlot) && ReferenceEquals(m_ingotSlot!.Ingot, this)) m_ingotSlot.RemoveIngot();
        // Reparenting keeps the world pose, so the flight to local zero starts where the ingot is
        // now and ends on the reveal point.
        transform.SetParent(m_revealTransform, worldPositionStays: true);
        GameplayEvents.SendWeaponUgradeStart(this);
        DisableAllHitSkinnedMeshRenderers();
        if (IsAlive(m_revealSkinnedMeshRenderer)) m_revealSkinnedMeshRenderer!.gameObject.SetActive(true);
        DoSwordRevealAnimation();
    }

    private void DoSwordRevealAnimation()
    {
        var data = m_configParams?.IngotData;
        float duration = data?.TravelDuration ?? 0f;
        m_moveSequence = Tweens.Sequence()
            .Join(transform.TweenLocalMove(Vector3.Zero, duration).SetEase(Ease.OutBack))
            .Join(transform.TweenLocalScale(data?.RevealScale ?? transform.localScale, duration))
            .Join(transform.TweenLocalRotate(data?.RevealRotation ?? transform.localRotation, duration))
            .OnComplete(Hooks.RevealPositionReached);
    }

    internal void RevealPositionReached()
    {
        GameplayEvents.SendRevealPositionReached(m_name, m_value);
        StartRoutine(Hooks.Show(this, m_configParams?.IngotData.ShowDuration ?? 0f));
    }

    // The show routine: paid on arrival at the reveal point, sent on once the show time is up.
    internal void ShowPaid()
    {
        Payments.PayIn(m_value, MoneySources.WEAPONS, transform.position);
        ForgeStats.Current?.CountWeapon(m_value);
    }

    internal void ShowDone()
    {
        GameplayEvents.SendMoveWeaponToSoldier();
        MoveToSoldier();
    }

    /// <summary>
    /// Copies the resting pose of the soldier's own model for this weapon type: HAMMER reads
    /// Weapons[1]. If that entry is absent, the weapon goes to the hand's origin at normal scale.
    /// </summary>
    public void SetSoldier(SoldierController soldier)
    {
        m_soldier = soldier;
        if (!IsAlive(soldier))
        {
            // With no hand to go to, MoveToSoldier sets the weapon aside, whatever pose was stored
            // earlier.
            m_soldierHandTransform = null;
            return;
        }
        m_soldierHandTransform = soldier.WeaponTransform;
        int index = (int)m_ingotType;
        var weapons = soldier.Weapons;
        var model = index >= 0 && index < weapons.Count ? weapons[index] : null;
        if (IsAlive(model))
        {
            m_soldierWeaponPosition = model!.transform.localPosition;
            m_soldierWeaponRotation = model.transform.localRotation;
            m_soldierWeaponScale = model.transform.localScale;
        }
        else
        {
            m_soldierWeaponPosition = Vector3.Zero;
            m_soldierWeaponRotation = Quaternion.Identity;
            m_soldierWeaponScale = Vector3.One;
        }
    }

    private void MoveToSoldier()
    {
        // No soldier came for it (the column ran out): the weapon was still shown and paid, and waits at the forge.
        if (!IsAlive(m_soldier) || !IsAlive(m_soldierHandTransform))
        {
            SetAside();
            return;
        }

        float duration = m_configParams?.IngotData.TravelDuration ?? 0f;
        transform.SetParent(m_soldierHandTransform, worldPositionStays: true);
        if (IsAlive(m_conveyorBelt)) m_conveyorBelt!.OnWeaponHanded(this);
        m_moveSequence = Tweens.Sequence()
            .Join(transform.TweenLocalMove(m_soldierWeaponPosition, duration).SetEase(Ease.Linear))
            .Join(transform.TweenLocalScale(m_soldierWeaponScale, duration))
            .Join(transform.TweenLocalRotate(m_soldierWeaponRotation, duration))
            .OnComplete(Hooks.MovedToSoldierHand);
    }

    /// <summary>
    /// Tells the belt first and reads the spot afterwards. Scale is not tweened, so the weapon
    /// keeps its reveal size.
    /// </summary>
    private void SetAside()
    {
        if (IsAlive(m_conveyorBelt)) m_conveyorBelt!.OnWeaponSetAside(this);
        var spot = SetAsideTransform;
        if (!IsAlive(spot)) return;
        float duration = m_configParams?.IngotData.TravelDuration ?? 0f;
        transform.SetParent(spot, worldPositionStays: true);
        m_moveSequence = Tweens.Sequence()
            .Join(transform.TweenLocalMove(Vector3.Zero, duration).SetEase(Ease.Linear))
            .Join(transform.TweenLocalRotate(Quaternion.Identity, duration));
    }

    /// <summary>Clears away a weapon that is done with: nothing of its own is left running to touch it afterwards.</summary>
    internal void Discard()
    {
        if (!IsAlive(this)) return;
        m_moveSequence.Kill();
        m_moveTween.Kill();
        m_scaleTween.Kill();
        StopAllRoutines();
        // The weapon is destroyed either way; its object may be kept to come back as a new ingot.
        if (m_pool is not null && m_pool.CanKeep(this, m_template))
        {
            m_keepObject = true;
            Destroy(this);
        }
        else
        {
            Destroy(gameObject);
        }
    }

    /// <summary>
    /// Takes back a weapon whose soldier's stage is unloading: as with one cleared away, this controller is
    /// destroyed and its object kept for a new ingot, only the object leaves the stage at once, before the
    /// stage's destruction would take it along. An object that cannot be kept goes with the stage as before.
    /// </summary>
    internal void Reclaim()
    {
        if (!IsAlive(this) || m_pool is null || !m_pool.CanKeep(this, m_template)) return;
        m_moveSequence.Kill();
        m_moveTween.Kill();
        m_scaleTween.Kill();
        StopAllRoutines();
        if (!m_pool.Park(gameObject)) return;
        m_keepObject = true;
        Destroy(this);
    }

    internal void MovedToSoldierHand()
    {
        gameObject.SetActive(false);
        if (IsAlive(m_soldier)) m_soldier!.OnHoldingWeapon();
    }

    private void UpdateBlendShape(float blendValue)
    {
        foreach (var renderer in m_hitSkinnedMeshRenderers)
        {
            SetWeight(renderer, blendValue);
        }
        // The hidden reveal mesh gets the same weight, because RevealWeight reads the remaining
        // budget from it.
        SetWeight(m_revealSkinnedMeshRenderer, blendValue);
    }

    private static void SetWeight(SkinnedMeshRenderer? renderer, float value)
    {
        if (IsAlive(renderer) && renderer!.sharedMesh is { blendShapeCount: > 0 }) renderer.SetBlendShapeWeight(0, value);
    }

    private float RevealWeight()
    {
        var renderer = m_revealSkinnedMeshRenderer;
        if (IsAlive(renderer) && renderer!.sharedMesh is { blendShapeCount: > 0 }) return renderer.GetBlendShapeWeight(0);
        return m_blendWeight;
    }

    private void UpdateCurrentHitSkinnedMeshRendererMaterial(int index, Material? material)
    {
        index = ShownModel(index);
        if (material is null || index < 0) return;
        var renderer = m_hitSkinnedMeshRenderers[index];
        if (!IsAlive(renderer) || renderer.materialCount < 1) return;
        renderer.SetAllMaterials(material, 4);
    }

    private void EnableCurrentHitSkinnedMeshRendererState(int index)
    {
        DisableAllHitSkinnedMeshRenderers();
        index = ShownModel(index);
        if (index >= 0 && IsAlive(m_hitSkinnedMeshRenderers[index])) m_hitSkinnedMeshRenderers[index].gameObject.SetActive(true);
    }

    // A budget that outlasts the authored hit models keeps the last one showing rather than none.
    private int ShownModel(int index) => Math.Min(index, m_hitSkinnedMeshRenderers.Length - 1);

    private void DisableAllHitSkinnedMeshRenderers()
    {
        foreach (var renderer in m_hitSkinnedMeshRenderers)
        {
            if (IsAlive(renderer)) renderer.gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Past the end of the list the last material is reused, so extra hits keep the final look.
    /// </summary>
    private Material? HitMaterial(int index)
    {
        var materials = m_configParams?.IngotData.HitMaterials;
        if (materials is null || materials.Count == 0) return null;
        return materials[Math.Clamp(index, 0, materials.Count - 1)];
    }

    /// <summary>
    /// Keeps the tween in m_scaleTween so that Reveal and Discard can stop it.
    /// </summary>
    private void Punch()
    {
        var data = m_configParams?.IngotData;
        if (data is null) return;
        m_scaleTween = transform.TweenPunchScale(data.PunchScale, data.ScaleDuration, PUNCH_VIBRATO, PUNCH_ELASTICITY).SetDelay(data.ScaleDelay);
    }
}
