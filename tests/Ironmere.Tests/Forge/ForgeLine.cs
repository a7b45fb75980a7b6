using System.Numerics;
using Bellows;
using Bellows.Paths;
using Bellows.Rendering;
using Bellows.Testing;
using Ironmere.Gameplay;
using Ironmere.Tests.Fixtures;
using Ironmere.Tests.Sdk;
using VexaGameplay;

namespace Ironmere.Tests.Forge;

/// <summary>
/// The belt side of a forge line: a bank, a game controller, and, authored as one template, a closed
/// belt path with kinematic slots carried round it, the empty-slot checker near the spawn point, and one
/// ingot kind whose template has three hit states and a reveal model.
/// </summary>
internal sealed class ForgeLine : IDisposable
{
    public static readonly Vector4 ShaderSpeed = new(0f, 0.75f, 0f, 0f);
    public const float SlotSpeed = 4f;
    public const int HitPay = 2;
    public const int SwordValue = 40;

    private readonly SdkFixture _sdk;
    private readonly AuthoredContent _content = new("ironmere-forge-line");

    /// <param name="setAsideSpot">Whether the belt is authored with a spot for weapons no soldier came for.</param>
    public ForgeLine(int slots = 3, string? saveDir = null, Action<ConfigParams>? configure = null, bool controller = true, bool setAsideSpot = true)
    {
        _sdk = new SdkFixture(saveDir);
        Ledger = MoneyLedger.Install(World.World);
        Config = MakeConfig();
        configure?.Invoke(Config);
        ConfigParams.Instance = Config;
        Bank = new GameObject("Bank").AddComponent<LocalBank>();
        Listen();
        if (controller) CreateController();
        BuildBelt(slots, setAsideSpot);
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

    private static string Json(float value) => AuthoredContent.Json(value);

    private void BuildBelt(int slotCount, bool setAsideSpot)
    {
        var slotRange = Enumerable.Range(0, slotCount).ToArray();
        string slots = string.Join(", ", slotRange.Select(i => $$"""
            { "name": "Slot{{i}}", "tag": "{{IngotSlot.TAG}}", "components": [
                { "type": "BoxCollider", "size": [0.6, 0.4, 0.6] }, { "type": "Rigidbody", "isKinematic": true },
                { "type": "PathFollower", "path": "#Line/BeltPath", "startPercent": {{Json((float)i / slotCount)}} }, { "type": "IngotSlot" } ] }
            """));
        string slotList = string.Join(", ", slotRange.Select(i => $"\"#Line/Slot{i}\""));
        const string Ingot = "#Line/Templates/Ingot-Sword";
        string models = string.Join(", ", new[] { "Hit0", "Hit1", "Hit2", "Weapon" }.Select(m => $$"""{ "name": "{{m}}", "components": [ { "type": "SkinnedMeshRenderer" } ] }"""));
        _content.Asset("Materials/BeltSurface", """{ "$type": "Material", "shader": "Scroll" }""");
        // A rounded 6 x 2 loop in the XZ plane, about 16 units round: a slot comes by every few seconds.
        var line = _content.Place("Line", $$"""
            { "name": "Line", "children": [
                { "name": "BeltPath", "components": [
                    { "type": "PathSpline", "points": [[-3, 0, -1], [3, 0, -1], [3, 0, 1], [-3, 0, 1]], "interpolation": "Bezier", "closed": true } ] },
                {{slots}},
                { "name": "Templates", "active": false, "children": [
                    { "name": "Ingot-Sword", "components": [
                        { "type": "ParticleSystem", "playOnAwake": false },
                        { "type": "IngotController", "m_ingotType": "SWORD",
                          "m_hitSkinnedMeshRenderers": ["{{Ingot}}/Hit0", "{{Ingot}}/Hit1", "{{Ingot}}/Hit2"],
                          "m_revealSkinnedMeshRenderer": "{{Ingot}}/Weapon", "m_hitVFX": "{{Ingot}}" } ],
                      "children": [ {{models}} ] } ] },
                { "name": "RevealPoint", "transform": { "position": [0, 3, 0] } },
                { "name": "SetAside", "transform": { "position": [5, 0, 0] } },
                { "name": "Checker", "active": false, "components": [
                    { "type": "BoxCollider", "size": [1, 1, 1], "isTrigger": true }, { "type": "EmptySlotChecker", "m_conveyorBelt": "#Line/Belt" } ] },
                { "name": "Belt", "active": false,
                  "components": [
                    { "type": "MeshRenderer", "materials": ["@Materials/BeltSurface"] },
                    { "type": "ConveyorBeltController", "m_ingotSlots": [ {{slotList}} ], "m_ingotSpawnTransform": "#Line/Belt/SpawnPoint",
                      "m_beltSpline": "#Line/BeltPath", "m_splineStartPosition": "#Line/Belt/BeltStart", "m_emptySlotChecker": "#Line/Checker",
                      "m_meshRenderer": "#Line/Belt", "m_revealTransform": "#Line/RevealPoint"{{(setAsideSpot ? ", \"m_setAsideTransform\": \"#Line/SetAside\"" : "")}} } ],
                  "children": [ { "name": "SpawnPoint", "transform": { "position": [-2, 1, -3] } }, { "name": "BeltStart" } ] } ] }
            """);
        Spline = line.transform.Find("BeltPath")!.GetComponent<PathSpline>()!;
        Slots.AddRange(slotRange.Select(i => line.transform.Find("Slot" + i)!.GetComponent<IngotSlot>()!));
        RevealPoint = line.transform.Find("RevealPoint")!;
        SetAsideSpot = line.transform.Find("SetAside")!;

        // The ingot's models: the engine's cube with a shape that flattens it, as the shipped meshes have.
        // The template is never woken, so what its renderers are given here is there before any copy is made.
        Template = line.transform.Find("Templates/Ingot-Sword")!.GetComponent<IngotController>()!;
        foreach (var renderer in Template.GetComponentsInChildren<SkinnedMeshRenderer>(true))
        {
            var mesh = PrimitiveMeshes.Cube();
            mesh.AddBlendShapeFrame("Flatten", 100f, new Vector3[mesh.vertexCount]);
            renderer.sharedMesh = mesh;
            renderer.sharedMaterial = new Material { name = "Raw" };
        }
        Config.Ingots = [new Ingot { IngotPrefab = Template, name = "Sword", value = SwordValue }];

        // Where the belt joins its path and where the checker watches are points on the path: set before they wake.
        var belt = line.transform.Find("Belt")!;
        belt.Find("BeltStart")!.localPosition = Spline.GetPositionAtPercent(0.15f);
        var checker = line.transform.Find("Checker")!;
        checker.position = Spline.GetPositionAtPercent(0.1f);
        Checker = checker.GetComponent<EmptySlotChecker>()!;
        checker.gameObject.SetActive(true);

        Belt = belt.GetComponent<ConveyorBeltController>()!;
        BeltRenderer = belt.GetComponent<MeshRenderer>()!;
        BeltSurface = BeltRenderer.sharedMaterial!;
        belt.gameObject.SetActive(true);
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

    public void Dispose()
    {
        _sdk.Dispose();
        _content.Dispose();
    }
}
