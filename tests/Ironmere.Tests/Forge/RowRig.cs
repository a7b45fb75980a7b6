using System.Numerics;
using Bellows;
using Bellows.Animation;
using Bellows.Physics;
using Bellows.Rendering;
using Ironmere.Gameplay;
using VexaCore;
using VexaGameplay;

namespace Ironmere.Tests.Forge;

/// <summary>
/// Small forge-line scenes built in code: blacksmiths with a range each, a row manager, belt slots,
/// bare ingots and a soldier column, with short animator controllers whose states carry the names the
/// components play. Objects are built inactive and woken once their authored fields are in place.
/// </summary>
internal static class RowRig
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

    private static GameObject Inactive(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        if (parent is not null) go.transform.SetParent(parent, false);
        return go;
    }

    private static GameObject Child(string name, Transform parent, bool active = true)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.SetActive(active);
        return go;
    }

    private static AnimationClip Clip(float length, bool loop, params AnimationEvent[] events)
    {
        var clip = new AnimationClip { length = length, loop = loop, name = "clip" };
        foreach (var e in events) clip.AddEvent(e);
        return clip;
    }

    private static ParticleSystem Effect(string name, Transform parent)
    {
        var fx = Child(name, parent).AddComponent<ParticleSystem>();
        fx.playOnAwake = false;
        fx.looping = false;
        fx.duration = 0.3f;
        return fx;
    }

    public static AnimatorController SmithController()
    {
        var c = new AnimatorController();
        c.AddState(BlacksmithController.ANIM_STAND_IDLE, Clip(1f, loop: true));
        c.AddState(BlacksmithController.ANIM_HAMMERING_2, Clip(HammerLength, loop: false, new AnimationEvent(StrikeTime, "OnIngotHit")));
        c.defaultState = BlacksmithController.ANIM_STAND_IDLE;
        return c;
    }

    /// <summary>A hidden blacksmith with <paramref name="levels"/> body and hammer models and a range box at its feet.</summary>
    public static Smith Blacksmith(string name, Vector3 position, int levels = 3)
    {
        var go = Inactive(name);
        go.transform.position = position;
        go.AddComponent<Animator>().controller = SmithController();
        var helper = go.AddComponent<AnimatorHelper>();
        var strikes = go.AddComponent<StrikeCounter>();
        var smith = go.AddComponent<BlacksmithController>();

        var body = Child("Body", go.transform);
        var bodies = new GameObject[levels];
        var hammers = new GameObject[levels];
        for (int i = 0; i < levels; i++)
        {
            bodies[i] = Child("Body" + i, body.transform);
            hammers[i] = Child("Hammer" + i, body.transform);
        }
        var spawnFx = Effect("SpawnVfx", go.transform);
        var upgradeFx = Effect("UpgradeVfx", go.transform);
        smith.Set("m_animatorHelper", helper);
        smith.Set("m_body", body);
        smith.Set("m_BlacksmithBodies", bodies);
        smith.Set("m_hammers", hammers);
        smith.Set("m_SpawnVfx", spawnFx);
        smith.Set("m_upgradeVfx", upgradeFx);

        var range = Inactive("Range", go.transform);
        range.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 1f);
        var checker = range.AddComponent<IngotInRangeChecker>();
        checker.Set("m_blacksmith", smith);
        range.SetActive(true);

        return new Smith(smith, body.transform, bodies, hammers, spawnFx, upgradeFx, checker, strikes);
    }

    /// <summary>A row three units apart along X from <paramref name="origin"/>, or at the given <paramref name="places"/>.</summary>
    public static (BlacksmithManager Manager, Smith[] Row) Row(int length, int levels = 3, Vector3 origin = default, Vector3[]? places = null)
    {
        var row = new Smith[length];
        for (int i = 0; i < length; i++) row[i] = Blacksmith("Smith " + i, places?[i] ?? origin + new Vector3(i * 3f, 0, 0), levels);
        var go = Inactive("Blacksmiths");
        var manager = go.AddComponent<BlacksmithManager>();
        manager.Set("m_blacksmiths", row.Select(s => s.Controller).ToArray());
        go.SetActive(true);
        return (manager, row);
    }

    /// <summary>A bare ingot of the given kind; only its kind and identity matter to the row and the column.</summary>
    public static IngotController Ingot(IngotType type = IngotType.DAGGER)
    {
        var go = Inactive("Ingot " + type);
        var ingot = go.AddComponent<IngotController>();
        ingot.Set("m_ingotType", type);
        go.SetActive(true);
        return ingot;
    }

    /// <summary>A belt carrier: tagged, solid, kinematic, far from every range until moved.</summary>
    public static IngotSlot Slot(string name, IngotController? ingot = null)
    {
        var go = Inactive(name);
        go.tag = IngotSlot.TAG;
        go.transform.position = Away;
        go.AddComponent<BoxCollider>().size = new Vector3(0.5f);
        go.AddComponent<Rigidbody>().isKinematic = true;
        var slot = go.AddComponent<IngotSlot>();
        slot.SetIngot(ingot);
        go.SetActive(true);
        return slot;
    }

    public static readonly Vector3 Away = new(0, 50, 0);

    public static AnimatorController SoldierAnimations()
    {
        var c = new AnimatorController();
        c.AddState(SoldierController.ANIM_STAND_IDLE, Clip(1f, loop: true));
        c.AddState(SoldierController.ANIM_WALK, Clip(0.5f, loop: true));
        c.AddState(SoldierController.ANIM_SWORD_CHEER, Clip(CheerLength, loop: false));
        c.AddState(SoldierController.ANIM_SOLDIER_RUN, Clip(0.5f, loop: true));
        c.defaultState = SoldierController.ANIM_STAND_IDLE;
        return c;
    }

    /// <summary>A column of soldiers one unit apart behind the front, under a manager, and the end point they run to.</summary>
    public static (SoldierManager Manager, SoldierController[] Soldiers, Transform EndPoint) Column(int count)
    {
        var end = new GameObject("EndPoint").transform;
        end.position = new Vector3(-10, 0, 5);
        var column = Inactive("Soldiers");
        var soldiers = new SoldierController[count];
        for (int i = 0; i < count; i++)
        {
            var go = Inactive("Soldier " + i, column.transform);
            go.transform.localPosition = new Vector3(0, 0, -i);
            go.AddComponent<Animator>().controller = SoldierAnimations();
            var helper = go.AddComponent<AnimatorHelper>();
            var soldier = go.AddComponent<SoldierController>();
            var hand = Child("Hand", go.transform);
            var weapons = new List<GameObject>
            {
                Child("Dagger", hand.transform, active: false),
                Child("Hammer", hand.transform, active: false),
                // Left on in the template, to show that a received weapon switches the others off.
                Child("Sword", hand.transform, active: true),
            };
            soldier.Set("m_weaponTransform", hand.transform);
            soldier.Set("m_weapons", weapons);
            soldier.Set("m_animatorHelper", helper);
            go.SetActive(true);
            soldiers[i] = soldier;
        }
        var manager = column.AddComponent<SoldierManager>();
        manager.Set("m_soldiers", soldiers.ToList());
        manager.Set("m_endPoint", end);
        column.SetActive(true);
        return (manager, soldiers, end);
    }

    public static string State(Behaviour b) => b.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).name;
}
