/*
 * Compares whole ingot lives as text to show that a reused object keeps no trace of its earlier
 * use. `Life` drives one ingot from spawn to finished reveal and collects a `State` snapshot at
 * each stage; the list from a fresh copy is then compared with the list from a recycled object.
 * The fresh life has to be recorded first, while nothing has been cleared away that could come
 * back. Cleared objects wait inactive under the belt's "Kept ingots" holder, whether they came
 * from the rack or from the hand of a soldier whose stage was unloaded.
 */
using System.Numerics;
using Bellows;
using Bellows.Rendering;
using Ironmere.Gameplay;
using Ironmere.Tests.Fixtures;
using VexaGameplay;

namespace Ironmere.Tests.Forge;

/// <summary>
/// A cleared-away weapon's object comes back as the next ingot of its kind: it must look and behave
/// exactly as a fresh copy of the template does, from the spawn point through every hit to the reveal.
/// </summary>
public sealed class IngotReuseTests : IDisposable
{
    private readonly ForgeLine _line = new();
    private readonly AuthoredContent _content = new();

    public void Dispose()
    {
        _line.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// Looked up again on every read, and null as long as the belt has no child of that name.
    /// </summary>
    private Transform? KeptHolder => _line.Belt.transform.Find("Kept ingots");

    /// <summary>Everything of an ingot a player or a later step could tell apart, relative to where it sits.</summary>
    private static string State(IngotController ingot)
    {
        // Only local poses are written down, so two lives that ride different slots or stand at
        // different places on the belt can still compare equal.
        var t = ingot.transform;
        var parts = new List<string>
        {
            $"pose {Round(t.localPosition)} {Round(t.localRotation)} {Round(t.localScale)} active {ingot.gameObject.activeSelf} revealed {ingot.IsRevealed}",
        };
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            string line = $"{child.name}: active {child.gameObject.activeSelf} pose {Round(child.localPosition)} {Round(child.localScale)}";
            if (child.GetComponent<SkinnedMeshRenderer>() is { } r)
            {
                // A renderer with no mesh, or with a mesh that has no blend shapes, has no weight
                // 0 to read and is written as a dash.
                var weights = r.sharedMesh is { blendShapeCount: > 0 } ? r.GetBlendShapeWeight(0).ToString("F3") : "-";
                line += $" weight {weights} materials [{string.Join(",", r.sharedMaterials.Select(m => m?.name))}] enabled {r.enabled}";
            }
            if (child.GetComponent<ParticleSystem>() is { } ps) line += $" particles {ps.particleCount} playing {ps.isPlaying}";
            parts.Add(line);
        }
        return string.Join("\n", parts);
    }

    /// <summary>
    /// Three decimals hide the tiny float differences between two runs that would otherwise make
    /// equal states read as different text.
    /// </summary>
    private static string Round(Vector3 v) => $"({v.X:F3},{v.Y:F3},{v.Z:F3})";

    private static string Round(Quaternion q) => $"({q.X:F3},{q.Y:F3},{q.Z:F3},{q.W:F3})";

    /// <summary>One ingot's life up to its weapon set aside, with the state after each step.</summary>
    private List<string> Life(out IngotController ingot)
    {
        var seen = new List<string>();
        GameplayEvents.SendAddIngot();
        ingot = _line.Belt.SpawnedIngot!;
        seen.Add(State(ingot));
        // The slot is handed out some steps after the spawn. The limit of 2000 steps keeps a belt
        // that never gives one from hanging the test.
        for (int i = 0; i < 2000 && ingot.IngotSlot is null; i++) _line.World.Step();
        // The small extra time puts the snapshot after the flight to the belt has ended.
        _line.World.StepSeconds(_line.Config.IngotData.MoveToConveyorDuration + 0.05f);
        seen.Add(State(ingot));
        // Two hits of 40 take the budget of 100 to 60 and then 20, so the third one below reveals
        // the weapon. Each hit is captured at once and again 0.2 seconds later, to compare both
        // the immediate change and what its effects do over time.
        for (int hit = 0; hit < 2; hit++)
        {
            ingot.OnHit(40);
            seen.Add(State(ingot));
            _line.World.StepSeconds(0.2f);
            seen.Add(State(ingot));
        }
        // Where the weapon sets off from depends on where its slot had got to, so that moment is not compared.
        ingot.OnHit(40);
        var data = _line.Config.IngotData;
        // Covers the flight to the reveal point, the show and the flight onward, so the weapon has
        // come to rest before the last snapshot.
        _line.World.StepSeconds(data.TravelDuration + data.ShowDuration + data.TravelDuration + 0.1f);
        seen.Add(State(ingot));
        // Called after the last snapshot so that the reveal is over and the belt can take the next
        // ingot.
        _line.FinishReveal();
        return seen;
    }

    [Fact]
    public void A_cleared_away_weapon_comes_back_as_an_ingot_that_lives_exactly_as_a_fresh_copy()
    {
        var fresh = Life(out var first);
        var lives = new List<IngotController> { first };
        // Together with the first life this makes one weapon more than the belt keeps, so exactly
        // the oldest is cleared away.
        for (int i = 0; i < ConveyorBeltController.SET_ASIDE_KEPT; i++)
        {
            Life(out var next);
            lives.Add(next);
        }
        Assert.True(first.IsDestroyed, "the oldest weapon is cleared away");
        Assert.Equal(1, KeptHolder!.childCount);
        var keptObject = KeptHolder.GetChild(0).gameObject;
        Assert.False(keptObject.activeSelf);

        var again = Life(out var recycled);
        Assert.Same(keptObject, recycled.gameObject);
        // Only the object is reused. The old controller is destroyed, and the recycled life runs
        // on a new controller on the same object.
        Assert.NotSame(first, recycled);
        Assert.Equal(fresh, again);
        // The first life, `SET_ASIDE_KEPT` further ones and the recycled one must each be counted
        // and paid once.
        Assert.Equal(ConveyorBeltController.SET_ASIDE_KEPT + 2, _line.Stats.WeaponsRevealed);
        Assert.Equal((ConveyorBeltController.SET_ASIDE_KEPT + 2) * ForgeLine.SwordValue, _line.Ledger.PaidIn(MoneySources.WEAPONS));
        Assert.Empty(_line.World.LogCapture.Errors);
    }

    [Fact]
    public void A_weapon_cleared_in_the_frame_its_line_goes_is_destroyed_with_it_and_not_kept()
    {
        // The `<=` runs one life more than the belt keeps, which puts one object into the holder.
        for (int i = 0; i <= ConveyorBeltController.SET_ASIDE_KEPT; i++) Life(out _);
        Assert.Equal(1, KeptHolder!.childCount);
        var kept = KeptHolder.GetChild(0).gameObject;
        EngineObject.Destroy(_line.Belt.gameObject);
        // The destruction is carried out during the step, so the kept object can be checked only
        // after it.
        _line.World.Step();
        Assert.True(kept.IsDestroyed);
        Assert.Empty(_line.World.LogCapture.Errors);
    }

    /// <summary>A stage scene's root with one soldier under it, placed through the running scene handler.</summary>
    private SoldierController StageWithSoldier()
    {
        var stage = _content.Place("Stage", """
            { "name": "Stage", "components": [ { "type": "SceneRoot" } ],
              "children": [ { "name": "Soldier", "transform": { "position": [6, 0, 4] },
                "components": [ { "type": "SoldierController", "m_weaponTransform": "#Stage/Soldier/Hand", "m_weapons": [ "#Stage/Soldier/Hand/Dagger", "#Stage/Soldier/Hand/Hammer", "#Stage/Soldier/Hand/Sword" ] } ],
                "children": [ { "name": "Hand", "transform": { "position": [0.3, 1.2, 0] }, "children": [
                  { "name": "Dagger", "active": false }, { "name": "Hammer", "active": false },
                  { "name": "Sword", "active": false, "transform": { "position": [0, 0.2, 0.2], "scale": [0.7, 0.7, 0.7] } } ] } ] } ] }
            """);
        return stage.GetComponentInChildren<SoldierController>()!;
    }

    [Fact]
    public void A_weapon_taken_back_from_a_soldier_of_an_unloading_stage_comes_back_as_an_ingot_that_lives_exactly_as_a_fresh_copy()
    {
        var handler = new GameObject("Scene Handler").AddComponent<SceneHandler>();
        // Recorded before the soldier exists, so this weapon ends on the rack. The recycled life
        // must end there too for the two lists to match.
        var fresh = Life(out _);

        var soldier = StageWithSoldier();
        void Hand(IngotController i) => i.SetSoldier(soldier);
        // The hand-over has to be set while the reveal starts, so the soldier is given from this
        // event. The `finally` takes the handler off again; otherwise the recycled life would be
        // offered a soldier that is already destroyed.
        GameplayEvents.WeaponUgradeStart += Hand;
        IngotController held;
        try
        {
            GameplayEvents.SendAddIngot();
            held = _line.Belt.SpawnedIngot!;
            for (int i = 0; i < 2000 && held.IngotSlot is null; i++) _line.World.Step();
            _line.World.StepSeconds(_line.Config.IngotData.MoveToConveyorDuration + 0.05f);
            // All three hits fall in one frame, and the third uses up the budget and raises the
            // event that calls `Hand`.
            for (int hit = 0; hit < 3; hit++) held.OnHit(40);
            var data = _line.Config.IngotData;
            _line.World.StepSeconds(data.TravelDuration + data.ShowDuration + data.TravelDuration + 0.1f);
            _line.FinishReveal();
        }
        finally
        {
            GameplayEvents.WeaponUgradeStart -= Hand;
        }
        Assert.Same(soldier.WeaponTransform, held.transform.parent);
        Assert.False(held.gameObject.activeSelf, "the weapon is held hidden in the soldier's hand");
        var heldObject = held.gameObject;

        // The weapon's object is a child of the soldier's hand and would be destroyed with the
        // stage unless it is moved out first. The checks after the step show that the controller
        // is gone while the object sits in the holder.
        handler.UnloadScenario("");
        _line.World.Step();
        Assert.False(EngineObject.IsAlive(soldier), "the stage went");
        Assert.True(held.IsDestroyed, "the handed weapon went with its stage");
        Assert.Same(heldObject, Assert.Single(KeptHolder!.Children()).gameObject);

        var again = Life(out var recycled);
        Assert.Same(heldObject, recycled.gameObject);
        Assert.Equal(fresh, again);
        // Three lives: the fresh one, the one handed to the soldier and the recycled one.
        Assert.Equal(3, _line.Stats.WeaponsRevealed);
        Assert.Equal(3 * ForgeLine.SwordValue, _line.Ledger.PaidIn(MoneySources.WEAPONS));
        Assert.Empty(_line.World.LogCapture.Errors);
    }
}
