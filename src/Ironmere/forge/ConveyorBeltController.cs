using Bellows;
using Bellows.Paths;
using Bellows.Rendering;
using VexaGameplay;

namespace Ironmere.Gameplay;

/// <summary>Spawns bought ingots, hands each to the next empty slot and pauses the belt around a reveal.</summary>
public class ConveyorBeltController : Behaviour
{
    public const string SHADER_MOVE = "speed";

    /// <summary>How many weapons that found no soldier stay at the forge; older ones are cleared away.</summary>
    public const int SET_ASIDE_KEPT = 6;

    [SerializeField] private List<IngotSlot> m_ingotSlots = new();
    [SerializeField] private Transform? m_ingotSpawnTransform = null;
    [SerializeField] private PathSpline? m_beltSpline = null;
    [SerializeField] private Transform? m_splineStartPosition = null;
    [SerializeField] private EmptySlotChecker? m_emptySlotChecker = null;
    [SerializeField] private MeshRenderer? m_meshRenderer = null;
    [SerializeField] private Transform? m_revealTransform = null;
    private List<Ingot> m_ingotPrefabs = new();
    private IngotController? m_SpawnedIngot;
    private ConfigParams? m_configParams;
    private List<IngotController> m_ingots = new();
    private bool m_canSpawn = true;
    private bool m_isgamePaused;
    // Where a weapon that found no soldier to take it is put down; without one it stays at the reveal point.
    [SerializeField] private Transform? m_setAsideTransform = null;
    // Oldest first. A long run without soldiers would otherwise keep every weapon it ever revealed.
    private readonly List<IngotController> m_setAsideWeapons = new();
    // Cleared-away weapons' objects, spawned again as fresh ingots of their kind.
    private IngotPool? m_pool;
    // Weapons handed to a soldier of a stage: taken back into the pool when the stage's content goes.
    private readonly List<IngotController> m_handedWeapons = new();
    private SceneHandler? m_stageHandler;
    private Action<SceneRoot>? m_onRootUnloading;

    private GameplayEvents.BasicDelegate? m_onAddIngot;
    private Action<IngotController>? m_onWeaponUgradeStart;
    private Action<IngotController>? m_onWeaponUgradeCompleted;

    /// <summary>Whether an AddIngot now would spawn an ingot (not paused, no ingot waiting, a slot to spare).</summary>
    public bool CanTakeIngot => isActiveAndEnabled && !m_isgamePaused && m_ingots.Count < m_ingotSlots.Count && m_canSpawn && HasIngotKinds;

    public bool IsPaused => m_isgamePaused;

    public IReadOnlyList<IngotSlot> IngotSlots => m_ingotSlots;

    /// <summary>Ingots spawned and not yet revealed, in spawn order.</summary>
    public IReadOnlyList<IngotController> Ingots => m_ingots;

    /// <summary>The spawned ingot still waiting at the spawn point for an empty slot, or null.</summary>
    public IngotController? SpawnedIngot => m_SpawnedIngot;

    /// <summary>The weapons put down for want of a soldier and still kept, oldest first.</summary>
    public IReadOnlyList<IngotController> SetAsideWeapons => m_setAsideWeapons;

    private bool HasIngotKinds => m_ingotPrefabs.Count > 0;

    protected override void Awake() => Init();

    protected override void OnEnable()
    {
        m_onAddIngot ??= GameplayEventsOnAddIngot;
        m_onWeaponUgradeStart ??= OnWeaponUgradeStart;
        m_onWeaponUgradeCompleted ??= OnWeaponUgradeCompleted;
        GameplayEvents.AddIngot += m_onAddIngot;
        GameplayEvents.WeaponUgradeStart += m_onWeaponUgradeStart;
        GameplayEvents.WeaponUgradeCompleted += m_onWeaponUgradeCompleted;
    }

    protected override void OnDisable()
    {
        StopListeningToStages();
        GameplayEvents.AddIngot -= m_onAddIngot;
        GameplayEvents.WeaponUgradeStart -= m_onWeaponUgradeStart;
        GameplayEvents.WeaponUgradeCompleted -= m_onWeaponUgradeCompleted;
    }

    private void Init()
    {
        m_configParams = ConfigParams.Instance;
        SetBeltSpeed(m_configParams?.ConveyorData.ShaderSpeed ?? default);
        m_ingots = new List<IngotController>();
        float speed = m_configParams?.IngotData.Speed ?? 0f;
        foreach (var slot in m_ingotSlots)
        {
            if (IsAlive(slot)) slot.SetData(m_beltSpline, speed);
        }
        m_ingotPrefabs = m_configParams is null ? new List<Ingot>() : new List<Ingot>(m_configParams.Ingots);
    }

    private void GameplayEventsOnAddIngot() => SpawnIngots();

    private void SpawnIngots()
    {
        if (m_isgamePaused) return;
        if (m_ingots.Count >= m_ingotSlots.Count)
        {
            Log.Info("All slots filled", this);
            return;
        }
        if (!m_canSpawn) return;
        if (!HasIngotKinds) return;

        int k = GameRandom.Shared.Range(0, m_ingotPrefabs.Count);
        var kind = m_ingotPrefabs[k];
        if (!IsAlive(kind.IngotPrefab)) return;
        m_canSpawn = false;

        var template = kind.IngotPrefab!;
        m_pool ??= new IngotPool(transform);
        var ingot = m_pool.Take(template, transform) ?? Instantiate(template, transform, worldPositionStays: false);
        ingot.SetOrigin(template, m_pool);
        ingot.transform.localPosition = IsAlive(m_ingotSpawnTransform) ? m_ingotSpawnTransform!.localPosition : default;
        ingot.transform.localRotation = m_configParams!.IngotData.SpawnRotation;
        ingot.SetAsideTransform = m_setAsideTransform;
        ingot.SetData(this, IsAlive(m_splineStartPosition) ? m_splineStartPosition!.localPosition : default, m_revealTransform, kind.name, kind.value);

        m_ingots.Add(ingot);
        m_SpawnedIngot = ingot;
        ForgeStats.Current?.CountIngotSpawned();
        if (IsAlive(m_emptySlotChecker)) m_emptySlotChecker!.CheckForEmptySlot();
    }

    private void OnWeaponUgradeStart(IngotController ingot) => Pause();

    private void OnWeaponUgradeCompleted(IngotController ingot) => Resume();

    private void Pause()
    {
        m_isgamePaused = true;
        SetBeltSpeed(default);
        foreach (var slot in m_ingotSlots)
        {
            if (IsAlive(slot)) slot.Pause();
        }
    }

    private void Resume()
    {
        m_isgamePaused = false;
        SetBeltSpeed(m_configParams?.ConveyorData.ShaderSpeed ?? default);
        foreach (var slot in m_ingotSlots)
        {
            if (IsAlive(slot)) slot.Resume();
        }
    }

    private void SetBeltSpeed(System.Numerics.Vector4 speed)
    {
        if (IsAlive(m_meshRenderer)) m_meshRenderer!.material.SetVector(SHADER_MOVE, speed);
    }

    public void RemoveIngot(IngotController ingot) => m_ingots.Remove(ingot);

    /// <summary>A weapon on its way to a soldier's hand, to be taken back if the soldier's stage unloads with it.</summary>
    internal void OnWeaponHanded(IngotController weapon)
    {
        if (m_pool is null) return;
        m_handedWeapons.RemoveAll(static w => !IsAlive(w));
        m_handedWeapons.Add(weapon);
        // Asked only of a handler in place: asking for the instance would make one where the line has none.
        if (IsAlive(m_stageHandler) || !isActiveAndEnabled || !SceneHandler.Exist || SceneHandler.Instance is not { } handler) return;
        m_stageHandler = handler;
        handler.RootUnloading += m_onRootUnloading ??= OnRootUnloading;
    }

    private void StopListeningToStages()
    {
        if (m_stageHandler is not null && m_onRootUnloading is not null) m_stageHandler.RootUnloading -= m_onRootUnloading;
        m_stageHandler = null;
    }

    private void OnRootUnloading(SceneRoot root)
    {
        var under = root.transform;
        for (int i = m_handedWeapons.Count - 1; i >= 0; i--)
        {
            var weapon = m_handedWeapons[i];
            if (IsAlive(weapon) && !weapon.transform.IsChildOf(under)) continue;
            m_handedWeapons.RemoveAt(i);
            if (IsAlive(weapon)) weapon.Reclaim();
        }
    }

    /// <summary>Keeps a weapon no soldier took, clearing away the oldest beyond <see cref="SET_ASIDE_KEPT"/>.</summary>
    public void OnWeaponSetAside(IngotController weapon)
    {
        m_setAsideWeapons.RemoveAll(static w => !IsAlive(w));
        m_setAsideWeapons.Add(weapon);
        while (m_setAsideWeapons.Count > SET_ASIDE_KEPT)
        {
            var oldest = m_setAsideWeapons[0];
            m_setAsideWeapons.RemoveAt(0);
            oldest.Discard();
        }
    }

    public void OnEmptySlotFound(IngotSlot ingotSlot)
    {
        // A report with no ingot waiting (a checker armed by hand, say) has nothing to hand over.
        var waiting = m_SpawnedIngot;
        if (!IsAlive(waiting) || !IsAlive(ingotSlot)) return;
        waiting!.MoveToConveyorBelt(ingotSlot);
        ingotSlot.SetIngot(waiting);
        m_SpawnedIngot = null;
        m_canSpawn = true;
    }
}
