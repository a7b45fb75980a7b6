/*
 * Checks the Android haptics back end against a fake bridge, and then which back end
 * HapticsManager.Initialise chooses. The first tests build HapticsAndroid directly and read what
 * the fake recorded. The later ones work in a TestWorld, where the bridge must be registered as a
 * service before Initialise, because the back end is chosen in that call. ThrowingBridge stands
 * for a device on which that choice fails.
 */
using Bellows.Testing;
using VexaHaptics.Haptics;
using static VexaHaptics.Haptics.HapticsManager;

namespace Ironmere.Tests.Haptics;

public sealed class HapticsAndroidTests
{
    /// <summary>
    /// The limit itself counts as supported: 1024 passes and 1023, one megabyte less, does not.
    /// </summary>
    [Theory]
    [InlineData(1024, true)]
    [InlineData(1023, false)]
    [InlineData(512, false)]
    [InlineData(6144, true)]
    public void Devices_of_1024_MB_and_more_are_supported(int memory, bool supported)
    {
        var android = new HapticsAndroid(new FakeAndroidBridge { SystemMemoryMegabytes = memory });
        Assert.Equal(supported, android.IsSupported());
    }

    [Fact]
    public void It_reads_the_virtual_key_constant_once_and_every_kind_gives_that_feedback_on_the_player_view()
    {
        var bridge = new FakeAndroidBridge();
        var android = new HapticsAndroid(bridge);
        // Nothing has been triggered yet, so the read comes from the constructor. The fake answers
        // -1 for other names, so the key equals 1 only when both names match.
        Assert.Equal([("android.view.HapticFeedbackConstants", "VIRTUAL_KEY")], bridge.FieldsRead);
        Assert.Equal(FakeAndroidBridge.VirtualKey, android.HapticFeedbackConstantsKey);

        foreach (var type in Enum.GetValues<HapticType>()) android.Trigger((int)type);

        Assert.Equal(Enum.GetValues<HapticType>().Length, bridge.Feedback.Count);
        Assert.All(bridge.Feedback, f =>
        {
            Assert.Same(bridge.View, f.View);
            Assert.Equal(FakeAndroidBridge.VirtualKey, f.Constant);
        });
        // Still the one read from construction: Trigger works from the kept key.
        Assert.Single(bridge.FieldsRead);
    }

    [Fact]
    public void Without_a_player_view_a_pulse_does_nothing()
    {
        // Memory stays at the fake's 4096, so the missing view, not missing support, is what stops
        // the pulse.
        var bridge = new FakeAndroidBridge { View = null };
        new HapticsAndroid(bridge).Trigger((int)HapticType.HEAVY);
        Assert.Empty(bridge.Feedback);
    }

    [Fact]
    public void The_manager_picks_the_Android_back_end_where_the_world_has_the_bridge_and_the_desktop_one_otherwise()
    {
        using var world = new TestWorld();
        var desktop = world.Create<HapticsManager>();
        desktop.Initialise();
        Assert.IsType<HapticsDesktop>(desktop.BackEnd);
        Assert.True(desktop.Supported);

        var bridge = new FakeAndroidBridge { SystemMemoryMegabytes = 1023 };
        // Asking with a factory puts the bridge into the world. The desktop manager was
        // initialised before this and so found none.
        world.World.GetService<IAndroidHapticsBridge>(_ => bridge);
        var android = world.Create<HapticsManager>();
        android.Initialise();
        Assert.IsType<HapticsAndroid>(android.BackEnd);
        // Fixed when the back end is chosen.
        Assert.False(android.Supported);
        // 2048 would pass the limit if memory were read again, so the false below shows that the
        // first answer is kept.
        bridge.SystemMemoryMegabytes = 2048;
        Assert.False(android.Supported);
        android.Trigger(HapticType.HEAVY);
        Assert.Empty(bridge.Feedback);
    }

    [Fact]
    public void A_bridge_that_fails_at_start_leaves_the_device_without_pulses_and_says_why()
    {
        using var world = new TestWorld();
        world.World.GetService<IAndroidHapticsBridge>(_ => new ThrowingBridge());
        var manager = world.Create<HapticsManager>();
        manager.Initialise();
        // The exception does not leave Initialise. BackEnd stays null, and Trigger has to cope
        // with that.
        Assert.Null(manager.BackEnd);
        Assert.False(manager.Supported);
        manager.Trigger(HapticType.HEAVY);
        Assert.Contains(world.LogCapture.Entries, e => e.Message.Contains("Haptics are off", StringComparison.Ordinal));
    }

    private sealed class ThrowingBridge : IAndroidHapticsBridge
    {
        /// <summary>
        /// Above the memory limit, so only the failing constant read can turn haptics off.
        /// </summary>
        public int SystemMemoryMegabytes => 4096;

        public int GetStaticIntField(string className, string fieldName) => throw new InvalidOperationException("no such class");

        public object? GetPlayerView() => null;

        public void PerformHapticFeedback(object view, int feedbackConstant) => throw new InvalidOperationException();
    }
}
