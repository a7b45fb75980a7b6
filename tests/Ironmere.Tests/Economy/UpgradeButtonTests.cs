/*
 * Checks when an upgrade button opens, hints, charges, animates and saves, using scenes built by
 * UpgradeButtonRig. A typical test registers an upgrade, loads a scene, changes the bank balance
 * and compares the button's state, animation and arrow as one tuple. Balance changes made through
 * the bank refresh the button at once, while presses and shakes need frames to play. Loading again
 * stands for a new start of the button, with money, level and hint counter kept. With the rig's
 * data the first level costs 50 and each later one 10 more, which explains the amounts used
 * throughout.
 */
using Bellows;
using Bellows.Testing;
using VexaGameplay;
using static Ironmere.Tests.Economy.UpgradeButtonRig;

namespace Ironmere.Tests.Economy;

public sealed class UpgradeButtonTests : IDisposable
{
    /// <summary>
    /// These names are compared with State(), so they must equal the state names in the rig's
    /// animator controller.
    /// </summary>
    private const string DEFAULT = UpgradeButton.ANIM_UPGRADEBUTTON_DEFAULT;
    private const string DISABLED = UpgradeButton.ANIM_UPGRADEBUTTON_DISABLED;
    private const string MAXED = UpgradeButton.ANIM_UPGRADEBUTTON_MAXED;
    private const string SHAKE = UpgradeButton.ANIM_UPGRADEBUTTON_SHAKE;
    private const string PRESSED = UpgradeButton.ANIM_UPGRADEBUTTON_PRESSED;

    private readonly UpgradeButtonRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private TestWorld World => _rig.World;

    private static int Level => Manager.GetLevel(UPGRADE);

    [Fact]
    public void On_a_fresh_install_the_button_is_shut_without_a_hint_until_the_balance_reaches_the_cost()
    {
        Register();
        _rig.Load();

        Assert.Equal(("override me", "$50", "Level 1", "2s"), (Label("Name"), Label("Cost"), Label("Level"), Label("Value")));
        Assert.Equal((false, DISABLED, false, 0), (Button().interactable, State(), ArrowShown(), Counter));

        // 49 is one short of the cost of 50, so the next single coin tests the exact boundary.
        Bank.AddMoney(49);
        Assert.Equal((false, DISABLED, false), (Button().interactable, State(), ArrowShown()));

        Bank.AddMoney(1);
        Assert.Equal((true, DEFAULT, true), (Button().interactable, State(), ArrowShown()));
        Assert.True(Manager.AreAllHintsActive());
        // Only the button's starts count, not the balance changes.
        Assert.Equal(0, Counter);
        Assert.Empty(World.LogCapture.Errors);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void After_a_purchase_the_hint_comes_back_only_after_enough_starts_while_the_next_level_is_affordable(int threshold)
    {
        // The threshold counts starts at which the next level is affordable; a negative one turns
        // the returning hint off.
        Register(Data(hintAfter: threshold));
        _rig.Load();
        Bank.AddMoney(100);
        Assert.True(ArrowShown(), "never bought: the hint shows as soon as it is affordable");

        // The purchase leaves 50 of 100 while level 1 costs 60, so the button shuts and its
        // counter starts from 0.
        World.ClickUi(PathOf());
        Assert.Equal((50L, 1, 0, true), (Bank.Money(), Level, Counter, Purchased));
        Assert.False(ArrowShown());

        // A start while the next level (60) is out of reach does not count.
        _rig.Load();
        Assert.Equal(0, Counter);
        // The balance reaches 60 and the button can be afforded again, but a balance change is not
        // a start, so no hint comes back.
        Bank.AddMoney(10);
        Assert.False(ArrowShown());

        for (int start = 1; start <= 5; start++)
        {
            _rig.Load();
            Assert.Equal(start, Counter);
            // With threshold 3 the arrow is missing on starts 1 and 2 and present on 3, 4 and 5;
            // with -1 it is missing on all five.
            Assert.Equal(threshold >= 0 && start >= threshold, ArrowShown());
        }
    }

    [Fact]
    public void A_press_with_exactly_the_cost_leaves_nothing_raises_the_level_and_shows_the_next_cost()
    {
        Register();
        _rig.Load();
        Bank.AddMoney(50);
        // A second start with the money already there raises the counter to 1; otherwise its
        // return to 0 on purchase could not be seen.
        _rig.Load();
        Assert.Equal(1, Counter);
        var upgraded = new List<string>();
        UpgradeManager.UpgradeUpgraded += upgraded.Add;

        World.ClickUi(PathOf());

        Assert.Equal((0L, 1, 0, true), (Bank.Money(), Level, Counter, Purchased));
        // The default of -1 tells a saved 0 from a value that was never written.
        Assert.Equal(0, Vexa.GetInt(UpgradeButton.UNAFFORD_COST_KEY, -1, UPGRADE));
        Assert.Equal([UPGRADE], upgraded);
        var sound = Assert.Single(_rig.UpgradeSounds);
        Assert.Equal((1f, 1f), (sound.Volume, sound.Pitch));
        Assert.Equal(("$60", "Level 2", "3s"), (Label("Cost"), Label("Level"), Label("Value")));
        Assert.Equal((false, DISABLED, false), (Button().interactable, State(), ArrowShown()));
        Assert.Equal(60, Component().UpgradeCost);

        // The press effect lives a second under the button.
        var burst = Object().transform.Find("Burst(Clone)");
        Assert.NotNull(burst);
        Assert.True(burst!.gameObject.activeSelf);

        // One frame later the press plays; its end refreshes the button.
        World.Step();
        Assert.Equal(PRESSED, State());
        // Waits a little past the clip's 0.3 s. The look is then the shut one, since the balance
        // is 0 and the next level costs 60.
        World.StepSeconds(PRESSED_LENGTH + 0.1f);
        Assert.Equal(DISABLED, State());
        // Together with the earlier steps this is about 1.4 s since the press, past the effect's
        // lifetime.
        World.StepSeconds(1f);
        Assert.Null(Object().transform.Find("Burst(Clone)"));
        Assert.Empty(World.LogCapture.Errors);
    }

    [Fact]
    public void The_buttons_saved_values_outlive_the_run()
    {
        Register();
        _rig.Load();
        // 120 less the first cost leaves 70, which covers the next cost of 60, so the reload
        // counts as an affordable start.
        Bank.AddMoney(120);
        World.ClickUi(PathOf());
        _rig.Load();
        Assert.Equal((1, true), (Counter, Purchased));

        // After the restart the values have to come from storage, as no button has been loaded to
        // write them again.
        _rig.Fx.Restart();
        Assert.Equal((1, true), (Counter, Purchased));
        // The saved row's key is the button's key followed directly by the upgrade id.
        Assert.True(_rig.Fx.Sdk.StoredRows().ContainsKey(UpgradeButton.UNAFFORD_COST_KEY + UPGRADE));
    }

    [Fact]
    public void At_the_level_cap_the_button_looks_maxed_stays_shut_and_a_press_charges_nothing()
    {
        // A cap of 1 allows a single purchase, from level 0 to level 1.
        Register(Data(maxLevel: 1));
        _rig.Load();
        Bank.AddMoney(1000);
        World.ClickUi(PathOf());
        Assert.Equal((950L, 1), (Bank.Money(), Level));
        Assert.Equal((false, MAXED, false), (Button().interactable, State(), ArrowShown()));

        int upgrades = 0;
        UpgradeManager.UpgradeUpgraded += _ => upgrades++;
        // Invoking the event directly gets past the closed button, so what is tested is the press
        // handler's own refusal.
        Button().onClick.Invoke();
        World.StepSeconds(1f);
        Assert.Equal((950L, 1, 0), (Bank.Money(), Level, upgrades));
        // The one sound belongs to the first, successful purchase.
        Assert.Single(_rig.UpgradeSounds);
        Assert.Equal((false, MAXED), (Button().interactable, State()));

        // A new start at the cap looks the same.
        _rig.Load();
        Assert.Equal((false, MAXED, false), (Button().interactable, State(), ArrowShown()));
    }

    [Fact]
    public void A_refused_purchase_shuts_the_button_until_the_next_refresh_and_changes_nothing_else()
    {
        Register();
        _rig.Load();
        Bank.AddMoney(50);
        // Money taken behind the bank's back, so no change event refreshes the button.
        Vexa.SetLong("simple_bank_money", 49);

        Button().onClick.Invoke();
        Assert.Equal((49L, 0, false), (Bank.Money(), Level, Purchased));
        Assert.False(Button().interactable);

        // Going through the bank raises its change event; the balance is 50 again and the refresh
        // reopens the button.
        Bank.AddMoney(1);
        Assert.True(Button().interactable);
    }

    [Fact]
    public void Three_buttons_under_a_group_shake_in_a_wave_while_they_are_affordable()
    {
        Register();
        // With 0.02 s frames a shake can be seen up to one frame late, which is where the 0.021
        // tolerance below comes from.
        World.FrameTime = 0.02f;
        _rig.Load(buttons: 3, group: true);
        Bank.AddMoney(1000);
        float start = Time.time;
        var shakes = new List<float>[3];
        for (int i = 0; i < 3; i++) shakes[i] = [];
        var shaking = new bool[3];

        // The window closes at 5.2 s, after the first button's second shake at 5.0 but before the
        // second button's would come at 5.3.
        while (Time.time - start < 5.2f)
        {
            World.Step();
            for (int i = 0; i < 3; i++)
            {
                bool now = State(i) == SHAKE;
                // A time is recorded only on the frame a shake begins; without the previous state
                // every frame of one shake would count.
                if (now && !shaking[i]) shakes[i].Add(Time.time - start);
                shaking[i] = now;
            }
        }

        // A wave starts every 2.5 s and reaches each further button 0.3 s later, by its WaveIndex:
        // index 2 shakes at 2.5 + 2 × 0.3 = 3.1.
        float[][] expected = [[2.5f, 5.0f], [2.8f], [3.1f]];
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(i, Component(i).WaveIndex);
            Assert.Equal(expected[i].Length, shakes[i].Count);
            for (int k = 0; k < expected[i].Length; k++) Assert.InRange(shakes[i][k], expected[i][k] - 0.001f, expected[i][k] + 0.021f);
        }
        // A shake ends on the default look.
        Assert.Equal(DEFAULT, State(1));
    }

    // The forge pays several times a second and every payment refreshes the button.
    [Fact]
    public void Coins_earned_during_a_shake_or_a_press_do_not_cut_it_short_but_a_change_of_look_does()
    {
        Register();
        World.FrameTime = 0.02f;
        _rig.Load(buttons: 1, group: true);
        Bank.AddMoney(1000);
        // The limit of 400 frames, or 8 s, lets the test fail on the next assertion instead of
        // looping forever if no shake comes.
        for (int i = 0; i < 400 && State() != SHAKE; i++) World.Step();
        Assert.Equal(SHAKE, State());

        World.StepSeconds(0.1f);
        // The button was affordable before and still is, so the refresh finds the same look and
        // leaves the shake playing.
        Bank.AddMoney(1);
        Assert.Equal(SHAKE, State());
        World.StepSeconds(SHAKE_LENGTH);
        Assert.Equal(DEFAULT, State());

        // Bought down to nothing: the press plays over the shut look, and income does not stop it.
        Bank.OverrideMoney(50);
        World.ClickUi(PathOf());
        World.Step();
        Assert.Equal((PRESSED, 0L), (State(), Bank.Money()));
        World.StepSeconds(0.1f);
        // A balance of 1 is still short of 60: the button is refreshed, but its look stays shut
        // and the press plays on.
        Bank.AddMoney(1);
        Assert.Equal(PRESSED, State());
        World.StepSeconds(PRESSED_LENGTH);
        Assert.Equal(DISABLED, State());

        // The money to buy the next level arriving mid-press shows at once.
        Bank.AddMoney(59);
        World.ClickUi(PathOf());
        World.Step();
        Assert.Equal(PRESSED, State());
        // Now level 2's cost of 70 is covered, so the look changes from shut to default and
        // replaces the press without waiting for its end.
        Bank.AddMoney(1000);
        Assert.Equal(DEFAULT, State());

        // So does a shake's look going.
        for (int i = 0; i < 400 && State() != SHAKE; i++) World.Step();
        Assert.Equal(SHAKE, State());
        // The reverse case: losing the money turns the look from default to shut and ends the
        // shake at once.
        Bank.OverrideMoney(0);
        Assert.Equal(DISABLED, State());
    }

    [Fact]
    public void A_button_the_balance_does_not_cover_does_not_shake()
    {
        Register();
        _rig.Load(buttons: 2, group: true);
        Bank.AddMoney(49);
        // Six seconds take in the waves at 2.5 s and 5 s, so the button has had two chances to
        // shake.
        World.StepSeconds(6f);
        Assert.Equal((DISABLED, DISABLED), (State(0), State(1)));
    }

    [Fact]
    public void A_maxed_button_keeps_its_look_through_the_wave()
    {
        // The level is saved before the upgrade is registered, so the button meets its cap of 1
        // from the first start without a purchase.
        Vexa.SetInt(UpgradeManager.UPGRADE_LEVEL_KEY, 1, UPGRADE);
        Register(Data(maxLevel: 1));
        _rig.Load(buttons: 1, group: true);
        Bank.AddMoney(1000);
        for (int i = 0; i < 6 * 60; i++)
        {
            World.Step();
            // Checked on each frame because a shake lasts just half a second and would be over by
            // the end.
            Assert.Equal(MAXED, State());
        }
    }

    [Fact]
    public void A_shut_gate_keeps_the_button_shut_without_a_hint_and_a_press_charges_nothing()
    {
        Register();
        _rig.Load(gate: true);
        var gate = Object().GetComponent<SwitchGate>()!;
        // The gate is a plain field with no event, so closing it changes nothing on screen until
        // the deposit below refreshes the button.
        gate.Open = false;
        Bank.AddMoney(100);
        Assert.Equal((false, DISABLED, false), (Button().interactable, State(), ArrowShown()));

        // Called past the closed button, so the press itself has to ask the gate before it
        // charges.
        Button().onClick.Invoke();
        World.StepSeconds(1f);
        Assert.Equal((100L, 0, false), (Bank.Money(), Level, Purchased));
        Assert.Equal((false, DISABLED), (Button().interactable, State()));
        Assert.Empty(_rig.UpgradeSounds);

        gate.Open = true;
        // No balance change follows the opening of the gate, so the button must be told to look
        // again.
        Component().UpdateUI();
        Assert.Equal((true, DEFAULT, true), (Button().interactable, State(), ArrowShown()));
        Button().onClick.Invoke();
        Assert.Equal((50L, 1), (Bank.Money(), Level));

        // A gate switched off no longer speaks for the button.
        gate.Open = false;
        // The gate is shut and disabled together: if it were still asked, the button would close.
        // The 10 added makes 60, the cost of level 1, and triggers the refresh.
        gate.enabled = false;
        Bank.AddMoney(10);
        Assert.Equal((true, DEFAULT), (Button().interactable, State()));
    }

    [Fact]
    public void A_button_made_before_its_upgrade_is_registered_stays_shut_and_sets_itself_up_once_it_is()
    {
        // Loaded with nothing registered: the button has no data to show or charge, so its cost
        // text stays empty even with money in the bank.
        _rig.Load(leading: true);
        Bank.AddMoney(100);
        World.Step(3);
        Assert.Equal((false, "", false), (Button().interactable, Label("Cost"), Component().IsStarted));
        // A press before setup has to be harmless, as there is no cost to take yet.
        Button().onClick.Invoke();
        Assert.Equal(100L, Bank.Money());

        Register(Data(order: 0));
        // One frame is enough for the waiting button to notice the registration and set itself up.
        World.Step();

        Assert.True(Component().IsStarted);
        Assert.Equal(("$50", true, true), (Label("Cost"), Button().interactable, ArrowShown()));
        // The delayed setup counts as a start, and the 100 in the bank covers the cost of 50.
        Assert.Equal(1, Counter);
        // The upgrade's order puts the button first among its siblings.
        Assert.Equal(0, Object().transform.GetSiblingIndex());
        Assert.Empty(World.LogCapture.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_blocker_shows_with_the_hint_only_for_an_upgrade_that_forces_its_purchase(bool force)
    {
        Register(Data(forceOnHint: force));
        _rig.Load(blocker: true);
        Assert.False(BlockerShown());

        // The hint appears at the exact cost, and the blocker follows it only when
        // forceUpgradeOnHint is set.
        Bank.AddMoney(50);
        Assert.Equal((true, force), (ArrowShown(), BlockerShown()));

        // Dropping to 49 removes the hint, and the blocker must go with it or it would stay over a
        // button that cannot be pressed.
        Bank.AddMoney(-1);
        Assert.Equal((false, false), (ArrowShown(), BlockerShown()));
    }

    /// <summary>
    /// The chance is a percentage: 0 wins no draw and 100 wins all 400. At 50 about 200 wins are
    /// expected with a standard deviation of 10, so the bounds of 120 and 280 lie eight deviations
    /// away and a chance failure is negligible.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(100, 400, 400)]
    [InlineData(50, 120, 280)]
    public void The_free_upgrade_draw_wins_at_the_authored_chance(int chance, int minWins, int maxWins)
    {
        Register(Data(freeChance: chance));
        _rig.Load();
        int wins = 0;
        for (int i = 0; i < 400; i++)
        {
            if (Component().RandomVideoRewardChance()) wins++;
        }
        Assert.InRange(wins, minWins, maxWins);
    }
}
