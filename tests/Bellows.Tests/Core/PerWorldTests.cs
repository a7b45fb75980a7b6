/*
 * Checks that a PerWorld value belongs to the running world although its holder is static. The
 * tests write a value, start or end a world, then read again to see the default or the factory's
 * result.
 */
using Bellows.Testing;

namespace Bellows.Tests;

public sealed class PerWorldTests
{
    private static readonly PerWorld<int> s_count = new();
    private static readonly PerWorld<Action?> s_listeners = new();
    private static readonly PerWorld<List<string>> s_names = new(() => ["made"]);

    [Fact]
    public void Each_world_starts_fresh_and_between_worlds_is_a_stretch_of_its_own()
    {
        int heard = 0;
        using (new TestWorld())
        {
            s_count.Value++;
            s_count.Value += 2;
            s_listeners.Value += () => heard++;
            s_names.Value.Add("first world");
            s_listeners.Value?.Invoke();
            Assert.Equal((3, 1), (s_count.Value, heard));
            Assert.Equal(["made", "first world"], s_names.Value);
        }

        // The world has ended: what it held is out of reach.
        Assert.Equal(0, s_count.Value);
        Assert.Null(s_listeners.Value);
        // Written outside any world, so that the checks below can show it reaches neither the next
        // world nor the gap after it, which reads 0 again.
        s_count.Value = 7;
        Assert.Equal(7, s_count.Value);

        using (new TestWorld())
        {
            Assert.Equal(0, s_count.Value);
            Assert.Null(s_listeners.Value);
            Assert.Equal(["made"], s_names.Value);
        }
        Assert.Equal(0, s_count.Value);
    }

    [Fact]
    public void A_holder_made_after_its_world_started_belongs_to_that_world_too()
    {
        using var world = new TestWorld();
        var late = new PerWorld<string>(() => "fresh");
        late.Value = "set";
        Assert.Equal("set", late.Value);
        // The inner world runs the factory for itself and does not see "set".
        using (new TestWorld()) Assert.Equal("fresh", late.Value);
    }
}
