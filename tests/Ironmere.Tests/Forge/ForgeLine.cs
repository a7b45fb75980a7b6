/*
 * Builds a playable belt scene in code and offers steps that drive it, such as landing an ingot or
 * finishing a reveal. The constructor starts the SDK fixture first, then sets the config, bank,
 * listeners, optional game controller and belt, each relying on those before it. Objects whose
 * fields are filled by name stay inactive until they are complete, so they wake with their
 * references set. Tests then raise bus events, step World and read the belt, the stats or the
 * Heard log.
 */
using System.Numerics;
using Bellows;
using Bellows.Paths;
using Bellows.Physics;
using Bellows.Rendering;
using Bellows.Testing;
using Ironmere.Gameplay;
using Ironmere.Tests.Sdk;
using VexaGameplay;

namespace Ironmere.Tests.Forge;

/// <summary>
/// The belt side of a forge line built in code: a bank, a game controller, a closed belt path with
/// kinematic slots carried round it, the empty-slot checker near the spawn point, and one ingot kind
/// whose template has three hit states and a reveal model.
/// </summary>
internal sealed class ForgeLine : IDisposable
{
    public static readonly Vector4 ShaderSpeed = new(0f, 0.75f, 0f, 0f);
    public const float SlotSpeed = 4f;
    public const int HitPay = 2;
    public const int SwordValue = 40;

    private readonly SdkFixture _sdk;

    /// <summary>
    /// The order matters: World comes from the fixture, and the config is in place before the bank
    /// or controller can ask for it. Listen runs before the controller is made, so start-up events
    /// are heard too. The configure callback runs before BuildBelt, which replaces Config.Ingots,
    /// so a list of ingots set there is lost.
    /// </summary>
    public ForgeLine(int slots = 3, string? saveDir = null, Action<ConfigParams>? configure = null, bool controller = true)
    {
        _sdk = new SdkFixture(saveDir);
        Ledger = MoneyLedger.Install(World.World);
        Config = MakeConfig();
        configure?.Invoke(Config);
        ConfigParams.Instance = Config;
        Bank = new GameObject("Bank").AddComponent<LocalBank>();
        Listen();
        if (controller) CreateController();
        BuildBelt(slots);
    }

    /// <summary>What the bus and the bank said, in order, with the game time it was said at.</summary>
    public List<(string What, float At)> Heard { get; } = [];

    public IEnumerable<string> HeardNames => Heard.Select(h => h.What);

    /// <summary>
    /// The cast to a nullable makes a missing entry give null; a plain float would give 0, which
    /// looks like an event at the very start.
    /// </summary>
    public float? FirstTime(string what) => Heard.Where(h => h.What == what).Select(h => (float?)h.At).FirstOrDefault();

    /// <summary>
    /// Public so that a test passing controller: false can add the controller later, at a moment of
    /// its choosing.
    /// </summary>
    public IronmereGameController CreateController()
    {
        Controller = new GameObject("GameController").AddComponent<IronmereGameController>();
        return Controller;
    }

    private void Listen()
    {
        void Note(string what) => Heard.Add((what, Time.time));
        GameplayEvents.AddIngot += () => Note("AddIngot");
        GameplayEvents.AddBlacksmith += () => Note("AddBlacksmith");
        GameplayEvents.TestBlacksmithUpgrade += () => Note("TestBlacksmithUpgrade");
        GameplayEvents.WeaponUgradeStart += _ => Note("WeaponUgradeStart");
        GameplayEvents.WeaponUgradeCompleted += _ => Note("WeaponUgradeCompleted");
        GameplayEvents.RevealPositionReached += (weapon, amount) => Note($"RevealPositionReached:{weapon}/{amount}");
        GameplayEvents.MoveWeaponToSoldier += () => Note("MoveWeaponToSoldier");
        // Changes of zero are skipped, and the sign is always written: earning 2 is noted as
        // "Money+2" and paying 25 as "Money-25".
        BaseBank.MoneyValueChanged += (_, _, diff) => { if (diff != 0) Note($"Money{diff:+0;-0}"); };
    }

    public TestWorld World => _sdk.World;

    public string SaveDir => _sdk.SaveDir;

    public ConfigParams Config { get; }

    public MoneyLedger Ledger { get; }

    public LocalBank Bank { get; }

    public IronmereGameController? Controller { get; private set; }

    public ConveyorBeltController Belt { get; private set; } = null!;

    public EmptySlotChecker Checker { get; private set; } = null!;

    public PathSpline Spline { get; private set; } = null!;

    public MeshRenderer BeltRenderer { get; private set; } = null!;

    /// <summary>The material the belt's renderer was authored with.</summary>
    public Material BeltSurface { get; private set; } = null!;

    public List<IngotSlot> Slots { get; } = [];

    public Transform RevealPoint { get; private set; } = null!;

    public Transform SetAsideSpot { get; private set; } = null!;

    public IngotController Template { get; private set; } = null!;

    public ForgeStats Stats => ForgeStats.Current!;

    /// <summary>
    /// Durations are short to keep tests quick, and tests count on these numbers: FinishReveal adds
    /// 0.1 s to the 2 s reveal, and 100 is the hit budget that Reveal spends in one blow. The three
    /// hit materials match the three hit models of the template.
    /// </summary>
    private static ConfigParams MakeConfig()
    {
        var config = new ConfigParams();
        config.GeneralData.WeaponRevealDuration = 2f;
        config.GeneralData.CanGiveMoneyToPlayerOnStart = true;
        config.GeneralData.StartMoney = 50;
        config.ConveyorData.ShaderSpeed = ShaderSpeed;
        var ingot = config.IngotData;
        ingot.MoveToConveyorDuration = 0.2f;
        ingot.Speed = SlotSpeed;
        ingot.MaxBlendShapeWeight = 100;
        ingot.RevealScale = new Vector3(1.5f);
        ingot.SpawnRotation = Quaternion.Identity;
        ingot.RevealRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        ingot.TravelDuration = 0.5f;
        ingot.ShowDuration = 1f;
        ingot.MoneyEarnedPerIgnotHit = HitPay;
        ingot.PunchScale = new Vector3(0.2f);
        ingot.ScaleDuration = 0.2f;
        ingot.ScaleDelay = 0.05f;
        ingot.HitMaterials = [new Material { name = "Hit0" }, new Material { name = "Hit1" }, new Material { name = "Hit2" }];
        config.AddIngotButtonData.IngotPrice = 25;
        config.AddIngotButtonData.ButtonName = "Add Ingot";
        config.AddBlacksmithButtonData.BlacksmithPrice = 60;
        config.AddBlacksmithButtonData.ButtonName = "Add Smith";
        return config;
    }

    private void BuildBelt(int slotCount)
    {
        // A rounded 6 x 2 loop in the XZ plane, about 16 units round: a slot comes by every few seconds.
        Spline = PathSpline.Create("BeltPath", [new(-3, 0, -1), new(3, 0, -1), new(3, 0, 1), new(-3, 0, 1)], PathInterpolation.Bezier, closed: true);
        // The cast keeps the division from being done in integers, which would put every slot at
        // 0. Three slots start at 0, 0.333 and 0.667 of the loop.
        for (int i = 0; i < slotCount; i++) Slots.Add(NewSlot($"Slot{i}", (float)i / slotCount));

        var templates = new GameObject("Templates");
        // Under an inactive parent the template does not wake or run itself, so it serves purely
        // as something to copy.
        templates.SetActive(false);
        Template = NewIngotTemplate(templates.transform);
        Config.Ingots = [new Ingot { IngotPrefab = Template, name = "Sword", value = SwordValue }];

        var go = new GameObject("Belt");
        // Kept inactive until the fields set below are filled, because adding the component to an
        // active object would wake it at once.
        go.SetActive(false);
        BeltRenderer = go.AddComponent<MeshRenderer>();
        BeltSurface = new Material(Material.Scroll) { name = "BeltSurface" };
        // Assigned as the shared material, so a test can tell whether the belt wrote to this one
        // or to its own copy.
        BeltRenderer.sharedMaterial = BeltSurface;
        Belt = go.AddComponent<ConveyorBeltController>();
        var spawn = Child("SpawnPoint", go.transform, new Vector3(-2f, 1f, -3f));
        var start = Child("BeltStart", go.transform, Spline.GetPositionAtPercent(0.15f));
        RevealPoint = Child("RevealPoint", null, new Vector3(0f, 3f, 0f));
        SetAsideSpot = Child("SetAside", null, new Vector3(5f, 0f, 0f));

        var checkerGo = new GameObject("Checker");
        checkerGo.SetActive(false);
        // The checker sits at 0.1 of the loop, just before the belt start at 0.15, so a slot is
        // picked shortly before it reaches the landing place.
        checkerGo.transform.position = Spline.GetPositionAtPercent(0.1f);
        var box = checkerGo.AddComponent<BoxCollider>();
        box.size = Vector3.One;
        box.isTrigger = true;
        // Belt and checker refer to each other, so both are created first and joined by field. The
        // checker is switched on while the belt is still inactive, and the belt follows last, with
        // the checker ready.
        Checker = checkerGo.AddComponent<EmptySlotChecker>().Set("m_conveyorBelt", Belt);
        checkerGo.SetActive(true);

        Belt.Set("m_ingotSlots", new List<IngotSlot>(Slots))
            .Set("m_ingotSpawnTransform", spawn)
            .Set("m_beltSpline", Spline)
            .Set("m_splineStartPosition", start)
            .Set("m_emptySlotChecker", Checker)
            .Set("m_meshRenderer", BeltRenderer)
            .Set("m_revealTransform", RevealPoint)
            .Set("m_setAsideTransform", SetAsideSpot);
        go.SetActive(true);
    }

    private IngotSlot NewSlot(string name, float startPercent)
    {
        var go = new GameObject(name) { tag = IngotSlot.TAG };
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(0.6f, 0.4f, 0.6f);
        // Kinematic, so the path follower moves the slot and physics forces do not.
        go.AddComponent<Rigidbody>().isKinematic = true;
        var follower = go.AddComponent<PathFollower>();
        follower.path = Spline;
        follower.startPercent = startPercent;
        // Added last, because the object is active and the slot wakes here, when its collider,
        // body and follower are already in place.
        return go.AddComponent<IngotSlot>();
    }

    private static Transform Child(string name, Transform? parent, Vector3 localPosition)
    {
        var t = new GameObject(name).transform;
        // Passing false keeps the local values, and with a null parent the local position is also
        // the world position.
        t.SetParent(parent, false);
        t.localPosition = localPosition;
        return t;
    }

    private static IngotController NewIngotTemplate(Transform parent)
    {
        var go = new GameObject("Ingot-Sword");
        go.transform.SetParent(parent, false);
        // Turned off so that a playing hit effect means a hit and not just a fresh copy of the
        // template.
        go.AddComponent<ParticleSystem>().playOnAwake = false;
        var hits = new SkinnedMeshRenderer[3];
        for (int i = 0; i < hits.Length; i++) hits[i] = Model($"Hit{i}", go.transform);
        var reveal = Model("Weapon", go.transform);
        return go.AddComponent<IngotController>()
            .Set("m_ingotType", IngotType.SWORD)
            .Set("m_hitSkinnedMeshRenderers", hits)
            .Set("m_revealSkinnedMeshRenderer", reveal)
            .Set("m_hitVFX", go.GetComponent<ParticleSystem>());
    }

    private static SkinnedMeshRenderer Model(string name, Transform parent)
    {
        var mesh = PrimitiveMeshes.Cube();
        // The shape's offsets are all zero, so it has a weight that can be set and read but does
        // not move any vertex.
        mesh.AddBlendShapeFrame("Flatten", 100f, new Vector3[mesh.vertexCount]);
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var renderer = go.AddComponent<SkinnedMeshRenderer>();
        renderer.sharedMesh = mesh;
        // Its name differs from those of the hit materials, so a change of material after a hit
        // can be seen.
        renderer.sharedMaterial = new Material { name = "Raw" };
        return renderer;
    }

    /// <summary>Buys a free spawn and steps until the ingot has been handed a slot and has landed on it.</summary>
    public IngotController SpawnAndLand()
    {
        // Needs a belt that can take an ingot now; a refused request fails the count below
        // straight away.
        int before = Belt.Ingots.Count;
        GameplayEvents.SendAddIngot();
        Assert.Equal(before + 1, Belt.Ingots.Count);
        var ingot = Belt.Ingots[^1];
        // The ingot starts under the belt's transform, so the loop goes on while there is no slot
        // and the right side is null. It ends once the ingot is parented to its slot, or after
        // 2000 frames, when the assertions report which part failed.
        for (int i = 0; i < 2000 && ingot.transform.parent != ingot.IngotSlot?.transform; i++) World.Step();
        Assert.NotNull(ingot.IngotSlot);
        Assert.Same(ingot.IngotSlot!.transform, ingot.transform.parent);
        return ingot;
    }

    /// <summary>Strikes the ingot with its whole budget, which reveals it.</summary>
    public void Reveal(IngotController ingot)
    {
        // One hit worth 100 uses up the whole budget, so the reveal starts inside this call
        // without any stepping.
        ingot.OnHit(Config.IngotData.MaxBlendShapeWeight);
        Assert.True(ingot.IsRevealed);
    }

    /// <summary>Steps past the end of the reveal the game controller is timing.</summary>
    public void FinishReveal() => World.StepSeconds(Config.GeneralData.WeaponRevealDuration + 0.1f);

    public void Dispose() => _sdk.Dispose();
}
