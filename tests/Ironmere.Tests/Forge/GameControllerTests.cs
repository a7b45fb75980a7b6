/*
 * Checks the game controller through its effects on a forge line: timing the end of reveals,
 * acting on developer keys, and setting up the bank's money on a first start. Events, money
 * changes and their times are read from the line's Heard list, its ledger and its bank. The money
 * tests depend on order, because the controller settles the balance when it is created: whatever
 * the save or bank should hold must be in place before that.
 */
using Bellows;
using Bellows.Input;
using Ironmere.Gameplay;
using VexaGameplay;

namespace Ironmere.Tests.Forge;

public sealed class GameControllerTests
{
    /// <summary>
    /// A bare ingot with no slot or models, enough here because the tests use it only as the
    /// event's argument and read its name.
    /// </summary>
    private static IngotController LooseIngot(string name) => new GameObject(name).AddComponent<IngotController>();

    [Fact]
    public void Each_reveal_start_schedules_a_completion_and_both_carry_the_latest_ingot()
    {
        using var line = new ForgeLine();
        var completed = new List<(string Ingot, float At)>();
        GameplayEvents.WeaponUgradeCompleted += i => completed.Add((i.name, Time.time));
        float start = Time.time;

        GameplayEvents.SendWeaponUgradeStart(LooseIngot("First"));
        line.World.StepSeconds(0.5f);
        GameplayEvents.SendWeaponUgradeStart(LooseIngot("Second"));
        line.World.StepSeconds(1.4f);
        // At 1.9 s neither 2 s timer has run out. They end at 2.0 s and 2.5 s, so the second start
        // neither cancels nor restarts the first, but its ingot replaces the one both report.
        Assert.Empty(completed);
        line.World.StepSeconds(1.5f);

        Assert.Equal(["Second", "Second"], completed.Select(c => c.Ingot));
        Assert.Equal(2f, completed[0].At - start, 0.02f);
        Assert.Equal(2.5f, completed[1].At - start, 0.02f);
    }

    [Fact]
    public void A_controller_switched_off_hears_no_reveal_and_switched_on_again_times_each_reveal_once()
    {
        using var line = new ForgeLine();
        var controller = line.Controller!;
        controller.enabled = false;
        GameplayEvents.SendWeaponUgradeStart(LooseIngot("Unheard"));
        controller.enabled = true;
        // The extra off and on would show up as a second completion if enabling added a handler
        // that disabling had not removed.
        controller.enabled = false;
        controller.enabled = true;

        GameplayEvents.SendWeaponUgradeStart(LooseIngot("Heard"));
        line.World.StepSeconds(3f);

        Assert.Single(line.HeardNames, n => n == "WeaponUgradeCompleted");
    }

    [Fact]
    public void The_developer_keys_act_in_the_order_space_a_b_c_d_and_c_is_booked_as_developer_money()
    {
        using var line = new ForgeLine(configure: c => c.GeneralData.StartMoney = 500);
        // Drops the note of the start money paid during construction, leaving only what the keys
        // cause.
        line.Heard.Clear();
        // Tapped in reverse and handled in a single step, so the order heard is the controller's
        // own and not that of the taps.
        foreach (var key in new[] { Key.D, Key.C, Key.B, Key.A, Key.Space }) line.World.TapKey(key);
        line.World.Step();

        Assert.Equal(["AddIngot", "AddBlacksmith", "TestBlacksmithUpgrade", "Money+100", "Money-100"], line.HeardNames);
        Assert.Equal(100, line.Ledger.PaidIn(MoneySources.DEVELOPER));
        Assert.Equal(100, line.Ledger.TakenOut(MoneyLedger.SOURCE_SPENT));
        Assert.Equal(500, line.Bank.Money());
        Assert.Single(line.Belt.Ingots);
    }

    [Theory]
    [InlineData(Key.Space, "AddIngot")]
    [InlineData(Key.A, "AddBlacksmith")]
    [InlineData(Key.B, "TestBlacksmithUpgrade")]
    [InlineData(Key.C, "Money+100")]
    [InlineData(Key.D, "Money-100")]
    public void A_key_held_down_acts_once_on_the_frame_it_goes_down(Key key, string effect)
    {
        // The 500 covers the 200 that two presses of D take out.
        using var line = new ForgeLine(configure: c => c.GeneralData.StartMoney = 500);
        line.Heard.Clear();

        line.World.Input.HoldKey(key);
        line.World.Step(10);
        Assert.Single(line.HeardNames, n => n == effect);

        // The key must be seen up for a frame before holding it again counts as a new press.
        line.World.Input.ReleaseKey(key);
        line.World.Step(2);
        line.World.Input.HoldKey(key);
        line.World.Step(3);
        Assert.Equal(2, line.HeardNames.Count(n => n == effect));
    }

    [Theory]
    [InlineData(true, 50)]
    [InlineData(false, 0)]
    public void A_fresh_install_zeroes_the_bank_whatever_it_held_and_pays_the_start_money_when_configured(bool giveStartMoney, long expected)
    {
        // Built without a controller so that the saved balance can be planted before the first
        // start sees it.
        using var line = new ForgeLine(controller: false, configure: c => c.GeneralData.CanGiveMoneyToPlayerOnStart = giveStartMoney);
        Vexa.SetLong(LocalBank.SAVE_KEY, 30);

        line.CreateController();

        Assert.Equal(expected, line.Bank.Money());
        // The old 30 leaves as a booked reset before any start money is paid, so the result is 50
        // or 0, never 80.
        Assert.Equal(30, line.Ledger.TakenOut(MoneySources.RESET));
        Assert.Equal(expected, line.Ledger.PaidIn(MoneySources.START));
        Assert.True(Vexa.GetBool(BucketGameplay.FORGE_LINE_STARTED, false));
    }

    [Fact]
    public void A_start_without_a_bank_leaves_the_money_to_be_set_up_by_the_first_start_with_one()
    {
        using var line = new ForgeLine(controller: false);
        EngineObject.DestroyImmediate(line.Bank.gameObject);
        line.CreateController();
        // The started flag stays unset when there is no bank; setting it here would cost the
        // player the start money later.
        Assert.False(Vexa.GetBool(BucketGameplay.FORGE_LINE_STARTED, false));

        var bank = new GameObject("Bank").AddComponent<LocalBank>();
        line.CreateController();
        Assert.Equal(50, bank.Money());
        Assert.True(Vexa.GetBool(BucketGameplay.FORGE_LINE_STARTED, false));
    }

    [Fact]
    public void A_second_run_on_the_same_save_keeps_the_balance_earned_in_the_first()
    {
        string dir = Path.Combine(Path.GetTempPath(), "ironmere-forge-tests", Guid.NewGuid().ToString("n"));
        try
        {
            // The first line is disposed before the second opens the same folder, so the second
            // reads only what was saved.
            using (var first = new ForgeLine(saveDir: dir))
            {
                Assert.Equal(50, first.Bank.Money());
                var ingot = first.SpawnAndLand();
                first.Reveal(ingot);
                // One strike with the whole budget pays 2 and the revealed sword 40, giving 50 + 2
                // + 40 = 92 within this second.
                first.World.StepSeconds(1f);
                Assert.Equal(50 + ForgeLine.HitPay + ForgeLine.SwordValue, first.Bank.Money());
            }

            using var second = new ForgeLine(saveDir: dir);
            Assert.Equal(50 + ForgeLine.HitPay + ForgeLine.SwordValue, second.Bank.Money());
            // No reset and no start payment are booked, which shows the balance was carried over
            // and not rebuilt.
            Assert.Equal(0, second.Ledger.TakenOut(MoneySources.RESET));
            Assert.Equal(0, second.Ledger.PaidIn(MoneySources.START));
        }
        finally
        {
            // The second line is already disposed here, as its scope is the try block. A folder
            // that cannot be deleted because of an IOException does not fail the test.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
