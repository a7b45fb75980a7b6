/*
 * Checks GameRandom for repeatability, bounds and even spread. Fixed seeds make the statistical
 * tests give the same outcome on each run, so a failure there points to a changed generator and
 * not to bad luck. Draws turns a generator into a list of numbers that the seeding tests compare.
 * The spread tests count or average many draws and accept a band around the expected figure.
 */
using System.Numerics;

namespace Bellows.Tests;

public class MathGameRandomTests
{
    /// <summary>
    /// Interleaves six kinds of draw for 50 rounds, 300 numbers in all. Because they share one
    /// state, a kind that starts consuming more or less of it shifts the numbers after it too.
    /// </summary>
    private static List<double> Draws(GameRandom random)
    {
        var list = new List<double>();
        for (int i = 0; i < 50; i++)
        {
            list.Add(random.value);
            list.Add(random.NextDouble());
            list.Add(random.Range(-1000, 1000));
            list.Add(random.Range(-5f, 5f));
            list.Add(random.insideUnitSphere.X);
            list.Add(random.rotation.W);
        }

        return list;
    }

    [Fact]
    public void Same_seed_gives_the_same_sequence_and_different_seeds_differ()
    {
        Assert.Equal(Draws(new GameRandom(42)), Draws(new GameRandom(42)));
        Assert.NotEqual(Draws(new GameRandom(42)), Draws(new GameRandom(43)));
        // A negative seed is accepted and must not collapse onto the sequence of seed 0.
        Assert.NotEqual(Draws(new GameRandom(0)), Draws(new GameRandom(-1)));
    }

    [Fact]
    public void InitState_reseeds_the_shared_instance()
    {
        GameRandom.InitState(7);
        List<double> first = Draws(GameRandom.Shared);
        // The first Draws call has advanced the shared generator, so it must be reseeded before
        // the comparison. The last assertion ties InitState to the constructor: the same seed
        // gives the same sequence either way.
        GameRandom.InitState(7);
        Assert.Equal(first, Draws(GameRandom.Shared));
        Assert.Equal(first, Draws(new GameRandom(7)));
    }

    [Fact]
    public void Sequence_is_pinned_so_saved_seeds_keep_their_meaning()
    {
        var random = new GameRandom(12345);
        int[] draws = Enumerable.Range(0, 8).Select(_ => random.Range(0, 1000)).ToArray();
        // Any change to seeding, to the generator step or to how Range maps bits to integers
        // alters these numbers, and with them the results of seeds already stored.
        Assert.Equal(new[] { 538, 581, 478, 941, 295, 117, 336, 802 }, draws);
    }

    /// <summary>
    /// The upper bound is exclusive, so (5, 6) can yield just 5. The full int row has a width of
    /// 2^32 - 1, which does not fit in an int, so Range must work it out in a wider or unsigned
    /// type.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(-3, 4)]
    [InlineData(5, 6)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    public void Range_int_stays_in_bounds_and_reaches_both_ends(int min, int max)
    {
        var random = new GameRandom(99);
        var seen = new HashSet<int>();
        for (int i = 0; i < 20000; i++)
        {
            int v = random.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }

        // The cast to long matters: in int arithmetic the full-range row would wrap to -1, pass
        // this test and expect -1 distinct values. Narrow ranges must show each possible value.
        if ((long)max - min <= 16)
        {
            Assert.Equal(max - min, seen.Count);
        }
    }

    /// <summary>
    /// Equal or reversed bounds return min instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 3)]
    public void Range_int_with_empty_range_returns_min(int min, int max)
    {
        Assert.Equal(min, new GameRandom(1).Range(min, max));
    }

    [Fact]
    public void Range_int_is_roughly_uniform()
    {
        var random = new GameRandom(2024);
        var counts = new int[10];
        for (int i = 0; i < 100000; i++)
        {
            counts[random.Range(0, 10)]++;
        }

        // Each bucket expects 10000 hits with a standard deviation near 95, so a band of 500
        // either way leaves wide room for chance.
        Assert.All(counts, c => Assert.InRange(c, 9500, 10500));
    }

    [Fact]
    public void Float_draws_stay_in_their_ranges()
    {
        var random = new GameRandom(5);
        float lo = float.MaxValue, hi = float.MinValue;
        double sum = 0;
        for (int i = 0; i < 20000; i++)
        {
            float v = random.value;
            Assert.InRange(v, 0f, 1f);
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
            sum += v;

            Assert.InRange(random.Range(-2f, 3f), -2f, 3f);
            // The bound is the largest double below 1, so NextDouble excludes 1, whereas value is
            // allowed to reach it.
            Assert.InRange(random.NextDouble(), 0.0, 0.9999999999999999);
        }

        // About 20 of the 20000 draws should fall below 0.001 and as many above 0.999, which shows
        // that the range is used up to its ends.
        Assert.True(lo < 0.001f && hi > 0.999f);
        Assert.InRange(sum / 20000, 0.49, 0.51);
    }

    [Fact]
    public void Geometric_draws_have_the_right_shape()
    {
        var random = new GameRandom(11);
        Vector3 meanSphere = Vector3.Zero;
        for (int i = 0; i < 5000; i++)
        {
            Assert.True(random.insideUnitSphere.LengthSquared() <= 1f);
            Assert.True(random.insideUnitCircle.LengthSquared() <= 1f);

            Vector3 on = random.onUnitSphere;
            MathAssert.Near(1f, on.Length(), 1e-5f);
            meanSphere += on;

            MathAssert.Unit(random.rotation);
        }

        // A biased generator would pull the mean off the centre.
        Assert.True((meanSphere / 5000f).Length() < 0.05f);
    }

    [Fact]
    public void Random_rotations_spread_over_all_directions()
    {
        var random = new GameRandom(3);
        Vector3 mean = Vector3.Zero;
        for (int i = 0; i < 5000; i++)
        {
            // Turns one fixed axis by each rotation. Evenly spread directions cancel out, leaving
            // a mean length of roughly 1/sqrt(5000) = 0.014, well under the limit.
            mean += Quat.Forward(random.rotation);
        }

        Assert.True((mean / 5000f).Length() < 0.05f);
    }

    [Fact]
    public void ColorHSV_respects_its_ranges()
    {
        var random = new GameRandom(8);
        for (int i = 0; i < 1000; i++)
        {
            // The arguments are min and max pairs for hue, saturation, value and alpha. The first
            // three get slack because they pass through RGB and back; alpha is not converted, so
            // it gets none.
            Color c = random.ColorHSV(0.5f, 0.6f, 0.2f, 0.4f, 0.7f, 0.8f, 0.1f, 0.3f);
            Color.RGBToHSV(c, out float h, out float s, out float v);
            Assert.InRange(h, 0.5f - 1e-4f, 0.6f + 1e-4f);
            Assert.InRange(s, 0.2f - 1e-4f, 0.4f + 1e-4f);
            Assert.InRange(v, 0.7f - 1e-4f, 0.8f + 1e-4f);
            Assert.InRange(c.a, 0.1f, 0.3f);
        }

        // Without an alpha range the colour is opaque.
        Assert.Equal(1f, random.ColorHSV(0f, 1f, 0f, 1f, 0f, 1f).a);
    }

    [Fact]
    public void Shuffle_permutes_deterministically()
    {
        // Builds a fresh list and generator per call, so two results differ only through the seed.
        List<int> Shuffled(int seed)
        {
            var list = Enumerable.Range(0, 52).ToList();
            new GameRandom(seed).Shuffle(list);
            return list;
        }

        List<int> a = Shuffled(17);
        // Sorting must give back 0 to 51, which proves that no item was lost or duplicated.
        Assert.Equal(Enumerable.Range(0, 52), a.Order());
        Assert.NotEqual(Enumerable.Range(0, 52), a);
        Assert.Equal(a, Shuffled(17));
        Assert.NotEqual(a, Shuffled(18));
    }

    [Fact]
    public void Shuffle_hits_every_ordering_of_three()
    {
        var random = new GameRandom(4);
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 6000; i++)
        {
            var list = new[] { 'a', 'b', 'c' };
            random.Shuffle(list);
            string key = new(list);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        Assert.Equal(6, counts.Count);
        // Six orderings over 6000 shuffles expect 1000 each, with a standard deviation near 29.
        Assert.All(counts.Values, c => Assert.InRange(c, 850, 1150));
    }
}
