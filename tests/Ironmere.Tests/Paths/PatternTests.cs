/*
 * Checks PatternMovement on its own, through Play and its callback, and Pattern, which runs the
 * movements on its object one after another. Movement and Sequence build them in code and write
 * the private authored fields by reflection before the world is stepped. Time steps are mostly
 * fractions exact in binary, such as 0.25, so the ends of cycles fall on known frames. The world's
 * captured log serves to count errors.
 */
using System.Numerics;
using System.Reflection;
using Bellows;
using Bellows.Animation;
using Bellows.Testing;
using VexaGameplay;
using Xunit;
using TYPE = VexaGameplay.PatternMovement.TYPE;

namespace Ironmere.Tests.Paths;

/// <summary>Pattern movements and their sequences against a stepped clock.</summary>
public sealed class PatternTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A straight curve makes progress equal to the elapsed share of the duration, so positions can
    /// be worked out by hand.
    /// </summary>
    private static AnimationCurve Linear => AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Authored fields are private; a test writes them as the content loader would.</summary>
    private static T Set<T>(T component, string field, object? value) where T : class
    {
        // Looks on T itself for a private instance field. A field name that doesn't exist gives
        // null, and the next line throws, so renaming a field in the component breaks these tests
        // at run time and not at compile time.
        var f = typeof(T).GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!;
        f.SetValue(component, value);
        return component;
    }

    private static PatternMovement Movement(GameObject go, TYPE type, Vector3 from, Vector3 to, float duration, AnimationCurve? curve = null)
    {
        var m = go.AddComponent<PatternMovement>();
        Set(m, "m_type", type);
        Set(m, "m_initial", from);
        Set(m, "m_end", to);
        Set(m, "m_duration", duration);
        Set(m, "m_curve", curve ?? Linear);
        return m;
    }

    [Fact]
    public void Position_under_a_doubled_parent_moves_two_world_units_and_a_flat_parent_stays_finite()
    {
        var parent = _world.Create("Parent").transform;
        parent.localScale = new Vector3(2f, 2f, 2f);
        var go = new GameObject("Mover");
        go.transform.SetParent(parent, false);
        var m = Movement(go, TYPE.POSITION, Vector3.Zero, new Vector3(0f, 2f, 0f), 1f);
        m.Play(null);
        _world.Step(70);
        // The end is 2 world units up; under a parent scaled by 2 that is 1 local unit.
        Assert.Equal(1f, go.transform.localPosition.Y, 4);
        Assert.Equal(2f, go.transform.position.Y, 4);

        // Turning world units into local ones would divide by this zero scale.
        parent.localScale = new Vector3(0f, 0f, 0f);
        m.Play(null);
        _world.Step(10);
        Assert.True(float.IsFinite(go.transform.localPosition.Y));
    }

    /// <summary>
    /// Loops are extra cycles: 2 loops make 3 cycles of 40 frames each, and 0 loops make one.
    /// </summary>
    [Theory]
    [InlineData(2, true, 3)]
    [InlineData(0, false, 1)]
    public void Loops_play_extra_cycles_and_call_back_once(int loops, bool pingpong, int cycles)
    {
        var go = new GameObject("Mover");
        var m = Movement(go, TYPE.POSITION, Vector3.Zero, new Vector3(1f, 0f, 0f), 1f);
        Set(m, "m_loops", loops);
        Set(m, "m_pingpong", pingpong);
        int calls = 0, calledAt = -1;
        // Entry i is the position after i + 1 frames. Entry 60 is thus at 1.525 s, just over
        // halfway through the second cycle, and about 0.475 when that cycle runs backwards.
        var xs = new List<float>();
        m.Play(_ => calls++);
        // 160 frames last one cycle longer than the longest case, so a second callback would be
        // noticed.
        for (int i = 0; i < 4 * 40; i++)
        {
            _world.Step(1, 0.025f);
            xs.Add(go.transform.localPosition.X);
            if (calls == 1 && calledAt < 0) calledAt = i + 1;
        }
        Assert.Equal(1, calls);
        // One frame either way allows for rounding when 0.025 is added up.
        Assert.InRange(calledAt, cycles * 40 - 1, cycles * 40 + 1);
        Assert.Equal(1f, xs[^1], 4);
        Assert.False(m.IsActive);
        // The middle cycle of a ping-pong runs from the end back to the start.
        if (pingpong) Assert.True(xs[60] < 0.6f && xs[60] > 0.4f && xs[50] > xs[70], $"{xs[50]} {xs[60]} {xs[70]}");
    }

    [Fact]
    public void A_negative_loop_count_never_finishes()
    {
        var go = new GameObject("Mover");
        var m = Movement(go, TYPE.SCALE, Vector3.One, new Vector3(2f, 2f, 2f), 0.1f);
        Set(m, "m_loops", -1);
        int calls = 0;
        m.Play(_ => calls++);
        // Far more time than the 0.1 s cycle needs, so many cycles go by without a callback.
        _world.Step(600);
        Assert.True(m.IsActive);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_cycle_with_an_initial_time_starts_there_wraps_and_ends_there()
    {
        var go = new GameObject("Mover");
        var m = Movement(go, TYPE.POSITION, Vector3.Zero, new Vector3(1f, 0f, 0f), 1f);
        Set(m, "m_initialTime", 0.25f);
        float? overshoot = null;
        var xs = new List<float>();
        m.Play(o => overshoot = o);
        for (int i = 0; i < 4; i++)
        {
            _world.Step(1, 0.25f);
            xs.Add(go.transform.localPosition.X);
        }
        // The start at 0.25 doesn't shorten the cycle: it still takes 1 s. After three steps it
        // stands at 1, and the fourth wraps round to 0.25, where it ends with nothing left over.
        Assert.Equal(new[] { 0.5f, 0.75f, 1f, 0.25f }, xs);
        Assert.Equal(0f, overshoot!.Value, 5);
    }

    /// <summary>
    /// Builds the steps as delays, which take time but move nothing, and adds them before the
    /// Pattern. The list comes back empty for the test to fill.
    /// </summary>
    private (Pattern Pattern, List<string> Order) Sequence(bool pingpong, float timeOffset, params (string Name, float Duration)[] steps)
    {
        var go = new GameObject("Sequence");
        var order = new List<string>();
        foreach (var (name, duration) in steps)
        {
            var m = Movement(go, TYPE.DELAY, Vector3.Zero, Vector3.Zero, duration);
            m.name = name;
        }
        var pattern = go.AddComponent<Pattern>();
        Set(pattern, "m_pingpong", pingpong);
        Set(pattern, "m_timeOffset", timeOffset);
        return (pattern, order);
    }

    private static string Running(Pattern pattern) => pattern.GetComponents<PatternMovement>().First(m => m.IsActive).name;

    [Fact]
    public void Ping_pong_plays_the_end_steps_twice_in_a_row()
    {
        var (pattern, order) = Sequence(true, 0f, ("A", 1f), ("B", 1f), ("C", 1f));
        (int, bool) last = (-1, false);
        // Ten seconds in quarter-second frames, enough for ten steps of 1 s.
        for (int i = 0; i < 40; i++)
        {
            _world.Step(1, 0.25f);
            // The direction is compared as well as the index, because the second C in a row
            // differs from the first only in running backwards.
            var now = (pattern.Current, pattern.IsRunningBackwards);
            if (now != last) order.Add("ABC"[pattern.Current].ToString());
            last = now;
        }
        Assert.Equal(["A", "B", "C", "C", "B", "A", "A", "B", "C", "C"], order.Take(10));
    }

    [Fact]
    public void A_time_offset_skips_whole_steps_and_overshoot_carries_into_the_next_step()
    {
        var go = new GameObject("Mover");
        Movement(go, TYPE.DELAY, Vector3.Zero, Vector3.Zero, 1f);
        Movement(go, TYPE.POSITION, Vector3.Zero, new Vector3(2f, 0f, 0f), 2f);
        var pattern = go.AddComponent<Pattern>();
        Set(pattern, "m_timeOffset", 1.5f);
        _world.Step(1, 0.25f);
        // 0.5 s into the 2 s step, plus the frame's own 0.25 s.
        Assert.Equal(1, pattern.Current);
        Assert.Equal(0.75f, go.transform.localPosition.X, 4);

        // The second step ends 0.0625 s into a frame: the first starts that far in.
        _world.Step(4, 0.25f);
        // The 2 s step stood at 1.75 s, so this frame takes it to 2.0625 s.
        _world.Step(1, 0.3125f);
        Assert.Equal(0, pattern.Current);
        _world.Step(3, 0.25f);
        Assert.Equal(0, pattern.Current);
        // The first step has run 0.0625 + 0.75 + 0.1875 = 1 s and ends exactly here. Had the
        // overshoot been dropped, it would be at 0.9375 s and still running.
        _world.Step(1, 0.1875f);
        Assert.Equal(1, pattern.Current);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(1e9f)]
    public void Steps_of_no_length_or_absurd_offsets_go_round_at_most_once_a_frame(float offset)
    {
        // Steps of no length end as soon as they start, so without a limit a single frame would go
        // round forever.
        var (pattern, _) = Sequence(true, offset, ("A", 0f), ("B", 0f), ("C", 0f));
        _world.Step(5);
        Assert.InRange(pattern.Current, 0, 2);
        var empty = new GameObject("Empty").AddComponent<Pattern>();
        _world.Step(2);
        // With no movements there is no current step, shown as -1.
        Assert.Equal(-1, empty.Current);
    }

    [Fact]
    public void A_spline_movement_without_a_spline_reports_once_and_moves_nothing()
    {
        var go = new GameObject("Mover");
        var m = Movement(go, TYPE.SPLINE, Vector3.Zero, Vector3.Zero, 1f);
        // Endless loops keep the movement running for all 120 frames, so an error repeated per
        // frame or per cycle would show up in the count.
        Set(m, "m_loops", -1);
        m.Play(null);
        _world.Step(120);
        Assert.Single(_world.LogCapture.Errors);
        Assert.Equal(Vector3.Zero, go.transform.position);
    }

    [Fact]
    public void A_spline_movement_puts_its_object_on_the_world_path_facing_along_it()
    {
        var holder = _world.Create("Holder").transform;
        // The parent is offset by 10 to show that the path is followed in world space: taken as
        // local, x would be 11.75 instead of 1.75.
        holder.position = new Vector3(10f, 0f, 0f);
        var spline = _world.Create<Spline>("Spline");
        spline.Reset();
        spline.transform.position = new Vector3(0f, 0f, 5f);
        var go = new GameObject("Rider");
        go.transform.SetParent(holder, false);
        var m = Movement(go, TYPE.SPLINE, Vector3.Zero, Vector3.Zero, 1f);
        Set(m, "m_spline", spline);
        m.Orientate = true;
        m.Play(null);
        // A quarter of the 1 s ride. The z of 5 comes from the spline's own transform, and the
        // forward axis must point along the path, which runs in +X.
        _world.Step(1, 0.25f);
        Assert.True(Vector3.Distance(new Vector3(1.75f, 0f, 5f), go.transform.position) < 1e-4f, $"{go.transform.position}");
        Assert.True(Vector3.Distance(Vector3.UnitX, go.transform.forward) < 1e-4f, $"{go.transform.forward}");
    }
}
