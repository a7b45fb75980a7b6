/*
 * Plays the shipped game through the Forge scene and checks both its authored data and its running
 * behaviour. Each test calls LoadForge first, which loads the scene, waits for the soldier stage
 * and opens the game screen. Data tests then compare config, prefabs and animation clips with one
 * another. Play tests click buttons or send gameplay events, step the world, and read the bank,
 * the line and the labels. State lives in the fixture's world and in static instances such as
 * BaseBank.Instance, so nothing can be read before the load.
 */
using Bellows;
using Bellows.Physics;
using Bellows.Rendering;
using Bellows.Testing;
using Ironmere.Gameplay;
using Ironmere.Tests.Fixtures;
using Ironmere.Tests.Sdk;
using VexaGameplay;
using Screens = Ironmere.Tests.Fixtures.ShippedGame.Screens;

namespace Ironmere.Tests.Content;

/// <summary>
/// The shipped forge and its soldier stage: they load and run clean, they keep the promises the code
/// relies on without checking, and a player with the start money sees a first weapon soon.
/// </summary>
public sealed class ForgeSceneTests : IDisposable
{
    private readonly SdkFixture _sdk = ShippedGame.Start();

    private TestWorld World => _sdk.World;

    public void Dispose() => _sdk.Dispose();

    private static ConfigParams Config => ConfigParams.Instance ?? throw new Xunit.Sdk.XunitException("ConfigParams did not load");

    /// <summary>
    /// The order matters: the stage is only looked for after three frames, and Play is clicked last
    /// because the buttons that later tests press sit on the screen it opens.
    /// </summary>
    private void LoadForge()
    {
        World.World.DisplayState.Resize(540, 960);
        Assert.NotNull(World.LoadScene("Forge"));
        // The stage comes in beside the forge at its first frame.
        World.Step(3);
        Assert.True(SceneManager.GetSceneByName("Stage-0-0").isLoaded, "the soldier stage did not load beside the forge");
        // The line's buttons are on the game screen, which the start screen's play control brings up.
        World.ClickUi(Screens.Start + "/Play");
    }

    /// <summary>
    /// Fails on a duplicate as well as on none, so callers get the one instance in the loaded
    /// scenes.
    /// </summary>
    private static T Single<T>() where T : Component
        => Assert.Single(EngineObject.FindObjectsOfType<T>(true));

    [Fact]
    public void Forge_and_its_stage_load_and_run_without_errors()
    {
        LoadForge();
        World.StepSeconds(5);

        Assert.Empty(World.LogCapture.Errors);
        Single<ConveyorBeltController>();
        Single<BlacksmithManager>();
        Single<SoldierManager>();
        Single<LocalBank>();
        // Five seconds have passed without input, so this also shows that an idle forge neither
        // earns nor spends.
        Assert.Equal(Config.GeneralData.StartMoney, BaseBank.Instance!.Money());
    }

    [Fact]
    public void Every_ingot_kind_fits_its_hit_states_at_every_hammer_level()
    {
        LoadForge();
        var config = Config;
        Assert.NotEmpty(config.Ingots);
        int weight = config.IngotData.MaxBlendShapeWeight;
        // This adds a blacksmith to the scene and raises it to its top, so the level count comes
        // from play rather than from a constant.
        int levels = HammerLevels(Single<BlacksmithManager>());
        // Must come before the loop: Take(levels) would quietly return fewer entries if HitPoints
        // were too short.
        Assert.True(config.BlackSmithData.HitPoints.Length >= levels, $"the blacksmiths have {levels} hammer levels; HitPoints has {config.BlackSmithData.HitPoints.Length}");

        foreach (var kind in config.Ingots)
        {
            var template = kind.IngotPrefab!;
            var hitRenderers = template.GetComponentsInChildren<SkinnedMeshRenderer>(true).Where(r => r.gameObject.name.StartsWith("Hit", StringComparison.Ordinal)).ToArray();
            foreach (int hit in config.BlackSmithData.HitPoints.Take(levels))
            {
                // Division rounded up, the number of hits that use up the weight. With weight 100
                // and 30 per hit, (100 + 29) / 30 gives 4, as the last hit takes only the
                // remaining 10. Weaker hits need more states, so each level is checked.
                int states = (weight + hit - 1) / hit;
                Assert.True(states <= config.IngotData.HitMaterials.Count, $"{kind.name}: {hit} per hit needs {states} hit materials");
                Assert.True(states <= hitRenderers.Length, $"{kind.name}: {hit} per hit needs {states} hit renderers");
            }
            // Every visual carries the blend shape whose weight is the ingot's budget.
            Assert.All(template.GetComponentsInChildren<SkinnedMeshRenderer>(true), r => Assert.True(r.sharedMesh!.blendShapeCount > 0, $"{kind.name}/{r.gameObject.name} has no blend shape 0"));
        }
    }

    [Fact]
    public void Every_blacksmith_strikes_once_per_hammering_well_before_a_reveal_ends()
    {
        LoadForge();
        float reveal = Config.GeneralData.WeaponRevealDuration;
        var row = EngineObject.FindObjectsOfType<BlacksmithController>(true);
        Assert.True(row.Count >= 5, $"the row has {row.Count} blacksmiths");
        foreach (var smith in row)
        {
            var state = smith.GetComponent<Bellows.Animation.Animator>()!.controller!.Find(BlacksmithController.ANIM_HAMMERING_2);
            Assert.True(state?.clip is not null, $"{smith.name} has no \"hammering 2\" clip");
            // Exactly one such event is allowed: none would leave the ingot unhit, and two would
            // hit it twice in one swing.
            var strike = Assert.Single(state!.clip!.events, e => e.functionName == "OnIngotHit");
            // A strike that came after the line resumed could reach an ingot another blacksmith already revealed.
            Assert.True(strike.time / state.speed < reveal / 2, $"{smith.name} strikes at {strike.time} s; a reveal lasts {reveal} s");
            Assert.NotNull(smith.GetComponent<Bellows.Animation.Animator>()!.controller!.Find(BlacksmithController.ANIM_STAND_IDLE));
        }
    }

    // Levels a shown blacksmith can reach: raise one until it says it is at its top.
    private static int HammerLevels(BlacksmithManager manager)
    {
        // Needs an empty row: Assert.Single fails if a blacksmith was already spawned, so call
        // this once per loaded scene.
        GameplayEvents.SendAddBlacksmith();
        var smith = Assert.Single(manager.SpawnedBlacksmiths);
        // The fresh blacksmith already stands on a level, hence the start at 1; two upgrades to
        // the top give 3. The limit of 100 ends the loop if the top is never reached.
        int levels = 1;
        while (!smith.MaxLevelReached)
        {
            smith.OnUpgraded();
            levels++;
            Assert.True(levels < 100, "a blacksmith that never reaches its top level");
        }
        return levels;
    }

    [Fact]
    public void Every_soldier_holds_a_model_for_each_weapon_kind_and_every_slot_is_a_tagged_kinematic_carrier()
    {
        LoadForge();

        var soldiers = Single<SoldierManager>().Soldiers;
        Assert.True(soldiers.Count >= 8, $"the column has {soldiers.Count} soldiers");
        foreach (var soldier in soldiers)
        {
            Assert.NotNull(soldier.WeaponTransform);
            Assert.True(soldier.Weapons.Count >= 3, $"{soldier.name} has {soldier.Weapons.Count} weapon models");
            foreach (var kind in Enum.GetValues<IngotType>())
            {
                // The enum's number is the index into Weapons, so the order of the models must
                // follow IngotType. Reordering either one would put the wrong model in a soldier's
                // hand.
                var model = soldier.Weapons[(int)kind];
                Assert.True(model is not null, $"{soldier.name} has no {kind} model");
                Assert.Same(soldier.WeaponTransform, model.transform.parent);
            }
        }

        var slots = Single<ConveyorBeltController>().IngotSlots;
        Assert.True(slots.Count >= 6, $"the belt has {slots.Count} slots");
        foreach (var slot in slots)
        {
            Assert.Equal(IngotSlot.TAG, slot.gameObject.tag);
            Assert.NotNull(slot.GetComponent<Collider>());
            // The pattern fails for a missing Rigidbody as well as for one that is not kinematic.
            Assert.True(slot.GetComponent<Rigidbody>() is { isKinematic: true }, $"{slot.name} needs a kinematic body to report contacts");
            Assert.NotNull(slot.Follower);
        }
    }

    private static string Label(string path) => GameObject.Find(path)!.GetComponent<Bellows.UI.Text>()!.text;

    [Fact]
    public void With_the_start_money_a_first_smith_and_ingots_show_a_weapon_within_about_twenty_seconds()
    {
        LoadForge();
        var reveals = new List<(float Time, string Name, int Value)>();
        // Subscribed before the purchase so that no reveal can be missed; the time is taken when
        // the event fires.
        GameplayEvents.RevealPositionReached += (name, value) => reveals.Add((Time.time, name, value));

        World.ClickUi(Screens.Game + "/Buttons/Add Smith");
        float bought = Time.time;
        for (int i = 0; i < 3; i++)
        {
            World.ClickUi(Screens.Game + "/Buttons/Add Ingot");
            // The next ingot waits until the last one found its slot.
            World.StepSeconds(1.2f);
        }
        // All three ingots must still be on the belt after the 3.6 s of waiting above.
        Assert.Equal(3, Single<ConveyorBeltController>().Ingots.Count);
        Assert.Single(Single<BlacksmithManager>().SpawnedBlacksmiths);

        // Up to 240 steps of 0.1 s, stopping at the first reveal so that its labels can be read
        // while they show. With the 3.6 s before, the loop outlasts the 22 s limit, so a slightly
        // late weapon fails with its time instead of as missing.
        for (int i = 0; i < 24 * 10 && reveals.Count == 0; i++) World.StepSeconds(0.1f);

        // Take(1) lets further reveals pass; only an empty list fails here.
        var first = Assert.Single(reveals.Take(1));
        Assert.True(first.Time - bought <= 22f, $"the first weapon came {first.Time - bought:0.0} s after the purchase");
        Assert.Contains(Config.Ingots, k => k.name == first.Name && k.value == first.Value);
        World.Step();
        Assert.Equal(first.Name, Label(Screens.Game + "/Reveal/Name"));
        Assert.Equal("$" + first.Value, Label(Screens.Game + "/Reveal/Value"));
        // The balance counts towards the bank's figure in steps.
        var coins = GameObject.Find(Screens.Game + "/Balance")!.GetComponent<CoinWidget>()!;
        // Value must match the bank at once, while the label is compared with FollowValue, which
        // may still be counting.
        Assert.Equal(BaseBank.Instance!.Money(), coins.Value);
        Assert.Equal("$" + coins.FollowValue, Label(Screens.Game + "/Balance/Amount"));
        Assert.True(GameObject.Find("Belt/Reveal Point/Reveal Burst")!.GetComponent<ParticleSystem>()!.isPlaying, "no burst greets the weapon");

        // It reaches the front soldier, who leaves the column.
        int before = Single<SoldierManager>().Soldiers.Count;
        // Covers two travels and the show time, plus half a second of margin. With a travel of 0.5
        // s and a show of 1 s that is 2.5 s.
        World.StepSeconds(Config.IngotData.TravelDuration * 2 + Config.IngotData.ShowDuration + 0.5f);
        Assert.True(Single<SoldierManager>().Soldiers.Count < before, "no soldier took the weapon");
        Assert.Equal("", Label(Screens.Game + "/Reveal/Name"));
        Assert.Empty(World.LogCapture.Errors);
    }
    [Fact]
    public void The_upgrade_button_is_shut_while_no_bought_smith_could_take_a_level()
    {
        LoadForge();
        var upgrade = GameObject.Find(Screens.Game + "/Buttons/Upgrades/Upgrade")!.GetComponent<Bellows.UI.Button>()!;
        var row = Single<BlacksmithManager>();
        // Enough money that the price cannot be what keeps the button shut.
        BaseBank.Instance!.AddMoney(1_000_000);
        World.Step();
        Assert.False(upgrade.interactable, "a level with no smith bought would be paid for nothing");
        long before = BaseBank.Instance.Money();
        // Raises the event directly instead of clicking, so the handler itself must refuse. The
        // tuple below then checks that neither the money nor the upgrade level moved.
        upgrade.onClick.Invoke();
        World.Step();
        Assert.Equal((before, 0), (BaseBank.Instance.Money(), UpgradeManager.Instance!.GetLevel(ProjectUpgrades.UPGRADE_BLACKSMITHS)));

        // It opens in the frame the smith is bought.
        World.ClickUi(Screens.Game + "/Buttons/Add Smith");
        Assert.True(upgrade.interactable);
        // Buys levels until the button shuts. The check after the loop tells the reason: the smith
        // is at its top, not the bank out of money.
        while (upgrade.interactable)
        {
            World.ClickUi(Screens.Game + "/Buttons/Upgrades/Upgrade");
            World.Step();
        }
        Assert.True(row.SpawnedBlacksmiths[0].MaxLevelReached);
        long balance = BaseBank.Instance.Money();
        World.ClickUi(Screens.Game + "/Buttons/Upgrades/Upgrade");
        World.Step();
        Assert.Equal(balance, BaseBank.Instance.Money());

        // A free smith (developer key) opens it again without any money moving.
        GameplayEvents.SendAddBlacksmith();
        World.Step();
        // The first smith is still at its top, so one smith with room for a level is enough to
        // open the button.
        Assert.True(upgrade.interactable);
    }
}
