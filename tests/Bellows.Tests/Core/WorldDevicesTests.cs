/*
 * Checks that input, sound, rumble and text measuring go through the device bundle of the running
 * world. The tests build World directly with a hand-driven clock instead of using TestWorld, so
 * that they choose the bundle. Speaker and Label create objects in whichever world is current,
 * which means they must be called after that world is made. The second test ends one world before
 * starting the next and looks for anything leaking across.
 */
using Bellows.Audio;
using Bellows.Input;
using Bellows.Testing;
using Bellows.UI;

namespace Bellows.Tests.Core;

/// <summary>A world's devices are the bundle it was given, and the engine's static API reaches them only while that world runs.</summary>
public sealed class WorldDevicesTests
{
    private static AudioSource Speaker()
    {
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        // Leaves the explicit Play call as the only cause of a recorded play.
        source.playOnAwake = false;
        source.clip = AudioClip.Create("Ding", 500, 1, 1000);
        return source;
    }

    private static Text Label(string text)
    {
        var label = new GameObject("Label", typeof(RectTransform), typeof(Text)).GetComponent<Text>()!;
        label.fontSize = 20;
        label.text = text;
        return label;
    }

    private static void Step(World world, ManualClock clock)
    {
        // The world takes its time from this clock, so the clock is moved before the step.
        clock.Advance(0.1);
        world.Step();
    }

    [Fact]
    public void The_engine_reads_input_plays_sound_vibrates_and_measures_text_through_the_bundle_the_world_was_given()
    {
        var input = new TestInputDevice();
        var audio = new RecordingAudioDevice();
        var rumble = new RecordingRumbleDevice();
        var devices = new WorldDevices(input, audio, rumble, new FixedAdvanceTextMeasurer(advance: 0.25f));
        var clock = new ManualClock();
        using var world = new World(clock, devices: devices);
        Assert.Same(devices, world.Devices);

        // Set before the step, since the key is read through the engine only after the world has
        // stepped.
        input.HoldKey(Key.Space);
        rumble.Connect(0);
        Speaker().Play();
        Step(world, clock);

        Assert.True(Bellows.Input.Input.GetKey(Key.Space));
        Assert.Equal("Ding", Assert.Single(audio.Plays).ClipName);
        Assert.True(GamepadRumble.ForCurrent()!.Rumble(1f, 0f, 0.1f));
        Assert.Single(rumble.Records);
        // Four characters a quarter of the 20 px size wide each, where the headless default makes them half.
        Assert.Equal(20f, Label("abcd").preferredWidth);
    }

    [Fact]
    public void A_second_world_starts_with_silent_devices_of_its_own_and_never_reaches_the_first_one_s()
    {
        var input = new TestInputDevice();
        var audio = new RecordingAudioDevice();
        var rumble = new RecordingRumbleDevice();
        var first = new WorldDevices(input, audio, rumble, new FixedAdvanceTextMeasurer(advance: 0.25f));
        var clock = new ManualClock();
        using (var world = new World(clock, devices: first))
        {
            rumble.Connect(0);
            Speaker().Play();
            Step(world, clock);
            Assert.Single(audio.Plays);
        }

        // Given no bundle, so it makes its own; only the clock is shared with the first world.
        using var second = new World(clock);
        var own = second.Devices;
        Assert.NotSame(first, own);
        Assert.Null(own.Input);
        Assert.NotSame(audio, own.Audio);
        Assert.NotSame(rumble, own.Rumble);

        // What the first world's devices would still say goes nowhere now.
        input.HoldKey(Key.Space);
        Speaker().Play();
        Step(second, clock);
        Assert.False(Bellows.Input.Input.GetKey(Key.Space));
        // Still the one play from the first world: the new sound went to the second world's
        // recorder, as the next line shows.
        Assert.Single(audio.Plays);
        Assert.Equal("Ding", Assert.Single(AudioSystem.For(second).recorder!.Plays).ClipName);
        // Pad 0 was connected on the first world's recorder only, so this request is refused.
        Assert.False(GamepadRumble.ForCurrent()!.Rumble(1f, 0f, 0.1f));
        Assert.Empty(rumble.Records);
        // Four characters at half of 20 px each make 40, against 20 with the first world's
        // quarter-width measurer.
        Assert.Equal(40f, Label("abcd").preferredWidth);

        // Silent bundles never share their recorders either.
        Assert.NotSame(WorldDevices.Silent().Audio, WorldDevices.Silent().Audio);
        Assert.Throws<ArgumentNullException>(() => second.Devices = null!);
    }
}
