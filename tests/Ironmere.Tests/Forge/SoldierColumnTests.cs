/*
 * Drives a column of soldiers through the weapon hand-over by sending gameplay events and stepping
 * a world with a fixed frame time. An upgrade start gives the ingot to the front soldier and moves
 * the waiting column one step; a move event then takes that soldier off the manager's list.
 * OnHoldingWeapon, called directly here, starts the cheer, the turn and the run to the end point.
 * Expected times are built from the numbers in RowRig.Config, so changing those shifts the checks
 * with them.
 */
using System.Numerics;
using Bellows;
using Bellows.Testing;
using Ironmere.Gameplay;

namespace Ironmere.Tests.Forge;

public sealed class SoldierColumnTests : IDisposable
{
    private readonly TestWorld _tw = new(frameTime: RowRig.Frame);
    /// <summary>
    /// Called without an argument, Config also makes this the loaded configuration, which the
    /// manager has already applied when Column returns.
    /// </summary>
    private readonly ConfigParams _config = RowRig.Config();
    private readonly RowRig _rig = new();

    public void Dispose()
    {
        _tw.Dispose();
        _rig.Dispose();
    }

    private SoldierData Data => _config.SoldierData;

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. A dot product
    /// above 0.9999 allows about 1.6 degrees of difference.
    /// </summary>
    private static bool Facing(Quaternion actual, Quaternion expected) => MathF.Abs(Quaternion.Dot(actual, expected)) > 0.9999f;

    [Fact]
    public void Each_reveal_steps_the_waiting_column_forward_and_serves_its_front()
    {
        var (manager, soldiers, end) = _rig.Column(3);
        Assert.Equal(Data.ParentPosition, manager.transform.localPosition);
        Assert.All(soldiers, s => Assert.Same(end, s.EndPoint));
        // ToArray takes the positions now; a lazy query would read them after the move and compare
        // them with themselves.
        var start = soldiers.Select(s => s.transform.localPosition).ToArray();
        var step = Data.MoveAheadOffset;

        var first = _rig.Ingot(IngotType.SWORD);
        GameplayEvents.SendWeaponUgradeStart(first);
        Assert.Same(soldiers[0], manager.CurrentSoldier);
        Assert.Same(first, soldiers[0].Ingot);
        _tw.Step();
        // During a cross-fade the state being faded in is the next one, so the walk is looked for
        // there and not in the current state.
        Assert.All(soldiers, s => Assert.True(s.GetComponent<Bellows.Animation.Animator>()!.GetNextAnimatorStateInfo(0).IsName(SoldierController.ANIM_WALK)));
        // The delay of 0.5 s and the move of 1 s end at 1.5 s; the extra 0.3 s leaves room for the
        // fade back to idle.
        _tw.StepSeconds(Data.WalkTweenDelay + Data.MoveAheadDuration + 0.3f);
        Assert.Equal(start.Select(p => p + step), soldiers.Select(s => s.transform.localPosition));
        Assert.All(soldiers, s => Assert.Equal(SoldierController.ANIM_STAND_IDLE, RowRig.State(s)));

        GameplayEvents.SendMoveWeaponToSoldier();
        Assert.Equal(soldiers.Skip(1), manager.Soldiers);

        var second = _rig.Ingot(IngotType.HAMMER);
        GameplayEvents.SendWeaponUgradeStart(second);
        Assert.Same(soldiers[1], manager.CurrentSoldier);
        Assert.Same(second, soldiers[1].Ingot);
        Assert.Same(first, soldiers[0].Ingot);
        _tw.StepSeconds(Data.WalkTweenDelay + Data.MoveAheadDuration + 0.3f);
        // The served soldier had left the list and stays at z = 1 after one step, while the others
        // take a second: from -1 to 1 and from -2 to 0.
        Assert.Equal(
            [start[0] + step, start[1] + 2 * step, start[2] + 2 * step],
            soldiers.Select(s => s.transform.localPosition));
    }

    [Theory]
    [InlineData(IngotType.DAGGER)]
    [InlineData(IngotType.HAMMER)]
    [InlineData(IngotType.SWORD)]
    public void A_received_weapon_shows_the_soldier_s_own_model_of_that_kind_and_no_other(IngotType type)
    {
        var (_, soldiers, _) = _rig.Column(1);
        GameplayEvents.SendWeaponUgradeStart(_rig.Ingot(type));
        GameplayEvents.SendMoveWeaponToSoldier();

        soldiers[0].OnHoldingWeapon();

        // The kind's enum number is also the index of its model in the weapons list, so reordering
        // either one breaks this.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == (int)type), soldiers[0].Weapons.Select(w => w.activeSelf));
    }

    [Fact]
    public void The_front_soldier_turns_to_the_blacksmiths_after_the_step_s_duration_though_its_step_starts_later()
    {
        var (_, soldiers, _) = _rig.Column(2);
        var front = soldiers[0].transform;
        GameplayEvents.SendWeaponUgradeStart(_rig.Ingot());

        // This stops at 0.96 s, just before the turn that is due at 1 s.
        _tw.StepSeconds(Data.MoveAheadDuration - 0.04f);
        Assert.True(Facing(front.localRotation, Quaternion.Identity));
        // Now at 1.24 s: the turn ended at 1.2 s, while the step, begun after its 0.5 s delay,
        // lasts until 1.5 s.
        _tw.StepSeconds(0.04f + Data.RotationDuration + 0.04f);
        Assert.True(Facing(front.localRotation, Data.WaitRotation));
        Assert.True(Facing(soldiers[1].transform.localRotation, Quaternion.Identity));
        Assert.True(soldiers[0].MoveTween.IsActive(), "the step forward is still under way");
    }

    [Fact]
    public void The_served_soldier_turns_away_only_after_cheering_and_runs_only_after_turning()
    {
        var (_, soldiers, end) = _rig.Column(1);
        var soldier = soldiers[0];
        var t = soldier.transform;
        GameplayEvents.SendWeaponUgradeStart(_rig.Ingot(IngotType.SWORD));
        // The soldier must have finished its step and its turn to the blacksmiths, since the loop
        // below takes leaving that pose as the start of the next turn.
        _tw.StepSeconds(Data.WalkTweenDelay + Data.MoveAheadDuration + 0.3f);
        GameplayEvents.SendMoveWeaponToSoldier();
        var waiting = t.position;

        soldier.OnHoldingWeapon();
        float held = Time.time;
        float? turnStart = null, turnEnd = null, runState = null, moveStart = null;
        // 250 frames of 0.02 s make 5 s, twice the 2.5 s taken by cheer, turn, delay and run
        // together.
        for (int i = 0; i < 250; i++)
        {
            _tw.Step();
            float now = Time.time - held;
            bool waitingPose = Facing(t.localRotation, Data.WaitRotation);
            // Each ??= keeps the first time its condition held and stays null until then.
            turnStart ??= waitingPose ? null : now;
            turnEnd ??= Facing(t.localRotation, Data.DefaultRotation) ? now : null;
            runState ??= RowRig.State(soldier) == SoldierController.ANIM_SOLDIER_RUN
                || soldier.GetComponent<Bellows.Animation.Animator>()!.GetNextAnimatorStateInfo(0).IsName(SoldierController.ANIM_SOLDIER_RUN) ? now : null;
            moveStart ??= Vector3.Distance(t.position, waiting) > 1e-4f ? now : null;
        }

        const float frame = RowRig.Frame + 1e-3f;
        Assert.NotNull(moveStart);
        Assert.InRange(turnStart!.Value, RowRig.CheerLength - frame, RowRig.CheerLength + 2 * frame);
        Assert.InRange(turnEnd!.Value, turnStart.Value + Data.RotationDuration - 2 * frame, turnStart.Value + Data.RotationDuration + frame);
        Assert.InRange(runState!.Value, turnEnd.Value - frame, turnEnd.Value + frame);
        // The run animation starts with the end of the turn, near 1.2 s, but the movement waits
        // for the walk delay and starts near 1.7 s.
        Assert.InRange(moveStart.Value, turnEnd.Value + Data.WalkTweenDelay - frame, turnEnd.Value + Data.WalkTweenDelay + 2 * frame);
        Assert.True(Vector3.Distance(end.position, t.position) < 1e-4f);
        Assert.True(Facing(t.localRotation, Data.DefaultRotation));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_reveal_with_no_soldier_left_goes_by_without_a_fault(int soldierCount)
    {
        var (manager, soldiers, _) = _rig.Column(soldierCount);
        var served = _rig.Ingot();
        // Serving every soldier empties the list, so both cases reach the unserved reveal with
        // nobody waiting.
        for (int i = 0; i < soldierCount; i++)
        {
            GameplayEvents.SendWeaponUgradeStart(served);
            GameplayEvents.SendMoveWeaponToSoldier();
        }
        _tw.StepSeconds(2f);
        var positions = soldiers.Select(s => s.transform.position).ToArray();

        var unserved = _rig.Ingot(IngotType.HAMMER);
        GameplayEvents.SendWeaponUgradeStart(unserved);
        GameplayEvents.SendRevealPositionReached("Hammer", 40);
        GameplayEvents.SendMoveWeaponToSoldier();
        GameplayEvents.SendWeaponUgradeCompleted(unserved);
        _tw.StepSeconds(2f);

        Assert.Empty(_tw.LogCapture.Errors);
        Assert.Empty(manager.Soldiers);
        Assert.Equal(positions, soldiers.Select(s => s.transform.position));
        // The soldier already served must keep its own ingot; the later one must not overwrite it.
        Assert.All(soldiers, s => Assert.Same(served, s.Ingot));
    }
}
