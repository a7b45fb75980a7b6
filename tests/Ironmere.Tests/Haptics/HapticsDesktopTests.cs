/*
 * Checks the desktop back end, which answers a pulse by shaking the main camera and by rumbling a
 * connected gamepad. Each test makes its own TestWorld and, where needed, a camera under a turned
 * rig, then triggers a pulse and steps frames to watch the camera's local pose. HapticsDesktop is
 * created without arguments, while the tests look up CameraShake and GamepadRumble through the
 * world, so a world has to exist before a pulse is triggered. The shake must be invisible to game
 * code: it may turn the camera for a moment but must leave no trace in its pose.
 */
using System.Numerics;
using Bellows;
using Bellows.Input;
using Bellows.Rendering;
using Bellows.Testing;
using VexaHaptics.Haptics;
using static VexaHaptics.Haptics.HapticsManager;

namespace Ironmere.Tests.Haptics;

public sealed class HapticsDesktopTests
{
    /// <summary>Turns and moves its object a little every frame, as a game camera that follows something would.</summary>
    public sealed class Drifter : Behaviour
    {
        /// <summary>
        /// Adds to whatever pose it finds, so a shake offset still on the camera during Update
        /// would be built into the drift for good.
        /// </summary>
        protected override void Update()
        {
            transform.localRotation *= Quat.Euler(0.3f, 1.1f, 0f);
            transform.localPosition += new Vector3(0.01f, 0f, 0.02f);
        }
    }

    private static Camera MainCamera(bool drifting = false)
    {
        // The parent is moved and turned so that local and world pose differ; a shake that mixed
        // the two up would not restore the local pose.
        var rig = new GameObject("Rig");
        rig.transform.position = new Vector3(3f, 1f, -2f);
        rig.transform.rotation = Quat.Euler(0f, 40f, 0f);
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        go.transform.SetParent(rig.transform, false);
        go.transform.localPosition = new Vector3(0f, 5f, -10f);
        go.transform.localRotation = Quat.Euler(25f, -10f, 0f);
        if (drifting) go.AddComponent<Drifter>();
        return go.AddComponent<Camera>();
    }

    /// <summary>The largest turn away from the rest pose seen after each frame, over a number of frames.</summary>
    private static float LargestTurn(TestWorld world, Transform camera, int frames)
    {
        // Callers trigger the pulse first, so this is the rest pose only as long as Trigger itself
        // does not turn the camera.
        var rest = camera.localRotation;
        float largest = 0f;
        for (int i = 0; i < frames; i++)
        {
            world.Step();
            // Read between frames, so the shake must still be on the camera when Step returns; one
            // removed within the frame would measure 0.
            largest = MathF.Max(largest, Quat.Angle(rest, camera.localRotation));
        }
        return largest;
    }

    [Fact]
    public void A_pulse_shakes_the_main_camera_briefly_and_leaves_it_exactly_in_its_pose()
    {
        using var world = new TestWorld();
        var camera = MainCamera().transform;
        world.Step();
        var pose = (camera.localPosition, camera.localRotation);

        new HapticsDesktop().Trigger((int)HapticType.HEAVY);
        float turn = LargestTurn(world, camera, 3);
        Assert.InRange(turn, 0.05f, 2f);
        // Checked while the shake may still be running: it turns the camera but does not move it.
        Assert.Equal(pose.localPosition, camera.localPosition);

        // A fraction of a second, and the same pose to the bit afterwards.
        world.StepSeconds(0.3f);
        // Tuple equality has no tolerance, so undoing the shake with a rounding error would fail
        // here.
        Assert.Equal(pose, (camera.localPosition, camera.localRotation));
        // Two separate states: the shake has run out, and its offset is off the camera.
        Assert.False(CameraShake.For(world.World).IsShaking);
        Assert.False(CameraShake.For(world.World).IsApplied);
    }

    [Fact]
    public void Heavy_and_failure_pulses_shake_harder_than_selection_and_light_ones()
    {
        // Each kind gets a fresh world and the same number of frames, so no shake adds to another
        // and the angles can be compared.
        float Turn(HapticType type)
        {
            using var world = new TestWorld();
            var camera = MainCamera().transform;
            world.Step();
            new HapticsDesktop().Trigger((int)type);
            return LargestTurn(world, camera, 20);
        }

        float selection = Turn(HapticType.SELECTION), light = Turn(HapticType.LIGHT);
        float heavy = Turn(HapticType.HEAVY), fail = Turn(HapticType.FAIL);
        Assert.True(selection > 0f);
        Assert.True(heavy > 2f * light, $"heavy {heavy}°, light {light}°");
        Assert.True(fail > 2f * selection, $"fail {fail}°, selection {selection}°");
        Assert.True(HapticsDesktop.FeelOf((int)HapticType.HEAVY).Seconds > HapticsDesktop.FeelOf((int)HapticType.SELECTION).Seconds);
        // FeelOf takes a plain number, and 99 gets the medium feel instead of an exception.
        Assert.Equal(HapticsDesktop.FeelOf((int)HapticType.MEDIUM), HapticsDesktop.FeelOf(99));
    }

    [Fact]
    public void The_shake_does_not_bend_a_camera_that_moves_on_its_own()
    {
        (Vector3, Quaternion) Run(bool pulse)
        {
            using var world = new TestWorld();
            var camera = MainCamera(drifting: true).transform;
            world.Step(3);
            if (pulse)
            {
                // Two pulses in the same frame, so the second starts before the first has run out.
                new HapticsDesktop().Trigger((int)HapticType.FAIL);
                new HapticsDesktop().Trigger((int)HapticType.SELECTION);
            }
            // These frames must outlast both shakes, or an offset still on the camera would make
            // the runs differ.
            world.Step(40);
            return (camera.localPosition, camera.localRotation);
        }

        var still = Run(pulse: false);
        // Drifter moves by a fixed amount per frame and both runs take 43 frames, so the poses
        // match exactly unless the shake leaked into one.
        Assert.Equal(still, Run(pulse: true));
    }

    [Fact]
    public void The_shake_runs_on_real_time_so_a_stopped_game_does_not_keep_it()
    {
        using var world = new TestWorld();
        var camera = MainCamera().transform;
        world.World.Time.timeScale = 0f;
        world.Step();
        var rest = camera.localRotation;
        new HapticsDesktop().Trigger((int)HapticType.HEAVY);
        // Half a second passes only in real time. A shake counted in game time would not advance
        // and would still be on the camera.
        world.StepSeconds(0.5f);
        Assert.Equal(rest, camera.localRotation);
    }

    [Fact]
    public void Without_a_camera_a_pulse_only_rumbles()
    {
        using var world = new TestWorld();
        var rumble = GamepadRumble.For(world.World).recorder!;
        rumble.Connect(0);
        new HapticsDesktop().Trigger((int)HapticType.LIGHT);
        world.Step(30);
        // One record after 30 frames: the rumble is sent once per pulse, with its length, not once
        // per frame.
        Assert.Single(rumble.Records);
        Assert.False(CameraShake.For(world.World).IsShaking);
    }

    [Fact]
    public void A_connected_gamepad_rumbles_harder_on_its_heavy_motor_for_heavy_pulses()
    {
        using var world = new TestWorld();
        var rumble = GamepadRumble.For(world.World).recorder!;
        var desktop = new HapticsDesktop();
        Assert.True(desktop.IsSupported());

        // No gamepad is connected yet, so this pulse is dropped and not kept for later; the count
        // of 2 below depends on that.
        desktop.Trigger((int)HapticType.HEAVY);
        Assert.Empty(rumble.Records);

        rumble.Connect(0);
        desktop.Trigger((int)HapticType.LIGHT);
        desktop.Trigger((int)HapticType.HEAVY);
        Assert.Equal(2, rumble.Records.Count);
        // Records are in trigger order: LIGHT first, then HEAVY.
        var (light, heavy) = (rumble.Records[0], rumble.Records[1]);
        Assert.Equal(0, heavy.Gamepad);
        Assert.True(heavy.LowFrequency > light.LowFrequency);
        Assert.InRange(heavy.Seconds, 0.05f, 0.5f);
        Assert.All(rumble.Records, r => Assert.InRange(r.HighFrequency, 0f, 1f));
    }
}
