/*
 * Checks what a rumble request turns into by the time it reaches a world's device, using a
 * recording device in place of hardware. A pad must be connected on the recorder before a request
 * can succeed. The tests cover the cleaning of strengths and durations, the choice of pad, the
 * separation between worlds and the limit on kept records.
 */
using Bellows.Input;
using Bellows.Testing;

namespace Bellows.Tests.Core;

public class GamepadRumbleTests
{
    /// <summary>
    /// Strengths are held to 0..1 with NaN taken as 0, so (3, -1) arrives as (1, 0). Long or
    /// infinite durations are cut to MaxSeconds, while zero, negative or NaN ones are refused. The
    /// last row has a good duration but both strengths end at 0, so nothing is sent.
    /// </summary>
    public static TheoryData<float, float, float, bool, float, float, float> Requests => new()
    {
        // low, high, seconds → sent, low, high, seconds as the device sees them
        { 0.5f, 0.25f, 0.2f, true, 0.5f, 0.25f, 0.2f },
        { 3f, -1f, 0.2f, true, 1f, 0f, 0.2f },
        { float.NaN, 0.4f, 0.2f, true, 0f, 0.4f, 0.2f },
        { 0.5f, 0.5f, 60f, true, 0.5f, 0.5f, GamepadRumble.MaxSeconds },
        { 0.5f, 0.5f, float.PositiveInfinity, true, 0.5f, 0.5f, GamepadRumble.MaxSeconds },
        { 0.5f, 0.5f, 0f, false, 0f, 0f, 0f },
        { 0.5f, 0.5f, -1f, false, 0f, 0f, 0f },
        { 0.5f, 0.5f, float.NaN, false, 0f, 0f, 0f },
        { 0f, float.NaN, 0.2f, false, 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Requests_reach_the_device_in_range_or_not_at_all(float low, float high, float seconds, bool sent, float sentLow, float sentHigh, float sentSeconds)
    {
        using var world = new TestWorld();
        var rumble = GamepadRumble.For(world.World);
        var recorder = rumble.recorder!;
        recorder.Connect(0);

        Assert.Equal(sent, rumble.Rumble(low, high, seconds));

        if (!sent)
        {
            Assert.Empty(recorder.Records);
            return;
        }
        var r = Assert.Single(recorder.Records);
        Assert.Equal((0, sentLow, sentHigh, sentSeconds), (r.Gamepad, r.LowFrequency, r.HighFrequency, r.Seconds));
    }

    [Fact]
    public void Only_a_connected_pad_is_asked_and_each_world_has_its_own_device()
    {
        using (var first = new TestWorld())
        {
            var rumble = GamepadRumble.For(first.World);
            Assert.Same(rumble, GamepadRumble.ForCurrent());
            Assert.False(rumble.Rumble(1f, 1f, 0.1f));
            Assert.False(rumble.Rumble(1f, 1f, 0.1f, gamepad: -1));
            rumble.recorder!.Connect(2);
            // Only pad 2 is connected, and a call that names no pad asks for pad 0.
            Assert.False(rumble.Rumble(1f, 1f, 0.1f));
            Assert.True(rumble.Rumble(1f, 1f, 0.1f, gamepad: 2));
            first.Step(3);
            Assert.True(rumble.Rumble(1f, 1f, 0.1f, gamepad: 2));
            // Refused requests leave no record, so just the two accepted ones appear, three steps
            // (0.05 s) apart. Rounding hides floating-point noise.
            Assert.Equal([0.0, 0.05], rumble.recorder.Records.Select(r => Math.Round(r.UnscaledTime, 6)));
            Assert.Throws<ArgumentNullException>(() => first.World.Devices with { Rumble = null! });
        }

        using var second = new TestWorld();
        var fresh = GamepadRumble.For(second.World);
        Assert.Empty(fresh.recorder!.Records);
        // Pad 2 was connected on the first world's recorder, and that does not carry over.
        Assert.False(fresh.IsGamepadConnected(2));
    }

    [Fact]
    public void The_recorder_keeps_a_bounded_history()
    {
        using var world = new TestWorld();
        var recorder = new RecordingRumbleDevice { MaxRecords = 3 };
        world.World.Devices = world.World.Devices with { Rumble = recorder };
        recorder.Connect(0);
        // Low strengths run from 0.1 to 0.5; with room for three records the oldest two are
        // dropped.
        for (int i = 1; i <= 5; i++) GamepadRumble.For(world.World).Rumble(i / 10f, 0f, 0.1f);
        Assert.Equal([0.3f, 0.4f, 0.5f], recorder.Records.Select(r => r.LowFrequency));
    }
}
