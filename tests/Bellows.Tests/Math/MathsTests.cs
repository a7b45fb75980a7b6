/*
 * Checks the Maths helpers: wrapping and comparing angles, interpolation, stepping towards a
 * target, smooth damping, rounding, and small vector operations. Most tests are tables of inputs
 * and expected results. The SmoothDamp tests instead run a frame loop, feeding position and the
 * ref velocity back in as a game would, and check rules that must hold at each step. Angles are in
 * degrees, and the tables settle the edge cases, such as half turns, empty ranges and zero-length
 * frames.
 */
using System.Numerics;

namespace Bellows.Tests;

public class MathsTests
{
    /// <summary>
    /// The result lies above -180 and up to 180. A half turn in either direction therefore gives
    /// +180, as does 540, which is one full turn more.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(0f, 270f, -90f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(180f, 0f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(0f, 720f, 0f)]
    [InlineData(-720f, 45f, 45f)]
    [InlineData(1080f, -1f, -1f)]
    public void DeltaAngle_is_shortest_signed_difference(float current, float target, float expected)
    {
        MathAssert.Near(expected, Maths.DeltaAngle(current, target), 1e-3f);
    }

    [Theory]
    [InlineData(5f, 3f, 2f)]
    [InlineData(-1f, 3f, 2f)]
    [InlineData(3f, 3f, 0f)]
    [InlineData(0f, 3f, 0f)]
    [InlineData(-3f, 3f, 0f)]
    [InlineData(7.5f, 2.5f, 0f)]
    [InlineData(-0.5f, 2f, 1.5f)]
    [InlineData(-1e-7f, 360f, 0f)]
    public void Repeat_wraps_into_zero_to_length(float t, float length, float expected)
    {
        float r = Maths.Repeat(t, length);
        MathAssert.Near(expected, r, 1e-5f);
        Assert.InRange(r, 0f, length);
        // The length itself is excluded. For t = -1e-7 and length 360, adding the length rounds to
        // exactly 360 in a float, so Repeat needs to catch that case and return 0.
        Assert.NotEqual(length, r);
    }

    /// <summary>
    /// A reversed range works too: (2.5 - 10) / (0 - 10) = 0.75. When both ends are equal the
    /// result is 0 for any value in the table, which avoids a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    [InlineData(0f, 10f, -5f, 0f)]
    [InlineData(0f, 10f, 15f, 1f)]
    [InlineData(3f, 3f, 3f, 0f)]
    [InlineData(3f, 3f, 10f, 0f)]
    public void InverseLerp_is_clamped_and_safe_on_empty_range(float a, float b, float value, float expected)
    {
        Assert.Equal(expected, Maths.InverseLerp(a, b, value));
    }

    /// <summary>
    /// The pattern repeats after twice the length. With length 2, an input of 2.5 has passed the
    /// top by 0.5 and come back to 1.5; negative input mirrors, so -0.5 gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1.5f, 2f, 1.5f)]
    [InlineData(2.5f, 2f, 1.5f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(-0.5f, 2f, 0.5f)]
    public void PingPong_bounces_between_zero_and_length(float t, float length, float expected)
    {
        MathAssert.Near(expected, Maths.PingPong(t, length), 1e-5f);
    }

    /// <summary>
    /// The result is not wrapped: from 350 the short way to 10 is +20, and half of that gives 360
    /// and not 0.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 90f, 2f, 90f)]
    [InlineData(0f, 90f, -1f, 0f)]
    public void LerpAngle_goes_the_short_way_and_clamps(float a, float b, float t, float expected)
    {
        MathAssert.Near(expected, Maths.LerpAngle(a, b, t), 1e-3f);
    }

    /// <summary>
    /// A step that covers the remaining gap returns the target as given, 10 and not 370. A shorter
    /// step continues from current.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 50f, 10f)]
    [InlineData(10f, 350f, 5f, 5f)]
    public void MoveTowardsAngle_steps_across_the_wrap(float current, float target, float maxDelta, float expected)
    {
        MathAssert.Near(expected, Maths.MoveTowardsAngle(current, target, maxDelta), 1e-3f);
    }

    [Fact]
    public void MoveTowards_never_passes_the_target()
    {
        Assert.Equal(3f, Maths.MoveTowards(0f, 10f, 3f));
        Assert.Equal(10f, Maths.MoveTowards(9f, 10f, 3f));
        Assert.Equal(-3f, Maths.MoveTowards(0f, -10f, 3f));
        // The vector form limits the length of the step, not its components: the distance is 5, so
        // a step of 1 covers a fifth. In the next line the step equals the distance and lands
        // exactly on the target.
        MathAssert.Near(new Vector3(0f, 3f, 4f) * 0.2f, Maths.MoveTowards(Vector3.Zero, new Vector3(0f, 3f, 4f), 1f), 1e-6f);
        Assert.Equal(new Vector3(0f, 3f, 4f), Maths.MoveTowards(Vector3.Zero, new Vector3(0f, 3f, 4f), 5f));
    }

    /// <summary>
    /// The last row has a frame of 0.2, four times its smooth time, to show that coarse steps stay
    /// stable.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0.3f, 1f / 60f)]
    [InlineData(10f, -4f, 0.1f, 1f / 30f)]
    [InlineData(0f, 1f, 1f, 0.25f)]
    [InlineData(0f, 100f, 0.05f, 0.2f)]
    public void SmoothDamp_reaches_a_step_target_without_overshoot(float start, float target, float smoothTime, float dt)
    {
        float x = start;
        float velocity = 0f;
        // Multiplying by the direction of travel lets the same two checks serve rising and falling
        // targets.
        float sign = MathF.Sign(target - start);

        // Simulates about ten smooth times plus ten spare steps, roughly 190 frames for the first
        // row. That is long enough to come within a thousandth of the starting distance.
        for (int i = 0; i < (int)(10f * smoothTime / dt) + 10; i++)
        {
            // The velocity is state that the caller owns; it must be kept from one call to the
            // next for the motion to stay smooth.
            float next = Maths.SmoothDamp(x, target, ref velocity, smoothTime, float.PositiveInfinity, dt);
            Assert.True((next - x) * sign >= 0f, $"step {i} moved backwards: {x} -> {next}");
            Assert.True((target - next) * sign >= 0f, $"step {i} overshot: {next}");
            x = next;
        }

        MathAssert.Near(target, x, MathF.Abs(target - start) * 1e-3f);
    }

    [Fact]
    public void SmoothDamp_respects_max_speed()
    {
        const float maxSpeed = 2f;
        const float dt = 1f / 60f;
        float x = 0f;
        float velocity = 0f;

        for (int i = 0; i < 600; i++)
        {
            float next = Maths.SmoothDamp(x, 100f, ref velocity, 0.5f, maxSpeed, dt);
            // The factor 1.001 leaves room for float rounding. Both the distance moved and the
            // stored velocity must respect the cap, because the velocity feeds the next frame.
            Assert.True(next - x <= maxSpeed * dt * 1.001f, $"step {i} moved {next - x}");
            Assert.True(velocity <= maxSpeed * 1.001f, $"step {i} velocity {velocity}");
            x = next;
        }

        // Ten seconds at the cap, less the short spin-up.
        Assert.InRange(x, 19f, 20f);
    }

    [Fact]
    public void SmoothDamp_snaps_instead_of_passing_the_target_and_ignores_an_empty_frame()
    {
        // Arriving this fast would carry well past 5 within the frame.
        float velocity = 1000f;
        Assert.Equal(5f, Maths.SmoothDamp(0f, 5f, ref velocity, 0.1f, float.PositiveInfinity, 0.1f));
        // Landing on the target also clears the velocity, so the next frame does not start by
        // shooting past it.
        Assert.Equal(0f, velocity);

        velocity = -1000f;
        Assert.Equal(-5f, Maths.SmoothDamp(0f, -5f, ref velocity, 0.1f, float.PositiveInfinity, 0.1f));
        Assert.Equal(0f, velocity);

        // This velocity has length 1000 and points straight at the target, so it repeats the
        // scalar case in vector form.
        var vectorVelocity = new Vector3(0f, 600f, 800f);
        var target = new Vector3(0f, 3f, 4f);
        Assert.Equal(target, Maths.SmoothDamp(Vector3.Zero, target, ref vectorVelocity, 0.1f, float.PositiveInfinity, 0.1f));
        Assert.Equal(Vector3.Zero, vectorVelocity);

        // With a frame time of 0 both position and velocity come back untouched; dividing by that
        // time would spoil the velocity.
        velocity = 3f;
        Assert.Equal(1f, Maths.SmoothDamp(1f, 5f, ref velocity, 0.1f, float.PositiveInfinity, 0f));
        Assert.Equal(3f, velocity);
    }

    [Fact]
    public void SmoothDamp_vector_follows_a_straight_line_without_overshoot()
    {
        var target = new Vector3(3f, -4f, 12f);
        Vector3 x = Vector3.Zero;
        Vector3 velocity = Vector3.Zero;
        Vector3 dir = Vector3.Normalize(target);

        for (int i = 0; i < 300; i++)
        {
            x = Maths.SmoothDamp(x, target, ref velocity, 0.2f, 30f, 1f / 60f);
            // The dot product is the signed distance still to go along the line, so a negative
            // value means overshoot. The cross product below gives the distance from the line, as
            // dir has unit length.
            Assert.True(Vector3.Dot(target - x, dir) >= -1e-5f, $"step {i} overshot: {x}");
            MathAssert.Near(0f, Vector3.Cross(x, dir).Length(), 1e-4f);
        }

        MathAssert.Near(target, x, 1e-3f);
    }

    /// <summary>
    /// The diagonal target tells the two kinds of cap apart: limiting each axis separately would
    /// allow a step of sqrt(2)/60, which breaks the bound of 1/60.
    /// </summary>
    [Fact]
    public void SmoothDamp_vector_caps_speed_by_magnitude()
    {
        Vector3 x = Vector3.Zero;
        Vector3 velocity = Vector3.Zero;
        for (int i = 0; i < 120; i++)
        {
            Vector3 next = Maths.SmoothDamp(x, new Vector3(100f, 100f, 0f), ref velocity, 0.3f, 1f, 1f / 60f);
            Assert.True(Vector3.Distance(next, x) <= (1f / 60f) * 1.001f);
            x = next;
        }
    }

    [Fact]
    public void SmoothDampAngle_crosses_the_wrap_instead_of_going_round()
    {
        float angle = 350f;
        float velocity = 0f;
        for (int i = 0; i < 200; i++)
        {
            float next = Maths.SmoothDampAngle(angle, 10f, ref velocity, 0.2f, float.PositiveInfinity, 1f / 60f);
            Assert.True(next >= angle, $"turned the long way at step {i}");
            angle = next;
        }

        // The angle is not wrapped on the way, so it settles at 10 + 360 = 370.
        MathAssert.Near(370f, angle, 0.05f);
    }

    /// <summary>
    /// The tolerance scales with the size of the inputs: 0.5 is negligible beside a million, yet
    /// 1e-7 differs from 0. Checking both argument orders makes the comparison symmetric.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(1e6f, 1e6f + 0.5f, true)]
    [InlineData(0f, 1e-7f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(-1f, 1f, false)]
    public void Approximately_uses_a_relative_tolerance(float a, float b, bool expected)
    {
        Assert.Equal(expected, Maths.Approximately(a, b));
        Assert.Equal(expected, Maths.Approximately(b, a));
    }

    /// <summary>
    /// A half goes to the even neighbour, so 1.5 and 2.5 both give 2. RoundToInt must follow the
    /// same rule.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 2f)]
    [InlineData(2.5f, 2f)]
    [InlineData(-1.5f, -2f)]
    [InlineData(-2.5f, -2f)]
    [InlineData(2.4f, 2f)]
    [InlineData(2.6f, 3f)]
    public void Rounding_goes_to_even_on_halves(float value, float expected)
    {
        Assert.Equal(expected, Maths.RoundToEven(value));
        Assert.Equal((int)expected, Maths.RoundToInt(value));
    }

    /// <summary>
    /// Floor goes towards minus infinity, so -1.2 gives -2, where a plain cast to int would give
    /// -1.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 1, 2)]
    [InlineData(-1.2f, -2, -1)]
    [InlineData(3f, 3, 3)]
    public void Floor_and_ceil_to_int(float value, int floor, int ceil)
    {
        Assert.Equal(floor, Maths.FloorToInt(value));
        Assert.Equal(ceil, Maths.CeilToInt(value));
    }

    /// <summary>
    /// Unlike MathF.Sign, which returns 0 for zero, this gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(5f, 1f)]
    [InlineData(-0.001f, -1f)]
    public void Sign_treats_zero_as_positive(float value, float expected)
    {
        Assert.Equal(expected, Maths.Sign(value));
    }

    /// <summary>
    /// The sign follows the right-hand rule about the axis: X to Y about +Z is positive and the
    /// reverse is negative. Opposite vectors give +180. Lengths are ignored, so (2, 0.002) lies
    /// 0.001 radians, or 0.0573 degrees, from X.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 90f, 90f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f, 90f, -90f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f, 180f, 180f)]
    [InlineData(1f, 0f, 0f, 2f, 0.002f, 0f, 0.0573f, 0.0573f)]
    [InlineData(1f, 0f, 0f, 1f, 1f, 0f, 45f, 45f)]
    public void Angle_and_SignedAngle_about_z(float ax, float ay, float az, float bx, float by, float bz, float angle, float signed)
    {
        var a = new Vector3(ax, ay, az);
        var b = new Vector3(bx, by, bz);
        MathAssert.Near(angle, Maths.Angle(a, b), 1e-3f);
        MathAssert.Near(signed, Maths.SignedAngle(a, b, Vector3.UnitZ), 1e-3f);
    }

    [Fact]
    public void Vector_helpers()
    {
        // The normal has length 2, so the projection must divide by its squared length: 7 * 2 / 4
        // = 3.5 times the normal removes the full 7. A zero normal, in the next line, leaves the
        // vector as it is.
        MathAssert.Near(new Vector3(3f, 0f, 4f), Maths.ProjectOnPlane(new Vector3(3f, 7f, 4f), new Vector3(0f, 2f, 0f)), 1e-5f);
        Assert.Equal(new Vector3(1f, 2f, 3f), Maths.ProjectOnPlane(new Vector3(1f, 2f, 3f), Vector3.Zero));
        MathAssert.Near(new Vector3(0f, 0.6f, 0.8f), Maths.ClampMagnitude(new Vector3(0f, 3f, 4f), 1f), 1e-6f);
        // A vector already shorter than the limit comes back unchanged and is not stretched to it.
        Assert.Equal(new Vector3(0f, 0.3f, 0.4f), Maths.ClampMagnitude(new Vector3(0f, 0.3f, 0.4f), 1f));
        Assert.True(Maths.Approximately(Vector3.One, Vector3.One + new Vector3(1e-6f)));
        Assert.False(Maths.Approximately(Vector3.One, Vector3.One + new Vector3(1e-4f, 0f, 0f)));
    }

    [Fact]
    public void Clamps_and_lerps()
    {
        Assert.Equal(2f, Maths.Clamp(5f, -1f, 2f));
        Assert.Equal(-1, Maths.Clamp(-7, -1, 2));
        Assert.Equal(1f, Maths.Clamp01(1.5f));
        // Lerp treats t = 2 as 1, while LerpUnclamped carries on to 20.
        Assert.Equal(10f, Maths.Lerp(0f, 10f, 2f));
        Assert.Equal(20f, Maths.LerpUnclamped(0f, 10f, 2f));
    }
}
