using System.Numerics;
using Bellows;
using Bellows.Animation;
using Bellows.Rendering;
using Ironmere.Gameplay;
using Ironmere.Tests.Fixtures;
using VexaGameplay;

namespace Ironmere.Tests.Forge;

/// <summary>
/// Small forge-line scenes authored as content: blacksmiths with a range each under a row manager, belt
/// slots, bare ingots and a soldier column, with short animator controllers whose states carry the names
/// the components play. The templates are written to a scratch folder and placed in the running world;
/// what is authored inactive wakes when the line shows it.
/// </summary>
internal sealed class RowRig : IDisposable
{
    public const float Frame = 0.02f; // one fixed step per frame
    public const float HammerLength = 0.3f;
    public const float StrikeTime = 0.1f;
    public const float CheerLength = 1f;

    /// <summary>The row's and the column's numbers, in a new configuration that becomes the loaded one, or in <paramref name="config"/>.</summary>
    public static ConfigParams Config(ConfigParams? config = null)
    {
        bool fresh = config is null;
        config ??= new ConfigParams();
        config.BlackSmithData = new BlackSmithData
        {
            HitPoints = [40, 70, 90],
            AnimationCrossFadeDuation = 0.1f,
            AnimationCoolDown = 1f,
            SpawnCoolDown = 0.5f,
            StartScale = new Vector3(1.5f),
            SpawnPunchScale = new Vector3(0.4f),
            UpgradePunchScale = new Vector3(0.2f),
            ScaleDuration = 0.4f,
        };
        config.SoldierData = new SoldierData
        {
            ParentPosition = new Vector3(4, 0, 1),
            MoveAheadDuration = 1f,
            RunDuration = 0.8f,
            MoveAheadOffset = new Vector3(0, 0, 1),
            AnimationCrossFadeDuration = 0.1f,
            WalkTweenDelay = 0.5f,
            WaitRotation = Quat.Euler(0, -90, 0),
            DefaultRotation = Quat.Euler(0, 180, 0),
            RotationDuration = 0.2f,
        };
        if (!fresh) return config;
        config.IngotData.MaxBlendShapeWeight = 100;
        GenericConfig<ConfigParams>.Instance = config;
        return config;
    }

    private readonly AuthoredContent _content = new("ironmere-row-rig");

    public void Dispose() => _content.Dispose();

    private static string Json(Vector3 v) => AuthoredContent.Json(v);

    private static string Clip(float length, bool loop, string events = "")
        => $$"""{ "length": {{AuthoredContent.Json(length)}}, "loop": {{(loop ? "true" : "false")}}, "events": [ {{events}} ] }""";

    private static string Effect(string name) => $$"""
        { "name": "{{name}}", "components": [ { "type": "ParticleSystem", "playOnAwake": false, "looping": false, "duration": 0.3 } ] }
        """;

    private void WriteSmith(int levels)
    {
        _content.Asset("Forge/SmithLooks", $$"""
            { "$type": "AnimatorController", "defaultState": "{{BlacksmithController.ANIM_STAND_IDLE}}", "states": [
                { "name": "{{BlacksmithController.ANIM_STAND_IDLE}}", "clip": {{Clip(1f, loop: true)}} },
                { "name": "{{BlacksmithController.ANIM_HAMMERING_2}}",
                  "clip": {{Clip(HammerLength, loop: false, $$"""{ "time": {{AuthoredContent.Json(StrikeTime)}}, "function": "OnIngotHit" }""")}} } ] }
            """);
        var levelRange = Enumerable.Range(0, levels).ToArray();
        string models = string.Join(", ", levelRange.Select(i => $$"""{ "name": "Body{{i}}" }, { "name": "Hammer{{i}}" }"""));
        string bodies = string.Join(", ", levelRange.Select(i => $"\"#Smith/Body/Body{i}\""));
        string hammers = string.Join(", ", levelRange.Select(i => $"\"#Smith/Body/Hammer{i}\""));
        _content.Template($"Forge/Smith{levels}", $$"""
            { "name": "Smith", "active": false,
              "components": [
                { "type": "Animator", "controller": "@Forge/SmithLooks" }, { "type": "AnimatorHelper" }, { "type": "StrikeCounter" },
                { "type": "BlacksmithController", "m_animatorHelper": "#Smith", "m_body": "#Smith/Body",
                  "m_BlacksmithBodies": [ {{bodies}} ], "m_hammers": [ {{hammers}} ],
                  "m_SpawnVfx": "#Smith/SpawnVfx", "m_upgradeVfx": "#Smith/UpgradeVfx" } ],
              "children": [
                { "name": "Body", "children": [ {{models}} ] },
                {{Effect("SpawnVfx")}}, {{Effect("UpgradeVfx")}},
                { "name": "Range", "components": [ { "type": "BoxCollider", "size": [1, 1, 1] }, { "type": "IngotInRangeChecker", "m_blacksmith": "#Smith" } ] } ] }
            """);
    }

    private static Smith Parts(GameObject go)
    {
        var body = go.transform.Find("Body")!;
        GameObject[] Models(string kind) => Enumerable.Range(0, body.childCount / 2).Select(i => body.Find(kind + i)!.gameObject).ToArray();
        return new Smith(
            go.GetComponent<BlacksmithController>()!, body, Models("Body"), Models("Hammer"),
            go.transform.Find("SpawnVfx")!.GetComponent<ParticleSystem>()!, go.transform.Find("UpgradeVfx")!.GetComponent<ParticleSystem>()!,
            go.transform.Find("Range")!.GetComponent<IngotInRangeChecker>()!, go.GetComponent<StrikeCounter>()!);
    }

    /// <summary>
    /// A row of hidden blacksmiths, each with <paramref name="levels"/> body and hammer models and a range
    /// box at its feet, three units apart along X from <paramref name="origin"/> or at the given
    /// <paramref name="places"/>, under the row manager.
    /// </summary>
    public (BlacksmithManager Manager, Smith[] Row) Row(int length, int levels = 3, Vector3 origin = default, Vector3[]? places = null)
    {
        WriteSmith(levels);
        var range = Enumerable.Range(0, length).ToArray();
        string smiths = string.Join(", ", range.Select(i => $$"""
            { "template": "Forge/Smith{{levels}}", "name": "Smith {{i}}", "transform": { "position": {{Json(places?[i] ?? origin + new Vector3(i * 3f, 0, 0))}} } }
            """));
        string list = string.Join(", ", range.Select(i => $"\"#Blacksmiths/Smith {i}\""));
        var go = _content.Place($"Forge/Row{length}", $$"""
            { "name": "Blacksmiths", "components": [ { "type": "BlacksmithManager", "m_blacksmiths": [ {{list}} ] } ], "children": [ {{smiths}} ] }
            """);
        var manager = go.GetComponent<BlacksmithManager>()!;
        return (manager, range.Select(i => Parts(go.transform.Find("Smith " + i)!.gameObject)).ToArray());
    }

    /// <summary>A bare ingot of the given kind; only its kind and identity matter to the row and the column.</summary>
    public IngotController Ingot(IngotType type = IngotType.DAGGER)
        => _content.Place($"Forge/Ingot-{type}", $$"""
            { "name": "Ingot {{type}}", "components": [ { "type": "IngotController", "m_ingotType": "{{type}}" } ] }
            """).GetComponent<IngotController>()!;

    /// <summary>A belt carrier: tagged, solid, kinematic, far from every range until moved.</summary>
    public IngotSlot Slot(string name, IngotController? ingot = null)
    {
        var go = _content.Place("Forge/Slot", $$"""
            { "name": "Slot", "tag": "{{IngotSlot.TAG}}", "active": false, "transform": { "position": {{Json(Away)}} },
              "components": [ { "type": "BoxCollider", "size": [0.5, 0.5, 0.5] }, { "type": "Rigidbody", "isKinematic": true }, { "type": "IngotSlot" } ] }
            """);
        go.name = name;
        var slot = go.GetComponent<IngotSlot>()!;
        slot.SetIngot(ingot);
        go.SetActive(true);
        return slot;
    }

    public static readonly Vector3 Away = new(0, 50, 0);

    private void WriteSoldier()
    {
        _content.Asset("Forge/SoldierLooks", $$"""
            { "$type": "AnimatorController", "defaultState": "{{SoldierController.ANIM_STAND_IDLE}}", "states": [
                { "name": "{{SoldierController.ANIM_STAND_IDLE}}", "clip": {{Clip(1f, loop: true)}} },
                { "name": "{{SoldierController.ANIM_WALK}}", "clip": {{Clip(0.5f, loop: true)}} },
                { "name": "{{SoldierController.ANIM_SWORD_CHEER}}", "clip": {{Clip(CheerLength, loop: false)}} },
                { "name": "{{SoldierController.ANIM_SOLDIER_RUN}}", "clip": {{Clip(0.5f, loop: true)}} } ] }
            """);
        // The sword is left on in the template, to show that a received weapon switches the others off.
        _content.Template("Forge/Soldier", """
            { "name": "Soldier",
              "components": [
                { "type": "Animator", "controller": "@Forge/SoldierLooks" }, { "type": "AnimatorHelper" },
                { "type": "SoldierController", "m_weaponTransform": "#Soldier/Hand", "m_animatorHelper": "#Soldier",
                  "m_weapons": [ "#Soldier/Hand/Dagger", "#Soldier/Hand/Hammer", "#Soldier/Hand/Sword" ] } ],
              "children": [ { "name": "Hand", "children": [ { "name": "Dagger", "active": false }, { "name": "Hammer", "active": false }, { "name": "Sword" } ] } ] }
            """);
    }

    /// <summary>A column of soldiers one unit apart behind the front, under a manager, and the end point they run to.</summary>
    public (SoldierManager Manager, SoldierController[] Soldiers, Transform EndPoint) Column(int count)
    {
        WriteSoldier();
        var range = Enumerable.Range(0, count).ToArray();
        string soldiers = string.Join(", ", range.Select(i => $$"""
            { "template": "Forge/Soldier", "name": "Soldier {{i}}", "transform": { "position": [0, 0, {{-i}}] } }
            """));
        string list = string.Join(", ", range.Select(i => $"\"#Column/Soldiers/Soldier {i}\""));
        var go = _content.Place($"Forge/Column{count}", $$"""
            { "name": "Column", "children": [
                { "name": "EndPoint", "transform": { "position": [-10, 0, 5] } },
                { "name": "Soldiers", "components": [ { "type": "SoldierManager", "m_soldiers": [ {{list}} ], "m_endPoint": "#Column/EndPoint" } ],
                  "children": [ {{soldiers}} ] } ] }
            """);
        var column = go.transform.Find("Soldiers")!;
        return (column.GetComponent<SoldierManager>()!,
            range.Select(i => column.Find("Soldier " + i)!.GetComponent<SoldierController>()!).ToArray(),
            go.transform.Find("EndPoint")!);
    }

    public static string State(Behaviour b) => b.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).name;
}
