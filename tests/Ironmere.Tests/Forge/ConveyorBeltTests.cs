/*
 * Tests how the conveyor belt accepts ingots, hands them to empty slots and stands still during a
 * reveal. Each test works on its own ForgeLine, with three slots on a closed loop, asks for ingots
 * through the AddIngot event and steps the world until they land. A request makes an ingot at
 * once, but it waits as SpawnedIngot until the armed checker reports an empty slot. The belt takes
 * no other request during that wait or during a reveal.
 */
using Bellows;
using Bellows.Physics;
using Ironmere.Gameplay;

namespace Ironmere.Tests.Forge;

public sealed class ConveyorBeltTests : IDisposable
{
    private readonly ForgeLine _line = new();

    public void Dispose() => _line.Dispose();

    private ConveyorBeltController Belt => _line.Belt;

    [Fact]
    public void A_full_belt_logs_all_slots_filled_and_spawns_again_once_a_weapon_is_revealed()
    {
        // Three landed ingots fill the three slots of the default line.
        var first = _line.SpawnAndLand();
        _line.SpawnAndLand();
        _line.SpawnAndLand();
        Assert.False(Belt.CanTakeIngot);

        GameplayEvents.SendAddIngot();
        Assert.Equal(1, _line.World.LogCapture.Count("All slots filled"));
        Assert.Equal(3, Belt.Ingots.Count);
        Assert.Equal(3, _line.Stats.IngotsSpawned);

        // Revealing the first ingot takes it off the belt, so the count goes from 3 to 2 and back
        // to 3 with the fourth spawn.
        _line.Reveal(first);
        _line.FinishReveal();
        Assert.True(Belt.CanTakeIngot);
        GameplayEvents.SendAddIngot();
        Assert.Equal(4, _line.Stats.IngotsSpawned);
        Assert.Equal(3, Belt.Ingots.Count);
        // Still the one line from the refused request: the accepted one adds none.
        Assert.Equal(1, _line.World.LogCapture.Count("All slots filled"));
    }

    [Fact]
    public void Two_requests_in_one_frame_spawn_one_ingot_and_the_second_is_dropped_silently()
    {
        Assert.True(Belt.CanTakeIngot);
        GameplayEvents.SendAddIngot();
        // The first ingot has no slot yet, and that alone blocks the belt, although all three
        // slots are empty.
        Assert.False(Belt.CanTakeIngot);
        GameplayEvents.SendAddIngot();

        var spawned = Assert.Single(Belt.Ingots);
        Assert.Same(spawned, Belt.SpawnedIngot);
        Assert.Equal(1, _line.Stats.IngotsSpawned);
        Assert.Single(_line.Belt.transform.GetComponentsInChildren<IngotController>());
        // Unlike a request to a full belt, one dropped during the wait leaves no log line.
        Assert.Empty(_line.World.LogCapture.Entries);
        Assert.True(_line.Checker.IsArmed);
    }

    [Fact]
    public void A_request_during_a_reveal_spawns_nothing_then_or_later()
    {
        var ingot = _line.SpawnAndLand();
        _line.Reveal(ingot);
        Assert.False(Belt.CanTakeIngot);

        GameplayEvents.SendAddIngot();
        _line.World.StepSeconds(1f);
        GameplayEvents.SendAddIngot();
        _line.FinishReveal();
        // The extra seconds would expose a request that had been queued during the reveal and
        // carried out late.
        _line.World.StepSeconds(3f);

        Assert.Equal(1, _line.Stats.IngotsSpawned);
        Assert.Empty(Belt.Ingots);
        Assert.Null(Belt.SpawnedIngot);
        Assert.True(Belt.CanTakeIngot);
    }

    [Fact]
    public void During_a_reveal_the_belt_surface_and_every_slot_stand_still_and_both_run_again_after()
    {
        var material = _line.BeltRenderer.material;
        Assert.Equal(ForgeLine.ShaderSpeed, material.GetVector(ConveyorBeltController.SHADER_MOVE));
        Assert.False(_line.BeltSurface.vectors.ContainsKey(ConveyorBeltController.SHADER_MOVE), "the belt writes to its own copy of the material");

        var ingot = _line.SpawnAndLand();
        _line.Reveal(ingot);
        // Taken straight after the reveal begins, with no step between, so the slots must stop at
        // once and not glide to a halt.
        var stopped = _line.Slots.Select(s => s.transform.position).ToArray();
        _line.World.StepSeconds(1f);

        Assert.True(Belt.IsPaused);
        Assert.Equal(System.Numerics.Vector4.Zero, material.GetVector(ConveyorBeltController.SHADER_MOVE));
        Assert.All(_line.Slots, s => Assert.Equal(0f, s.Follower!.speed));
        Assert.Equal(stopped, _line.Slots.Select(s => s.transform.position).ToArray());

        _line.FinishReveal();
        Assert.False(Belt.IsPaused);
        Assert.Equal(ForgeLine.ShaderSpeed, material.GetVector(ConveyorBeltController.SHADER_MOVE));
        Assert.All(_line.Slots, s => Assert.Equal(ForgeLine.SlotSpeed, s.Follower!.speed));
        var moving = _line.Slots.Select(s => s.transform.position).ToArray();
        _line.World.Step();
        // One frame is enough: each slot has to move again in the first step after the reveal.
        Assert.All(_line.Slots.Select((s, i) => (s, i)), p => Assert.NotEqual(moving[p.i], p.s.transform.position));
    }

    [Fact]
    public void The_armed_checker_lets_a_carrying_slot_and_one_already_inside_pass_and_takes_the_next_empty_one()
    {
        // Sits on the checker's own object to receive the same trigger entries, including those of
        // slots the checker passes over.
        var entries = _line.Checker.gameObject.AddComponent<EntryWatch>();
        // Slots start at 0, 1/3 and 2/3 of the loop and the checker sits at 0.1: they come by as 0, 2, 1, 0, 2, ...
        var slot0 = _line.Slots[0];
        var slot1 = _line.Slots[1];
        var slot2 = _line.Slots[2];

        var a = _line.SpawnAndLand();
        Assert.Same(slot0, a.IngotSlot);

        // Armed while slot 2 is inside the volume: slot 2 is not reported, slot 1 is.
        StepUntil(() => entries.Last == slot2.gameObject);
        GameplayEvents.SendAddIngot();
        var b = Belt.SpawnedIngot!;
        StepUntil(() => Belt.SpawnedIngot is null);
        Assert.Same(slot1, b.IngotSlot);
        Assert.Same(b, slot1.Ingot);
        // Slot 2 was empty and nearest, yet it is passed over, because the checker acts on slots
        // that enter after it is armed.
        Assert.True(slot2.IsEmpty);

        // Armed again at once: slot 0 carries the first ingot past it, and slot 2 is chosen this time.
        entries.Seen.Clear();
        GameplayEvents.SendAddIngot();
        var c = Belt.SpawnedIngot!;
        StepUntil(() => Belt.SpawnedIngot is null);
        Assert.Same(slot2, c.IngotSlot);
        // Slot 0 did enter the volume while the checker was armed, which proves it was passed over
        // for carrying an ingot and not simply missed.
        Assert.Equal([slot0.gameObject, slot2.gameObject], entries.Seen);
        Assert.Same(a, slot0.Ingot);
    }

    private void StepUntil(Func<bool> condition)
    {
        // The limit of 3000 frames turns a condition that never comes true into a failed assertion
        // instead of an endless loop. The condition is tested before each step, so no frame is
        // spent if it holds already.
        for (int i = 0; i < 3000 && !condition(); i++) _line.World.Step();
        Assert.True(condition());
    }

    /// <summary>Notes the slots entering the checker's volume, beside the checker itself.</summary>
    private sealed class EntryWatch : Behaviour
    {
        public List<GameObject> Seen { get; } = [];

        public GameObject? Last => Seen.Count > 0 ? Seen[^1] : null;

        protected override void OnTriggerEnter(Collider other)
        {
            // Slots are told from other colliders by their tag, so an ingot or other object
            // passing through would not upset the recorded order.
            if (other.CompareTag(IngotSlot.TAG)) Seen.Add(other.gameObject);
        }
    }
}
