/*
 * Draws pseudo-random numbers, points, rotations, colours and list orders from four 32-bit words
 * of state. SetSeed fills those words, and every draw ends in NextUInt, which returns one output
 * and advances them. A float takes one step, a double two, and the rejection loops a varying
 * number. Results therefore depend on the seed and on the draws made before, so adding or
 * reordering a draw shifts the later ones.
 */
using System.Diagnostics;
using System.Numerics;

namespace Bellows;

// The game's random source: xoshiro128** seeded through splitmix64, so a seed gives the same
// sequence on every runtime and platform. Not thread-safe; Shared belongs to the main loop.
public sealed class GameRandom
{
    private static long s_seedCounter;

    /// <summary>
    /// Never all zero together: SetSeed rules that out, and the step in NextUInt is reversible, so
    /// it cannot get there from another state.
    /// </summary>
    private uint _s0;
    private uint _s1;
    private uint _s2;
    private uint _s3;

    public GameRandom(int seed)
    {
        SetSeed(seed);
    }

    public GameRandom()
    {
        // The counter keeps two generators created in the same tick apart.
        long mixed = Stopwatch.GetTimestamp() ^ (Interlocked.Increment(ref s_seedCounter) * unchecked((long)0x9E3779B97F4A7C15));
        // Folds the high half into the low one, so the cast to int keeps the influence of all 64
        // bits.
        SetSeed((int)(mixed ^ (mixed >> 32)));
    }

    public static GameRandom Shared { get; } = new();

    /// <summary>
    /// Reseeds the shared instance in place, so references already held follow the new sequence.
    /// </summary>
    public static void InitState(int seed) => Shared.SetSeed(seed);

    internal void SetSeed(int seed)
    {
        ulong sm = unchecked((ulong)(uint)seed);
        ulong a = SplitMix64(ref sm);
        ulong b = SplitMix64(ref sm);
        _s0 = (uint)a;
        _s1 = (uint)(a >> 32);
        _s2 = (uint)b;
        _s3 = (uint)(b >> 32);
        if ((_s0 | _s1 | _s2 | _s3) == 0)
        {
            // The all-zero state is a fixed point of the generator.
            _s0 = 1;
        }
    }

    private static ulong SplitMix64(ref ulong state)
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        // Taken before _s1 changes; the xors below partly read words already updated, so their
        // order is part of the sequence.
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    // Inclusive of both 0 and 1.
    public float value => (NextUInt() >> 8) * (1f / 16777215f);

    // [0, 1) with the full 53 bits of a double.
    public double NextDouble()
    {
        // 27 high bits and 26 more make a 53-bit integer; the largest, 2^53 - 1, still divides to
        // just under 1.
        ulong hi = NextUInt() >> 5;
        ulong lo = NextUInt() >> 6;
        return (hi * 67108864UL + lo) * (1.0 / 9007199254740992.0);
    }

    public float Range(float minInclusive, float maxInclusive) => minInclusive + (maxInclusive - minInclusive) * value;

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            // An empty or reversed range draws nothing, so the state does not advance.
            return minInclusive;
        }

        // Widened first because the full int range spans 4294967295, which fits uint but overflows
        // int.
        uint span = (uint)((long)maxExclusive - minInclusive);

        // Multiply-shift with rejection of the short tail, so every value is equally likely.
        ulong m = (ulong)NextUInt() * span;
        uint low = (uint)m;
        if (low < span)
        {
            // This is 2^32 mod span. For a span of 6 it is 4, so low values 0 to 3 are redrawn and
            // the remaining 4294967292 split evenly by six. It is always below span, so the outer
            // test usually spares the division.
            uint threshold = (0u - span) % span;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }

        return (int)(minInclusive + (long)(m >> 32));
    }

    public Vector3 insideUnitSphere
    {
        get
        {
            // Points in the cube's corners are redrawn, not scaled inward, which keeps the density
            // even; about 52% of tries pass.
            while (true)
            {
                var p = new Vector3(SignedUnit(), SignedUnit(), SignedUnit());
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }

    public Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(SignedUnit(), SignedUnit());
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }

    public Vector3 onUnitSphere
    {
        get
        {
            // Uniform height and uniform longitude give a uniform point on the sphere (Archimedes).
            double z = 2.0 * NextDouble() - 1.0;
            double phi = 2.0 * Math.PI * NextDouble();
            double r = Math.Sqrt(1.0 - z * z);
            return new Vector3((float)(r * Math.Cos(phi)), (float)(r * Math.Sin(phi)), (float)z);
        }
    }

    public Quaternion rotation
    {
        get
        {
            // Uniform over SO(3): three uniforms mapped onto the unit 4-sphere.
            double u1 = NextDouble();
            double u2 = 2.0 * Math.PI * NextDouble();
            double u3 = 2.0 * Math.PI * NextDouble();
            double a = Math.Sqrt(1.0 - u1);
            double b = Math.Sqrt(u1);
            return Quaternion.Normalize(new Quaternion(
                (float)(a * Math.Sin(u2)),
                (float)(a * Math.Cos(u2)),
                (float)(b * Math.Sin(u3)),
                (float)(b * Math.Cos(u3))));
        }
    }

    public Color ColorHSV(
        float hueMin = 0f, float hueMax = 1f,
        float saturationMin = 0f, float saturationMax = 1f,
        float valueMin = 0f, float valueMax = 1f,
        float alphaMin = 1f, float alphaMax = 1f)
    {
        // Hue, saturation, value and alpha each take one draw in this order, even when their
        // minimum equals their maximum.
        float h = Maths.LerpUnclamped(hueMin, hueMax, value);
        float s = Maths.LerpUnclamped(saturationMin, saturationMax, value);
        float v = Maths.LerpUnclamped(valueMin, valueMax, value);
        Color c = Color.HSVToRGB(h, s, v, true);
        c.a = Maths.LerpUnclamped(alphaMin, alphaMax, value);
        return c;
    }

    public void Shuffle<T>(IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        for (int i = list.Count - 1; i > 0; i--)
        {
            // The bound i + 1 lets an item stay in place; without it some orders could never
            // occur.
            int j = Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    private float SignedUnit() => (float)(NextDouble() * 2.0 - 1.0);
}
