/*
 * Checks the haptics manager as the game reaches it, through the Lattice hub and the Vexa
 * shortcuts: start-up, the stored on/off switch, single pulses and bursts. The constructor
 * replaces the back end chosen at start-up with a RecordingHaptics, so tests count pulses there
 * and read their real times. A burst gives its first pulse inside the call and the others as
 * frames are stepped, with random gaps, so the tests check limits and totals and not exact times.
 * Switch and support decide only whether a pulse reaches the device; a burst runs to its callback
 * either way.
 */
using System.Text.Json;
using Bellows;
using Ironmere.Tests.Forge;
using Ironmere.Tests.Sdk;
using VexaCore;
using VexaHaptics.Haptics;
using static VexaHaptics.Haptics.HapticsManager;

namespace Ironmere.Tests.Haptics;

public sealed class HapticsManagerTests : IDisposable
{
    /// <summary>
    /// The scene named here is the one the start-up test loads.
    /// </summary>
    private readonly SdkFixture _sdk = new(content: new StubContent("Empty"));
    private readonly RecordingHaptics _device = new();

    /// <summary>
    /// A second Initialise replaces the back end that start-up made.
    /// </summary>
    public HapticsManagerTests() => Manager.Initialise(_device);

    public void Dispose() => _sdk.Dispose();

    /// <summary>
    /// Looked up through the hub on each use, so after a restart it gives the current manager and
    /// not the earlier one.
    /// </summary>
    private static HapticsManager Manager => Lattice.Haptics.m_hapticsManager;

    private List<JsonElement> HapticsEvents()
    {
        // Flushing first brings waiting events into the file. The file holds one JSON object per
        // line, and a missing file counts as no events.
        Lattice.Analytics.Flush();
        if (!File.Exists(_sdk.AnalyticsPath)) return [];
        return File.ReadAllLines(_sdk.AnalyticsPath).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.TryGetProperty("system_interact_with", out var s) && s.GetString() == "Haptics").ToList();
    }

    [Fact]
    public void The_start_up_makes_a_lasting_Haptics_object_with_an_initialised_manager_handed_to_the_hub()
    {
        // A fresh start-up, without the back end the fixture swapped in.
        _sdk.Restart();
        var manager = Lattice.Haptics.m_hapticsManager;
        Assert.Equal("Haptics", manager.gameObject.name);
        Assert.Same(LatticeHost.Instance!.transform.parent, manager.transform.parent);
        Assert.IsType<HapticsDesktop>(manager.BackEnd);
        Assert.True(manager.Supported);
        Assert.True(Lattice.Haptics.GetSupported());

        // Loading a scene clears the objects of the old one, so the manager must sit in a scene
        // that outlives the load. The step gives delayed destruction a frame to happen.
        var persistent = manager.gameObject.scene;
        _sdk.World.World.LoadSceneNow("Empty");
        _sdk.World.Step();
        Assert.True(EngineObject.IsAlive(manager));
        Assert.Equal(persistent, manager.gameObject.scene);
    }

    [Fact]
    public void A_fresh_install_has_haptics_on_and_switching_off_stores_reports_and_silences()
    {
        Assert.True(Manager.Enabled);
        Assert.True(Lattice.Haptics.GetEnabled());
        Vexa.TriggerHaptics(HapticType.HEAVY);
        Assert.Equal([(int)HapticType.HEAVY], _device.Pulses.Select(p => p.Type));

        Lattice.Haptics.SetEnabled(false);
        // The default passed is true, so false can only come from a stored value.
        Assert.False(Lattice.Core.GetBool("haptic_enabled", true));
        var sent = Assert.Single(HapticsEvents());
        Assert.Equal("TOGGLED", sent.GetProperty("interaction_action").GetString());
        Assert.False(sent.GetProperty("value").GetBoolean());

        Vexa.TriggerHaptics(HapticType.HEAVY);
        Manager.Trigger(HapticType.LIGHT);
        // Still the single pulse from before the switch went off, by either route.
        Assert.Single(_device.Pulses);

        // The switch is read from the save each time: a value written behind the manager's back counts.
        Lattice.Core.SetBool("haptic_enabled", true);
        Manager.Trigger(HapticType.LIGHT);
        Assert.Equal(2, _device.Pulses.Count);

        // And it outlives the run.
        Lattice.Haptics.SetEnabled(false);
        _sdk.Restart();
        Assert.False(Lattice.Haptics.GetEnabled());
        // Single also fails if the setting was stored twice. Lower case makes False and false
        // equal.
        Assert.Equal("false", _sdk.StoredRows().Single(r => r.Key.Contains("haptic_enabled", StringComparison.Ordinal)).Value.ToLowerInvariant());
    }

    [Fact]
    public void Before_Initialise_and_on_an_unsupported_device_triggers_do_nothing()
    {
        // A second manager beside the hub's, which has not been given a back end.
        var bare = _sdk.World.Create<HapticsManager>();
        bare.Trigger(HapticType.HEAVY);
        Assert.False(bare.Supported);

        var unsupported = new RecordingHaptics(supported: false);
        bare.Initialise(unsupported);
        bare.Trigger(HapticType.HEAVY);
        Assert.False(bare.Supported);
        Assert.Empty(unsupported.Pulses);
    }

    [Fact]
    public void A_real_time_burst_pulses_n_times_with_gaps_below_the_gap_and_then_calls_back_once()
    {
        // A gap can only end on a frame, so it may overrun by up to one frame. Short frames keep
        // that small: at most 0.2 + 0.001 s, plus a margin for rounding.
        const float frame = 0.001f;
        // Real time runs on while the game is stopped.
        _sdk.World.World.Time.timeScale = 0f;
        int calls = 0;
        Vexa.TriggerHapticsBurst(3, 0.2f, HapticType.LIGHT, true, () => calls++);
        Assert.Single(_device.Pulses);
        Assert.Equal(0, calls);

        // 700 frames of 0.001 s make 0.7 s, enough even for three full gaps of 0.2 s.
        _sdk.World.Step(700, frame);
        Assert.Equal(1, calls);
        Assert.Equal(3, _device.Pulses.Count);
        Assert.All(_device.Pulses, p => Assert.Equal((int)HapticType.LIGHT, p.Type));
        for (int i = 1; i < 3; i++)
        {
            double gap = _device.Pulses[i].RealTime - _device.Pulses[i - 1].RealTime;
            Assert.InRange(gap, 0.0, 0.2 + frame + 1e-6);
        }
    }

    [Fact]
    public void A_game_time_burst_waits_while_the_game_is_stopped()
    {
        int calls = 0;
        _sdk.World.World.Time.timeScale = 0f;
        Manager.TriggerBurst(4, 0.1f, HapticType.MEDIUM, false, () => calls++);
        _sdk.World.Step(120);
        // The first gap is drawn from [0, 0.1) and game time stands still, so it cannot end.
        Assert.Single(_device.Pulses);
        Assert.Equal(0, calls);

        _sdk.World.World.Time.timeScale = 1f;
        _sdk.World.Step(60);
        Assert.Equal(4, _device.Pulses.Count);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_burst_of_no_pulses_calls_back_at_once(int amount)
    {
        int calls = 0;
        Manager.TriggerBurst(amount, 0.1f, HapticType.MEDIUM, false, () => calls++);
        // The callback came inside the call, before a frame. The steps below check that it does
        // not come again.
        Assert.Equal(1, calls);
        Assert.Empty(_device.Pulses);
        _sdk.World.Step(30);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Switching_off_mid_burst_silences_the_rest_but_the_burst_still_completes()
    {
        int calls = 0;
        Manager.TriggerBurst(10, 0.05f, HapticType.MEDIUM, true, () => calls++);
        Assert.Single(_device.Pulses);
        // The burst is not cancelled. Its nine remaining pulses each meet the closed switch, and
        // the callback still comes.
        Manager.Enabled = false;
        _sdk.World.Step(120);
        Assert.Single(_device.Pulses);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void An_unsupported_device_still_waits_out_the_burst_and_calls_back()
    {
        var unsupported = new RecordingHaptics(supported: false);
        Manager.Initialise(unsupported);
        int calls = 0;
        Manager.TriggerBurst(3, 0.1f, HapticType.MEDIUM, false, () => calls++);
        // Without support the burst does not collapse into an immediate callback, so code waiting
        // on it keeps its timing.
        Assert.Equal(0, calls);
        _sdk.World.Step(60);
        Assert.Equal(1, calls);
        Assert.Empty(unsupported.Pulses);
    }

    [Fact]
    public void Bursts_started_together_interleave_and_each_completes()
    {
        var done = new List<string>();
        Manager.TriggerBurst(5, 0.05f, HapticType.LIGHT, false, () => done.Add("light"));
        Manager.TriggerBurst(3, 0.05f, HapticType.HEAVY, false, () => done.Add("heavy"));
        _sdk.World.Step(60);
        Assert.Equal(5, _device.Pulses.Count(p => p.Type == (int)HapticType.LIGHT));
        Assert.Equal(3, _device.Pulses.Count(p => p.Type == (int)HapticType.HEAVY));
        // Random gaps decide which burst ends first, so the names are sorted. Exactly two entries
        // also means neither called back twice.
        Assert.Equal(["heavy", "light"], done.Order());
    }
}
