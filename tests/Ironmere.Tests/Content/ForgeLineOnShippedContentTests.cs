/*
 * Drives the shipped forge through whole working cycles, from buying smiths and ingots to the
 * reveal of a weapon and the departure of the soldier who gets it. LoadForge must come first in
 * each test: it opens the game screen and attaches the handlers that fill the two reveal lists,
 * which later steps wait on and measure from. Requests go in either as gameplay events, which cost
 * nothing, or as clicks on the real buttons, which go through the bank. Time moves only when a
 * test steps the world, so checks between two steps see one frozen moment.
 */
using System.Numerics;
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
/// The forge line's edge cases on the shipped forge and soldier stage rather than on built fixtures:
/// the real belt and its slots, the real row of blacksmiths, the real buttons and the real column.
/// </summary>
public sealed class ForgeLineOnShippedContentTests : IDisposable
{
    // The buy buttons' places under the game screen.
    private const string INGOT = "Buttons/Add Ingot";
    private const string SMITH = "Buttons/Add Smith";
    /// <summary>
    /// The two names above stay relative and constant because InlineData accepts only compile-time
    /// constants; the full paths are put together at run time.
    /// </summary>
    private static readonly string INGOT_BUTTON = Screens.Game + "/" + INGOT;
    private static readonly string UPGRADE_BUTTON = Screens.Game + "/Buttons/Upgrades/Upgrade";
    private const string UPGRADE_LOG_PREFIX = "m_lastUpgradedBlacksmithIndex = ";

    private readonly SdkFixture _sdk = ShippedGame.Start();
    /// <summary>
    /// Times are taken inside the event handlers, so they give the moment of the event and not the
    /// later one at which a test notices it.
    /// </summary>
    private readonly List<(float Time, IngotController Ingot)> _revealStarts = new();
    private readonly List<float> _revealEnds = new();

    private TestWorld World => _sdk.World;

    public void Dispose() => _sdk.Dispose();

    private static ConfigParams Config => ConfigParams.Instance ?? throw new Xunit.Sdk.XunitException("ConfigParams did not load");

    /// <summary>
    /// Searches inactive objects as well and demands exactly one belt, so a duplicate brought in by
    /// a second scene would fail here.
    /// </summary>
    private ConveyorBeltController Belt => Assert.Single(EngineObject.FindObjectsOfType<ConveyorBeltController>(true));

    private static BaseBank Bank => BaseBank.Instance ?? throw new Xunit.Sdk.XunitException("no bank");

    private void LoadForge()
    {
        World.World.DisplayState.Resize(540, 960);
        Assert.NotNull(World.LoadScene("Forge"));
        World.Step(3);
        // The stage is a second scene loaded beside the forge, and it has to be there within the
        // three frames stepped above; the soldiers come from it.
        Assert.True(SceneManager.GetSceneByName("Stage-0-0").isLoaded, "the soldier stage did not load beside the forge");
        // The line's buttons are on the game screen, which the start screen's play control brings up.
        World.ClickUi(Screens.Start + "/Play");
        GameplayEvents.WeaponUgradeStart += ingot => _revealStarts.Add((Time.time, ingot));
        GameplayEvents.WeaponUgradeCompleted += _ => _revealEnds.Add(Time.time);
    }

    private static Bellows.UI.Button Button(string path) => GameObject.Find(path)!.GetComponent<Bellows.UI.Button>()!;

    /// <summary>
    /// Inactive ingots count too. A weapon hidden after reaching its soldier still adds to the
    /// number, so tests compare with an earlier count rather than a fixed one.
    /// </summary>
    private static int IngotsInScene => EngineObject.FindObjectsOfType<IngotController>(true).Count;

    private Vector4 BeltShaderSpeed => GameObject.Find("Belt/Mesh")!.GetComponent<MeshRenderer>()!.material.GetVector(ConveyorBeltController.SHADER_MOVE);

    // Steps frame by frame until the condition holds; fails after the given simulated time.
    private void StepUntil(Func<bool> done, float seconds, string what)
    {
        // The limit is simulated time turned into frames, so a slow machine does not cause a
        // failure. The condition is checked once more after the last frame.
        int frames = (int)MathF.Ceiling(seconds / World.FrameTime);
        for (int i = 0; i < frames && !done(); i++) World.Step();
        Assert.True(done(), $"{what} did not happen within {seconds} s");
    }

    // One spawn that waits until its ingot has been handed a slot, so the belt can spawn again.
    private void SpawnIntoASlot()
    {
        // Needs a moving belt with a free slot and no ingot already waiting; otherwise the request
        // is dropped and the count check fails at once. The ingot joins the list on the request
        // itself, before it has a slot.
        int before = Belt.Ingots.Count;
        GameplayEvents.SendAddIngot();
        Assert.Equal(before + 1, Belt.Ingots.Count);
        // SpawnedIngot is the one still waiting. It becomes null once a slot has taken the ingot,
        // which is when the belt accepts another request.
        StepUntil(() => Belt.SpawnedIngot is null, 20f, "an empty slot reaching the checker");
    }

    // The whole row of smiths (free) and one ingot, run until its weapon is revealed; returns the reveal's start time.
    private float RunToFirstReveal()
    {
        for (int i = 0; i < 5; i++) GameplayEvents.SendAddBlacksmith();
        GameplayEvents.SendAddIngot();
        // On return the world stands at the frame in which the reveal began, so the belt is
        // stopped and nearly the whole reveal lies ahead.
        StepUntil(() => _revealStarts.Count > 0, 30f, "a weapon reveal");
        return _revealStarts[0].Time;
    }

    [Fact]
    public void A_belt_holding_an_unrevealed_ingot_on_every_slot_refuses_the_next_and_takes_one_again_after_a_reveal()
    {
        LoadForge();
        var belt = Belt;
        int slots = belt.IngotSlots.Count;
        // Pins the authored number of slots, so that a change to the belt shows up here and not as
        // a puzzling failure further down.
        Assert.Equal(8, slots);

        // No blacksmith is bought, so nothing is revealed while the belt fills.
        for (int i = 0; i < slots; i++) SpawnIntoASlot();
        Assert.All(belt.IngotSlots, s => Assert.False(s.IsEmpty));
        int inScene = IngotsInScene;
        // Cleared so that the single message counted next can only come from the refused request.
        World.LogCapture.Clear();

        GameplayEvents.SendAddIngot();
        Assert.Equal(1, World.LogCapture.Count("All slots filled"));
        Assert.Equal(slots, belt.Ingots.Count);
        Assert.Null(belt.SpawnedIngot);
        // Two seconds more show that the refused ingot is not spawned late.
        World.StepSeconds(2f);
        Assert.Equal(inScene, IngotsInScene);

        // A smith frees a slot by revealing a weapon; once the line resumes the belt takes an ingot again.
        GameplayEvents.SendAddBlacksmith();
        StepUntil(() => _revealEnds.Count > 0, 40f, "a reveal's completion");
        // Each reveal takes its ingot off the belt's list: after one, 8 - 1 = 7 remain. The number
        // of reveals is read, not assumed to be one.
        Assert.Equal(slots - _revealStarts.Count, belt.Ingots.Count);
        World.LogCapture.Clear();
        GameplayEvents.SendAddIngot();
        Assert.False(World.LogCapture.Contains("All slots filled"));
        Assert.NotNull(belt.SpawnedIngot);
        Assert.Empty(World.LogCapture.Errors);
    }

    [Fact]
    public void Two_ingot_requests_in_one_frame_spawn_one_ingot_and_the_second_is_not_kept_for_later()
    {
        LoadForge();
        var belt = Belt;

        GameplayEvents.SendAddIngot();
        GameplayEvents.SendAddIngot();

        Assert.Single(belt.Ingots);
        Assert.Equal(1, IngotsInScene);
        StepUntil(() => belt.SpawnedIngot is null, 20f, "an empty slot reaching the checker");
        // The belt could take another ingot from here on, so a remembered second request would
        // show within these three seconds.
        World.StepSeconds(3f);
        Assert.Single(belt.Ingots);
        Assert.Equal(1, IngotsInScene);
    }

    [Fact]
    public void During_a_reveal_the_belt_stands_still_and_drops_ingot_requests_and_afterwards_runs_at_its_configured_speeds()
    {
        LoadForge();
        var belt = Belt;
        var config = Config;
        // Checks the configured speeds before the stop as well, so the comparison after the reveal
        // means a return to the same state.
        Assert.Equal(config.ConveyorData.ShaderSpeed, BeltShaderSpeed);
        Assert.All(belt.IngotSlots, s => Assert.Equal(config.IngotData.Speed, s.Follower!.speed));

        float start = RunToFirstReveal();
        // Copied into an array now, as a lazy query would read the current positions at each
        // comparison and match itself.
        var positions = belt.IngotSlots.Select(s => s.transform.position).ToArray();
        Assert.Equal(Vector4.Zero, BeltShaderSpeed);
        Assert.All(belt.IngotSlots, s => Assert.Equal(0f, s.Follower!.speed));

        int inScene = IngotsInScene;
        GameplayEvents.SendAddIngot();
        // Empty for two reasons at once: the revealed ingot has left the list and the request made
        // during the stop added none.
        Assert.Empty(belt.Ingots);
        Assert.Null(belt.SpawnedIngot);

        // Just before the reveal ends: still standing, still nothing spawned.
        World.StepSeconds(config.GeneralData.WeaponRevealDuration - (Time.time - start) - 0.1f);
        // The step above subtracts the time already spent, leaving 0.1 s. With a duration of 2 s
        // and 0.05 s gone it steps 1.85 s, to 1.9 s after the start.
        Assert.Empty(_revealEnds);
        Assert.Equal(Vector4.Zero, BeltShaderSpeed);
        Assert.Equal(positions, belt.IngotSlots.Select(s => s.transform.position));
        Assert.Equal(inScene, IngotsInScene);

        StepUntil(() => _revealEnds.Count > 0, 0.3f, "the reveal's completion");
        // The end can only be noticed on a frame, so it may come up to one frame late; the extra
        // 1e-3 allows for float rounding.
        Assert.InRange(_revealEnds[0] - start, config.GeneralData.WeaponRevealDuration - 1e-3f, config.GeneralData.WeaponRevealDuration + World.FrameTime + 1e-3f);
        Assert.Equal(config.ConveyorData.ShaderSpeed, BeltShaderSpeed);
        Assert.All(belt.IngotSlots, s => Assert.Equal(config.IngotData.Speed, s.Follower!.speed));
        // Long enough for a request kept from the stop to be served, and for the slots to move
        // visibly away from where they stood.
        World.StepSeconds(2f);
        Assert.Empty(belt.Ingots);
        Assert.Equal(inScene, IngotsInScene);
        Assert.NotEqual(positions, belt.IngotSlots.Select(s => s.transform.position));
    }

    [Fact]
    public void An_armed_checker_lets_a_slot_carrying_an_ingot_pass_and_gives_the_waiting_ingot_the_next_empty_slot()
    {
        LoadForge();
        var belt = Belt;
        var checker = GameObject.Find("Belt/Empty Slot Checker")!.GetComponent<Collider>()!;
        var slots = belt.IngotSlots;
        // Remembers which slots touched the checker in the last frame, so that a slot is noted
        // once as it enters and not again for each frame it stays.
        var inside = new bool[slots.Count];
        var entries = new List<IngotSlot>();
        void Watch()
        {
            World.Step();
            for (int i = 0; i < slots.Count; i++)
            {
                // Overlap is worked out from the bounds, apart from the physics callbacks the belt
                // uses, so the order of arrival is observed independently of the code under test.
                bool now = slots[i].GetComponent<Collider>()!.bounds.Intersects(checker.bounds);
                if (now && !inside[i]) entries.Add(slots[i]);
                inside[i] = now;
            }
        }

        GameplayEvents.SendAddIngot();
        var first = belt.SpawnedIngot!;
        // Bounded by frames and silent when it runs out; the check that one slot holds this very
        // ingot then fails instead.
        for (int i = 0; i < 1200 && belt.SpawnedIngot is not null; i++) Watch();
        var carrier = Assert.Single(slots, s => ReferenceEquals(s.Ingot, first));

        // Let every other slot go by, so the carrier is the next to come round, then ask for a second ingot.
        int seen = entries.Count;
        // With eight slots this waits for seven different ones. The carrier entered just before,
        // so it is the one left over.
        for (int i = 0; i < 3000 && entries.Skip(seen).Distinct().Count() < slots.Count - 1; i++) Watch();
        Assert.DoesNotContain(carrier, entries.Skip(seen));
        // A few frames on, so the physics has reported the last of them too before the checker is armed.
        for (int i = 0; i < 6; i++) Watch();
        // Comparing the plain count with the distinct one shows that no slot came round twice and
        // that the carrier has not arrived during the extra frames.
        Assert.Equal(slots.Count - 1, entries.Skip(seen).Count());
        GameplayEvents.SendAddIngot();
        var second = belt.SpawnedIngot!;
        // No frame runs between the request and this mark, so every slot that enters while the
        // checker is armed lies after it.
        int armedAt = entries.Count;
        for (int i = 0; i < 1200 && belt.SpawnedIngot is not null; i++) Watch();

        Assert.Null(belt.SpawnedIngot);
        var chosen = Assert.Single(slots, s => ReferenceEquals(s.Ingot, second));
        // The whole story in two entries: the carrier reaches the armed checker first and is
        // passed over, then the next slot takes the ingot.
        Assert.Equal([carrier, chosen], entries.Skip(armedAt));
        Assert.Same(first, carrier.Ingot);
        Assert.NotSame(carrier, chosen);
    }

    /// <summary>
    /// The position in this array is the level, which is also the digit at the end of the hammer's
    /// name.
    /// </summary>
    private static readonly string[] s_bodies = ["Apprentice", "Smith", "Master"];

    // Exactly the body and hammer of the smith's level are showing.
    private static void AssertModelsMatchLevel(BlacksmithController smith)
    {
        // Visibility is judged through the parents. At level 1 Smith and Hammer1 must show, while
        // Apprentice with Hammer0 and Master with Hammer2 must not.
        for (int level = 0; level < s_bodies.Length; level++)
        {
            var body = smith.transform.Find("Body/" + s_bodies[level])!.gameObject;
            var hammer = smith.transform.Find($"Body/{s_bodies[level]}/ArmR/Hammer{level}")!.gameObject;
            bool shown = level == smith.Level;
            Assert.True(body.activeInHierarchy == shown, $"{smith.name} at level {smith.Level}: body {s_bodies[level]} shown {body.activeInHierarchy}");
            Assert.True(hammer.activeInHierarchy == shown, $"{smith.name} at level {smith.Level}: Hammer{level} shown {hammer.activeInHierarchy}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Upgrades_on_the_real_row_fill_every_bought_smith_to_a_level_before_the_next_with_the_log_line_after_each(bool byButton)
    {
        LoadForge();
        var manager = Assert.Single(EngineObject.FindObjectsOfType<BlacksmithManager>(true));
        for (int i = 0; i < 3; i++) GameplayEvents.SendAddBlacksmith();
        var row = manager.SpawnedBlacksmiths;
        Assert.Equal(3, row.Count);
        Assert.All(row, AssertModelsMatchLevel);
        // The button is shut without money, whereas the event route upgrades for free. No ingot is
        // on the belt, so nothing is earned.
        if (byButton) Bank.AddMoney(1_000_000);
        World.Step();

        (int Index, int Max, int[] Levels)[] expected =
        [
            (0, 0, [1, 0, 0]),
            (1, 1, [1, 1, 0]),
            (2, 1, [1, 1, 1]),
            (2, 1, [1, 1, 2]),
            (0, 2, [2, 1, 2]),
            (1, 2, [2, 2, 2]),
        ];
        // The logged maximum is the highest level before the upgrade: the first row logs 0 though
        // smith 0 ends at 1. Once all are equal, the smith raised last goes up again, which is why
        // index 2 appears twice running; after that the ones behind catch up from the front.
        foreach (var (index, max, levels) in expected)
        {
            World.LogCapture.Clear();
            if (byButton) World.ClickUi(UPGRADE_BUTTON);
            else GameplayEvents.SendTestBlacksmithUpgrade();
            var line = Assert.Single(World.LogCapture.Messages, m => m.StartsWith(UPGRADE_LOG_PREFIX, StringComparison.Ordinal));
            Assert.Equal($"{UPGRADE_LOG_PREFIX}{index} | m_currentMaxBlacksmithLevel = {max}", line);
            Assert.Equal(levels, row.Select(s => s.Level));
            Assert.All(row, AssertModelsMatchLevel);
        }

        if (byButton)
        {
            // Everyone bought is at the top: a further level would be paid for nothing.
            World.Step();
            // Six upgrades have brought three smiths from level 0 to 2, the top.
            Assert.False(Button(UPGRADE_BUTTON).interactable);
            return;
        }
        World.LogCapture.Clear();
        GameplayEvents.SendTestBlacksmithUpgrade();
        // The event is not stopped by the shut button. It still logs a line, with the last index
        // unchanged, and raises nobody.
        Assert.Equal($"{UPGRADE_LOG_PREFIX}1 | m_currentMaxBlacksmithLevel = 2", Assert.Single(World.LogCapture.Messages, m => m.StartsWith(UPGRADE_LOG_PREFIX, StringComparison.Ordinal)));
        Assert.Equal([2, 2, 2], row.Select(s => s.Level));

        // A smith bought now, at level 0, is the one the next upgrade raises.
        GameplayEvents.SendAddBlacksmith();
        GameplayEvents.SendTestBlacksmithUpgrade();
        // The newcomer is raised by one level only, not straight to the level of the others.
        Assert.Equal([2, 2, 2, 1], row.Select(s => s.Level));
        Assert.All(row, AssertModelsMatchLevel);
    }

    [Theory]
    [InlineData(INGOT)]
    [InlineData(SMITH)]
    public void A_buy_button_with_exactly_its_price_in_the_bank_opens_and_a_press_leaves_nothing_and_shuts_it(string child)
    {
        string path = Screens.Game + "/" + child;
        LoadForge();
        var button = Button(path);
        bool ingot = path == INGOT_BUTTON;
        int price = ingot ? Config.AddIngotButtonData.IngotPrice : Config.AddBlacksmithButtonData.BlacksmithPrice;
        var manager = Assert.Single(EngineObject.FindObjectsOfType<BlacksmithManager>(true));

        // Sets the balance outright, so whatever the game started with does not matter. A frame
        // follows each change to let the button take notice.
        Bank.OverrideMoney(price - 1);
        World.Step();
        Assert.False(button.interactable, "one short of the price");
        Bank.OverrideMoney(price);
        World.Step();
        Assert.True(button.interactable, "exactly the price");

        World.ClickUi(path);
        World.Step();
        // Nothing can have been earned in the frame since the press: a new ingot has not been
        // struck and a new smith has nothing to strike.
        Assert.Equal(0, Bank.Money());
        Assert.False(button.interactable);
        if (ingot) Assert.Single(Belt.Ingots);
        else Assert.Single(manager.SpawnedBlacksmiths);

        // A press on the shut button buys nothing.
        World.ClickUi(path);
        Assert.Equal(0, Bank.Money());
        if (ingot) Assert.Single(Belt.Ingots);
        else Assert.Single(manager.SpawnedBlacksmiths);
    }

    [Fact]
    public void The_upgrade_button_with_exactly_the_price_of_the_next_level_buys_it_and_shuts()
    {
        LoadForge();
        // A smith that can take the level, and no ingot, so nothing earns meanwhile.
        GameplayEvents.SendAddBlacksmith();
        World.Step();
        var button = Button(UPGRADE_BUTTON);
        var upgrades = UpgradeManager.Instance!;
        // Asked of the upgrade manager rather than written down, so a change of price in the
        // content leaves the test valid.
        long price = upgrades.GetCost(ProjectUpgrades.UPGRADE_BLACKSMITHS);
        string Text(string child) => GameObject.Find($"{UPGRADE_BUTTON}/{child}")!.GetComponent<Bellows.UI.Text>()!.text;
        Assert.Equal(("Smiths", "$" + price, "Level 1"), (Text("Name"), Text("Cost"), Text("Level")));

        Bank.OverrideMoney(price - 1);
        World.Step();
        Assert.False(button.interactable, "one short of the price");
        Bank.OverrideMoney(price);
        World.Step();
        Assert.True(button.interactable, "exactly the price");
        // Never bought: the arrow points at it as soon as it is due, and bobs.
        var arrow = GameObject.Find($"{UPGRADE_BUTTON}/Hint Arrow");
        Assert.NotNull(arrow);
        // The height is sampled twice, 0.4 s apart, as a bobbing arrow can only be told from a
        // still one by its movement.
        float y = ((Bellows.UI.RectTransform)arrow!.transform).anchoredPosition.Y;
        World.StepSeconds(0.4f);
        Assert.NotEqual(y, ((Bellows.UI.RectTransform)arrow.transform).anchoredPosition.Y);

        World.ClickUi(UPGRADE_BUTTON);
        Assert.Equal((0L, 1), (Bank.Money(), upgrades.GetLevel(ProjectUpgrades.UPGRADE_BLACKSMITHS)));
        Assert.False(button.interactable);
        // The label runs one ahead of the stored level: one purchase makes GetLevel return 1 and
        // the button read "Level 2". The cost shown is already that of the next purchase.
        Assert.Equal(("$" + upgrades.GetCost(ProjectUpgrades.UPGRADE_BLACKSMITHS), "Level 2"), (Text("Cost"), Text("Level")));
        Assert.Equal(1, Assert.Single(EngineObject.FindObjectsOfType<BlacksmithManager>(true)).SpawnedBlacksmiths[0].Level);
        Assert.False(arrow.activeSelf, "bought: the hint waits for three affordable starts");
        Assert.Empty(World.LogCapture.Errors);
    }

    [Fact]
    public void The_ingot_button_is_shut_through_a_reveal_whatever_the_money_and_opens_when_it_completes()
    {
        LoadForge();
        var button = Button(INGOT_BUTTON);
        RunToFirstReveal();
        // Ample money rules out the price as the reason for the shut button; the same balance buys
        // an ingot once the reveal is over.
        Bank.AddMoney(1_000);
        World.Step();
        long money = Bank.Money();
        Assert.True(Belt.IsPaused);
        Assert.False(button.interactable, "the belt would drop the ingot while it stands");

        World.ClickUi(INGOT_BUTTON);
        World.Step();
        Assert.False(button.interactable);
        Assert.Empty(Belt.Ingots);
        // Only the weapon's own value may come in while it is shown; nothing is taken.
        Assert.True(Bank.Money() >= money, "money was taken through a shut button");

        StepUntil(() => _revealEnds.Count > 0, Config.GeneralData.WeaponRevealDuration + 0.5f, "the reveal's completion");
        // One frame after the completion event lets the button follow the belt's state before it
        // is read.
        World.Step();
        Assert.True(button.interactable);
        // Read afresh because the weapon's value may have been paid in during the reveal. No frame
        // passes between the press and the check, so the difference is exactly the price.
        money = Bank.Money();
        World.ClickUi(INGOT_BUTTON);
        Assert.Equal(money - Config.AddIngotButtonData.IngotPrice, Bank.Money());
        Assert.Single(Belt.Ingots);
    }

    [Fact]
    public void After_the_first_reveal_the_front_soldier_leaves_on_time_holds_only_its_kind_and_runs_to_the_end_point()
    {
        LoadForge();
        var column = Assert.Single(EngineObject.FindObjectsOfType<SoldierManager>(true));
        // Kept now, because this soldier drops out of the list when served and index 0 would then
        // mean another.
        var front = column.Soldiers[0];
        int waiting = column.Soldiers.Count;
        var data = Config.IngotData;

        float start = RunToFirstReveal();
        var weapon = _revealStarts[0].Ingot;
        // The weapon is assigned to the waiting soldier when the reveal starts, well before it
        // reaches the hand.
        Assert.Same(front, column.CurrentSoldier);
        Assert.Same(weapon, front.Ingot);

        float? left = null;
        // The assignment keeps the first time at which the queue is shorter, so the later
        // evaluations of the condition cannot move it.
        StepUntil(() => (left ??= column.Soldiers.Count < waiting ? Time.time : null) is not null, data.TravelDuration + data.ShowDuration + 1f, "the front soldier leaving the queue");
        // Leaving is due after travel plus show: with 0.5 s and 1 s, at 1.5 s. Two frames of slack
        // cover a timer that runs out between frames and the queue being looked at only after a
        // step.
        Assert.InRange(left!.Value - start, data.TravelDuration + data.ShowDuration - 1e-3f, data.TravelDuration + data.ShowDuration + 2 * World.FrameTime + 1e-3f);
        Assert.DoesNotContain(front, column.Soldiers);
        Assert.Equal(waiting - 1, column.Soldiers.Count);

        // The flying weapon is switched off on arrival, which makes its inactive state the sign
        // that the hand now shows its own model.
        StepUntil(() => !weapon.gameObject.activeSelf, data.TravelDuration + 0.5f, "the weapon reaching the soldier's hand");
        // The ingot's type serves as an index into the soldier's weapons. Type 1 of three gives
        // false, true, false, so a second visible weapon fails as much as a missing one.
        Assert.Equal(Enumerable.Range(0, front.Weapons.Count).Select(i => i == (int)weapon.IngotType), front.Weapons.Select(w => w.activeInHierarchy));

        var end = front.EndPoint!;
        StepUntil(() => Vector3.Distance(front.transform.position, end.position) < 1e-3f, 10f, "the served soldier reaching the end point");
        // Another second separates a soldier who has stopped at the point from one just passing
        // through it.
        World.StepSeconds(1f);
        Assert.True(Vector3.Distance(front.transform.position, end.position) < 1e-3f, "the soldier did not stay at the end point");
        Assert.Equal(Enumerable.Range(0, front.Weapons.Count).Select(i => i == (int)weapon.IngotType), front.Weapons.Select(w => w.activeInHierarchy));
        Assert.Empty(World.LogCapture.Errors);
    }
}
