/*
 * Follows an ingot through spawning, landing on a slot, being struck, the reveal, payment and
 * hand-over, on a `ForgeLine` that also records the events and payments it hears. Tests get an
 * ingot from `SpawnAndLand`, strike it with `OnHit` or bring it straight to the reveal with
 * `Reveal`, and then step the world's time to reach each later stage. `FinishReveal` has to run
 * before the next ingot is spawned. The weapon's blend shape weight starts at 100 and drops by the
 * hit points, so the tests read it as the budget that is left.
 */
using System.Numerics;
using Bellows;
using Bellows.Rendering;
using Ironmere.Gameplay;
using Ironmere.Tests.Fixtures;
using VexaGameplay;

namespace Ironmere.Tests.Forge;

public sealed class IngotTests : IDisposable
{
    /// <summary>
    /// Not readonly, because a test may swap it for a line without a set-aside spot.
    /// </summary>
    private ForgeLine _line = new();
    private readonly AuthoredContent _content = new();

    public void Dispose()
    {
        _line.Dispose();
        _content.Dispose();
    }

    /// <summary>Starts over on a line whose belt is authored without a spot for weapons no soldier came for.</summary>
    private void UseLineWithoutSetAsideSpot()
    {
        // The old line is disposed before the new one is built, so the two never run together.
        // Call this before spawning anything, since whatever the old line made goes with it.
        _line.Dispose();
        _line = new ForgeLine(setAsideSpot: false);
    }

    /// <summary>
    /// Fetched by field name as text, so renaming the field shows up only when the tests run.
    /// </summary>
    private static SkinnedMeshRenderer[] HitModels(IngotController ingot) => ingot.Get<SkinnedMeshRenderer[]>("m_hitSkinnedMeshRenderers");

    private static SkinnedMeshRenderer Weapon(IngotController ingot) => ingot.Get<SkinnedMeshRenderer>("m_revealSkinnedMeshRenderer");

    /// <summary>Which hit model is showing, or -1 when none is.</summary>
    private static int ShownState(IngotController ingot)
    {
        // Turns the active flags into an index: with only the second of three models active the
        // result is 1. It also checks on each call that no two models show at once.
        var models = HitModels(ingot);
        var shown = models.Select((m, i) => (m, i)).Where(p => p.m.gameObject.activeSelf).Select(p => p.i).ToArray();
        Assert.True(shown.Length <= 1, "at most one hit model shows at a time");
        return shown.Length == 0 ? -1 : shown[0];
    }

    private SoldierController Soldier()
    {
        // Each weapon model held a little differently, so a handed-over weapon shows whose pose it took.
        var names = new[] { "Dagger", "Hammer", "Sword" };
        // The pose grows with the index. The sword, at index 2, gets height 0.2, a turn of 0.9
        // radians about X and scale 0.7, so a weapon that took another model's pose would not
        // match.
        string models = string.Join(", ", names.Select((name, i) => $$"""
            { "name": "{{name}}", "active": false, "transform": {
                "position": {{AuthoredContent.Json(new Vector3(0f, i * 0.1f, 0.2f))}},
                "rotation": {{AuthoredContent.Json(Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f * (i + 1)))}},
                "scale": {{AuthoredContent.Json(new Vector3(0.5f + 0.1f * i))}} } }
            """));
        // These references follow the order of `names`, and a test below picks the sword with
        // `IngotType` as the index, so the order must not change.
        string weapons = string.Join(", ", names.Select(name => $"\"#Soldier/Hand/{name}\""));
        return _content.Place("Soldier", $$"""
            { "name": "Soldier", "transform": { "position": [6, 0, 4] },
              "components": [ { "type": "SoldierController", "m_weaponTransform": "#Soldier/Hand", "m_weapons": [ {{weapons}} ] } ],
              "children": [ { "name": "Hand", "transform": { "position": [0.3, 1.2, 0] }, "children": [ {{models}} ] } ] }
            """).GetComponent<SoldierController>()!;
    }

    [Fact]
    public void A_spawned_ingot_waits_at_the_spawn_point_holds_its_slot_while_flying_and_then_rides_it()
    {
        GameplayEvents.SendAddIngot();
        var ingot = _line.Belt.SpawnedIngot!;
        Assert.Same(_line.Belt.transform, ingot.transform.parent);
        Assert.Equal(new Vector3(-2f, 1f, -3f), ingot.transform.localPosition);
        Assert.Equal(0, ShownState(ingot));
        Assert.False(Weapon(ingot).gameObject.activeSelf);
        // The hidden weapon starts at the same full weight as the hit models, which is why its
        // weight can be read later even while it is not shown.
        Assert.Equal(100f, Weapon(ingot).GetBlendShapeWeight(0));
        Assert.All(HitModels(ingot), m => Assert.Equal(100f, m.GetBlendShapeWeight(0)));
        Assert.Equal(["Hit0", "Hit0", "Hit0", "Hit0"], HitModels(ingot)[0].sharedMaterials.Select(m => m!.name));

        for (int i = 0; i < 2000 && ingot.IngotSlot is null; i++) _line.World.Step();
        var slot = ingot.IngotSlot!;
        // The slot already belongs to the ingot while it is still parented to the belt, so no
        // other ingot can be given that slot during the flight.
        Assert.Same(ingot, slot.Ingot);
        Assert.Same(_line.Belt.transform, ingot.transform.parent);

        _line.World.StepSeconds(_line.Config.IngotData.MoveToConveyorDuration + 0.05f);
        Assert.Same(slot.transform, ingot.transform.parent);
        Assert.Equal(Vector3.Zero, ingot.transform.localPosition);
        // The belt keeps moving in this time; equal world positions afterwards show that the ingot
        // is carried along and not left behind.
        _line.World.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(slot.transform.position, ingot.transform.position) < 1e-4f, "it rides with its slot");
    }

    [Fact]
    public void Budget_100_struck_for_40_flattens_twice_then_reveals_and_pays_each_hit_then_the_value_before_the_show()
    {
        var ingot = _line.SpawnAndLand();
        var ledger = _line.Ledger;

        ingot.OnHit(40);
        // The budget goes from 100 to 60 and then 20. The third hit would take it below zero, and
        // so reveals the weapon.
        Assert.Equal((60f, 1), (Weapon(ingot).GetBlendShapeWeight(0), ShownState(ingot)));
        Assert.Equal(["Hit1", "Hit1", "Hit1", "Hit1"], HitModels(ingot)[1].sharedMaterials.Select(m => m!.name));
        ingot.OnHit(40);
        Assert.Equal((20f, 2), (Weapon(ingot).GetBlendShapeWeight(0), ShownState(ingot)));
        Assert.False(ingot.IsRevealed);

        // Cleared just before the final hit, so the message list can be compared whole.
        _line.World.LogCapture.Clear();
        ingot.OnHit(40);
        // No time passes between the hit and this line, so it is the moment of the reveal that the
        // payment time is measured against below.
        float revealedAt = Time.time;
        Assert.True(ingot.IsRevealed);
        Assert.Equal(["Weapon Upgraded"], _line.World.LogCapture.Messages);
        Assert.Equal(-1, ShownState(ingot));
        Assert.True(Weapon(ingot).gameObject.activeSelf);
        // The revealing hit is paid like the others, while the weapon's own value is still unpaid
        // at this point.
        Assert.Equal(3 * ForgeLine.HitPay, ledger.PaidIn(MoneySources.HITS));
        Assert.Equal((3, 3L * ForgeLine.HitPay), (_line.Stats.Hits, _line.Stats.HitMoney));
        Assert.Equal(0, ledger.PaidIn(MoneySources.WEAPONS));

        // A strike that was already on its way when the weapon came out changes nothing.
        ingot.OnHit(40);
        Assert.Equal(3 * ForgeLine.HitPay, ledger.PaidIn(MoneySources.HITS));
        Assert.Single(_line.HeardNames, n => n == "WeaponUgradeStart");

        // Stops soon after the weapon reaches the reveal point, while the show is still on. The
        // value must be paid by now, but the hand-over must not have begun.
        _line.World.StepSeconds(_line.Config.IngotData.TravelDuration + 0.05f);
        Assert.Equal(ForgeLine.SwordValue, ledger.PaidIn(MoneySources.WEAPONS));
        Assert.Equal((1, (long)ForgeLine.SwordValue), (_line.Stats.WeaponsRevealed, _line.Stats.WeaponMoney));
        Assert.DoesNotContain("MoveWeaponToSoldier", _line.HeardNames);

        // Skips the spawn and the pay for the hits, so the list starts at the reveal and shows
        // that the value is paid after the reveal point is announced.
        var afterReveal = _line.Heard.SkipWhile(h => h.What != "WeaponUgradeStart").Select(h => h.What).ToList();
        Assert.Equal(["WeaponUgradeStart", "RevealPositionReached:Sword/40", $"Money+{ForgeLine.SwordValue}"], afterReveal);
        Assert.Equal(revealedAt + _line.Config.IngotData.TravelDuration, _line.FirstTime($"Money+{ForgeLine.SwordValue}")!.Value, 0.02f);
        Assert.Equal(50 + 3 * ForgeLine.HitPay + ForgeLine.SwordValue, _line.Bank.Money());
    }

    /// <summary>
    /// The expected count is 100 divided by the hit points, rounded up. With 34 the budget goes 66,
    /// 32 and then below zero, so three hits are needed.
    /// </summary>
    [Theory]
    [InlineData(40, 3)]
    [InlineData(50, 2)]  // the second hit lands exactly on 0
    [InlineData(100, 1)]
    [InlineData(150, 1)] // a budget below one hit: revealed at once, no hit state passed
    [InlineData(34, 3)]
    public void An_ingot_takes_the_budget_over_the_hit_points_rounded_up_hits(int hitPoints, int hits)
    {
        var ingot = _line.SpawnAndLand();
        // Runs only the hits before the last one. For a single hit it does not run at all, which
        // is why the untouched first model is checked separately below.
        for (int i = 1; i < hits; i++)
        {
            ingot.OnHit(hitPoints);
            Assert.False(ingot.IsRevealed);
            Assert.Equal(i, ShownState(ingot));
            Assert.Equal(100f - i * hitPoints, Weapon(ingot).GetBlendShapeWeight(0));
        }
        if (hits == 1) Assert.Equal(0, ShownState(ingot));
        ingot.OnHit(hitPoints);
        Assert.True(ingot.IsRevealed);
        Assert.Equal(hits * ForgeLine.HitPay, _line.Ledger.PaidIn(MoneySources.HITS));
    }

    [Fact]
    public void A_budget_that_outlasts_the_hit_models_keeps_the_last_model_and_material_showing()
    {
        var ingot = _line.SpawnAndLand();
        // Five hits of 15 leave 25, but the models run out after the second hit, so the index has
        // to stop at 2 instead of following the hit count. Two more hits go to 10 and then below
        // zero.
        for (int i = 0; i < 5; i++) ingot.OnHit(15);

        Assert.False(ingot.IsRevealed);
        Assert.Equal(2, ShownState(ingot));
        Assert.Equal(["Hit2", "Hit2", "Hit2", "Hit2"], HitModels(ingot)[2].sharedMaterials.Select(m => m!.name));
        Assert.Equal(25f, Weapon(ingot).GetBlendShapeWeight(0));
        ingot.OnHit(15);
        ingot.OnHit(15);
        Assert.True(ingot.IsRevealed);
    }

    [Fact]
    public void Hits_in_quick_succession_punch_the_ingot_and_leave_it_at_its_own_scale()
    {
        var ingot = _line.SpawnAndLand();
        // Taken before the first hit. A punch that took the scale it found halfway through another
        // punch as its resting scale would drift away from this value.
        var rest = ingot.transform.localScale;
        ingot.OnHit(10);
        _line.World.StepSeconds(0.12f);
        ingot.OnHit(10);
        _line.World.StepSeconds(0.06f);
        ingot.OnHit(10);
        _line.World.StepSeconds(1f);

        Assert.True(Vector3.Distance(rest, ingot.transform.localScale) < 1e-4f, $"scale {ingot.transform.localScale}");
    }

    [Fact]
    public void A_punch_still_running_at_the_final_hit_leaves_the_weapon_at_the_reveal_pose()
    {
        // Set before the ingot is spawned and struck, so that both punches use it. The two hits of
        // 60 then reveal the weapon while the first punch is still running, and that punch must
        // not go on pulling the scale away from the reveal pose.
        _line.Config.IngotData.ScaleDuration = 2f; // a punch that outlasts the reveal flight
        var ingot = _line.SpawnAndLand();
        ingot.OnHit(60);
        _line.World.StepSeconds(0.1f);
        ingot.OnHit(60);
        _line.World.StepSeconds(_line.Config.IngotData.TravelDuration + 0.5f);

        var data = _line.Config.IngotData;
        Assert.Same(_line.RevealPoint, ingot.transform.parent);
        Assert.True(Vector3.Distance(data.RevealScale, ingot.transform.localScale) < 1e-3f, $"scale {ingot.transform.localScale}");
        Assert.True(ingot.transform.localPosition.Length() < 1e-3f);
        // A quaternion and its negative are the same rotation, so the absolute value of the dot
        // product is compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(data.RevealRotation, ingot.transform.localRotation)) > 0.9999f);
    }

    [Fact]
    public void Listeners_of_the_reveal_see_the_slot_free_and_the_belt_no_longer_counting_the_ingot()
    {
        var ingot = _line.SpawnAndLand();
        // Read before the reveal, because the reveal frees the slot and the test still needs to
        // look at it.
        var slot = ingot.IngotSlot!;
        (bool SlotEmpty, bool Counted, Transform? Parent)? seen = null;
        // The state is captured inside the callback, since looking after `Reveal` returns would
        // not show what listeners saw. If the event is never raised, `seen` stays null and the
        // comparison fails.
        GameplayEvents.WeaponUgradeStart += i => seen = (slot.IsEmpty, _line.Belt.Ingots.Contains(i), i.transform.parent);

        _line.Reveal(ingot);

        Assert.Equal((true, false, _line.RevealPoint), seen);
    }

    [Fact]
    public void A_reveal_runs_start_then_reveal_point_and_value_then_hand_over_then_delivery_while_the_controller_times_the_end()
    {
        var soldier = Soldier();
        // The soldier is assigned while the start event runs, which is before the weapon flies to
        // anyone.
        GameplayEvents.WeaponUgradeStart += i => i.SetSoldier(soldier);
        var ingot = _line.SpawnAndLand();
        var data = _line.Config.IngotData;
        float t = data.TravelDuration, show = data.ShowDuration;

        _line.Reveal(ingot);
        float start = Time.time;
        // Stops just short of the end of the second flight. The next 0.1 seconds pass that end,
        // and the further half second must be enough for the controller's own
        // `WeaponUgradeCompleted`.
        _line.World.StepSeconds(t + show + t - 0.05f);
        Assert.True(ingot.gameObject.activeSelf, "still flying to the hand");
        _line.World.StepSeconds(0.1f);
        _line.World.StepSeconds(0.5f);

        float At(string what) => _line.FirstTime(what)!.Value - start;
        // Events can fire only on a step, so each time may be off by one frame at 60 steps a
        // second, plus a little rounding.
        const float frame = 1f / 60f + 1e-3f;
        Assert.Equal(0f, At("WeaponUgradeStart"), frame);
        Assert.Equal(t, At("RevealPositionReached:Sword/40"), frame);
        Assert.Equal(t, At("Money+40"), frame);
        Assert.Equal(t + show, At("MoveWeaponToSoldier"), frame);
        // This time comes from `GeneralData` and not from the ingot's travel and show durations,
        // so changing one setting does not move the other.
        Assert.Equal(_line.Config.GeneralData.WeaponRevealDuration, At("WeaponUgradeCompleted"), frame);

        var hand = soldier.WeaponTransform!;
        var sword = soldier.Weapons[(int)IngotType.SWORD];
        // The delivered weapon is hidden but stays under the hand, in the local pose of the
        // soldier's own sword model.
        Assert.False(ingot.gameObject.activeSelf);
        Assert.Same(hand, ingot.transform.parent);
        Assert.True(Vector3.Distance(sword.transform.localPosition, ingot.transform.localPosition) < 1e-3f);
        Assert.True(Vector3.Distance(sword.transform.localScale, ingot.transform.localScale) < 1e-3f);
        Assert.True(MathF.Abs(Quaternion.Dot(sword.transform.localRotation, ingot.transform.localRotation)) > 0.9999f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_no_soldier_left_the_weapon_is_still_shown_and_paid_then_set_aside_and_the_line_goes_on(bool setAsideSpot)
    {
        if (!setAsideSpot) UseLineWithoutSetAsideSpot();
        var ingot = _line.SpawnAndLand();
        _line.Reveal(ingot);
        var data = _line.Config.IngotData;
        _line.World.StepSeconds(data.TravelDuration + data.ShowDuration + data.TravelDuration + 0.1f);

        Assert.Equal(ForgeLine.SwordValue, _line.Ledger.PaidIn(MoneySources.WEAPONS));
        Assert.Contains("RevealPositionReached:Sword/40", _line.HeardNames);
        Assert.Contains("MoveWeaponToSoldier", _line.HeardNames);
        Assert.True(ingot.gameObject.activeInHierarchy);
        // Without a spot for it, the weapon simply stays at the reveal point.
        Assert.Same(setAsideSpot ? _line.SetAsideSpot : _line.RevealPoint, ingot.transform.parent);
        Assert.True(ingot.transform.localPosition.Length() < 1e-3f);

        _line.FinishReveal();
        Assert.Contains("WeaponUgradeCompleted", _line.HeardNames);
        Assert.False(_line.Belt.IsPaused);
        // A second ingot goes through the whole run to show that a weapon nobody took does not
        // block the line.
        var next = _line.SpawnAndLand();
        _line.Reveal(next);
        _line.FinishReveal();
        Assert.Equal(2, _line.Stats.WeaponsRevealed);
        Assert.Empty(_line.World.LogCapture.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_soldiers_only_the_latest_weapons_stay_and_older_ones_are_cleared_away(bool setAsideSpot)
    {
        if (!setAsideSpot) UseLineWithoutSetAsideSpot();
        // With no set-aside spot the weapons gather at the reveal point, so the same limit is
        // checked there.
        var rack = setAsideSpot ? _line.SetAsideSpot : _line.RevealPoint;
        const int kept = ConveyorBeltController.SET_ASIDE_KEPT;
        var data = _line.Config.IngotData;
        var revealed = new List<IngotController>();
        for (int i = 0; i < kept + 4; i++)
        {
            var ingot = _line.SpawnAndLand();
            _line.Reveal(ingot);
            revealed.Add(ingot);
            _line.World.StepSeconds(data.TravelDuration + data.ShowDuration + data.TravelDuration + 0.1f);
            _line.FinishReveal();
            // The count rises by one per weapon until it reaches `kept` and then stays there,
            // which shows that clearing happens with each new weapon and not in batches.
            Assert.Equal(Math.Min(i + 1, kept), rack.childCount);
        }

        var latest = revealed.TakeLast(kept).ToList();
        // The list runs from oldest to newest, as the comparison with the last `kept` revealed
        // weapons requires.
        Assert.Equal(latest, _line.Belt.SetAsideWeapons);
        Assert.All(latest, w => Assert.True(w.gameObject.activeInHierarchy));
        Assert.All(revealed.Take(revealed.Count - kept), w => Assert.True(w.IsDestroyed));
        // Counts the revealed weapons wherever they are, so one that left the rack without being
        // destroyed would be found.
        Assert.Equal(kept, EngineObject.FindObjectsOfType<IngotController>().Count(w => w.IsRevealed));

        // The line still runs: the next ingot is taken, revealed, paid and put down like the others.
        Assert.False(_line.Belt.IsPaused);
        var next = _line.SpawnAndLand();
        _line.Reveal(next);
        _line.World.StepSeconds(data.TravelDuration + data.ShowDuration + data.TravelDuration + 0.1f);
        _line.FinishReveal();
        Assert.Same(next, _line.Belt.SetAsideWeapons[^1]);
        // `next` was not added to `revealed`, so this index is the weapon that was the oldest on
        // the rack until now.
        Assert.True(revealed[^kept].IsDestroyed);
        // `kept + 4` weapons from the loop and the one after it; cleared ones still count and stay
        // paid.
        Assert.Equal(kept + 5, _line.Stats.WeaponsRevealed);
        Assert.Equal((kept + 5) * ForgeLine.SwordValue, _line.Ledger.PaidIn(MoneySources.WEAPONS));
        Assert.Empty(_line.World.LogCapture.Errors);
    }
}
