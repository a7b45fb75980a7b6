/*
 * Checks MathHelper's scalar, angle, vector, circle, nearest-point and colour functions against
 * values worked out by hand. Most tests call a static function and compare its result directly.
 * MoveInCircle and GetClosest over transforms need a TestWorld first, one for its frame time and
 * the other for its objects. Where trigonometry or colour conversion brings rounding, the asserts
 * allow a number of decimals or a widened range.
 */
using System.Numerics;
using Bellows;
using Bellows.Testing;
using Xunit;

namespace Ironmere.Tests.Motion;

public class MathHelperTests
{
    [Fact]
    public void Mapping_and_interpolation()
    {
        Assert.Equal(50f, MathHelper.MapFloatUnclamped(5f, 0f, 10f, 0f, 100f));
        Assert.Equal(100f, MathHelper.MapFloatClamped(15f, 0f, 10f, 0f, 100f));
        // The output range runs downwards here: -5 is held at the input's low end, 0, which maps
        // to 100.
        Assert.Equal(100f, MathHelper.MapFloatClamped(-5f, 0f, 10f, 100f, 0f));
        // Outside the two keys the nearer key's value is held: time 15 gives the value at 10, and
        // -5 gives the value at 0.
        Assert.Equal(1f, MathHelper.KeyInterpolate(15f, 0f, 10f, 0f, 1f));
        Assert.Equal(0f, MathHelper.KeyInterpolate(-5f, 0f, 10f, 0f, 1f));
        // Half of the way from 5 to 10: 5 + 0.5 * 5 = 7.5.
        Assert.Equal(7.5f, MathHelper.Remap(0.5f, 0f, 1f, 5f, 10f));
    }

    /// <summary>
    /// The expected column is read only for counts below 41. The rows with 64 and 41 overflow a
    /// long, so for them the wrapped product of the loop decides.
    /// </summary>
    [Theory]
    [InlineData(2L, 10UL, 1024L)]
    [InlineData(7L, 0UL, 1L)]
    [InlineData(-3L, 3UL, -27L)]
    [InlineData(2L, 64UL, 0L)]
    [InlineData(3L, 41UL, 0L)]
    public void LongPower_wraps_like_repeated_multiplication(long a, ulong n, long expected)
    {
        long slow = 1;
        for (ulong i = 0; i < n; i++) slow = unchecked(slow * a);
        Assert.Equal(slow, MathHelper.LongPower(a, n));
        if (n < 41) Assert.Equal(expected, MathHelper.LongPower(a, n));
    }

    /// <summary>
    /// The count is even, so -1 comes back as 1. Multiplying once per count would take about 1.8e19
    /// rounds, so this finishes only if the method needs far fewer steps.
    /// </summary>
    [Fact]
    public void LongPower_of_a_huge_count_returns_at_once()
        => Assert.Equal(1L, MathHelper.LongPower(-1, ulong.MaxValue - 1));

    /// <summary>
    /// The angle is measured from the first point to the second, in degrees: straight down is -90,
    /// straight left is +180, and two equal points give 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, -1f, -90f)]
    [InlineData(0f, 0f, -1f, 0f, 180f)]
    [InlineData(1f, 1f, 2f, 2f, 45f)]
    [InlineData(1f, 1f, 1f, 1f, 0f)]
    public void AngleBetween_is_signed_by_the_vertical_direction(float x1, float y1, float x2, float y2, float expected)
        => Assert.Equal(expected, MathHelper.AngleBetween(new Vector2(x1, y1), new Vector2(x2, y2)), 3);

    [Theory]
    [InlineData(-30f, 330f)]
    [InlineData(720f, 0f)]
    [InlineData(45f, 45f)]
    [InlineData(-360f, 0f)]
    public void NormalizeAngle(float angle, float expected) => Assert.Equal(expected, MathHelper.NormalizeAngle(angle));

    /// <summary>
    /// The result stays in the caller's turn: 350 is the same heading as -10, which lies in the
    /// range, so 350 comes back and not -10.
    /// </summary>
    [Theory]
    [InlineData(350f, -10f, 10f, 350f)]
    [InlineData(30f, -10f, 10f, 10f)]
    [InlineData(-30f, -10f, 10f, -10f)]
    [InlineData(5f, -10f, 10f, 5f)]
    public void ClampAngle_works_on_the_nearest_turn(float angle, float min, float max, float expected)
        => Assert.Equal(expected, MathHelper.ClampAngle(angle, min, max));

    /// <summary>
    /// 45 / 90 is exactly half a step and must go up to 90; rounding halves to even, the default of
    /// MathF.Round, would give 0. For 100 with step 45, 2.22 steps become 2, hence 90.
    /// </summary>
    [Theory]
    [InlineData(45f, 90f, 90f)]
    [InlineData(40f, 90f, 0f)]
    [InlineData(100f, 45f, 90f)]
    public void RoundRotation2D_goes_to_the_nearer_step_and_ties_go_up(float z, float precision, float expected)
    {
        var rounded = MathHelper.RoundRotation2D(Quat.Euler(0f, 0f, z), precision);
        Assert.Equal(expected, Quat.ToEuler(rounded).Z, 3);
    }

    [Fact]
    public void Vectors_and_directions()
    {
        // A length of 5 is scaled by 2.5 / 5; the next vector, about 1.41 long, is under the limit
        // and must come back unchanged.
        Assert.Equal(new Vector3(1.5f, 2f, 0f), MathHelper.LimitMagnitude(new Vector3(3f, 4f, 0f), 2.5f));
        Assert.Equal(new Vector3(1f, 1f, 0f), MathHelper.LimitMagnitude(new Vector3(1f, 1f, 0f), 2.5f));
        Assert.Equal(new Vector3(0f, 1f, 0f), MathHelper.DirectionTo(new Vector3(1f, 1f, 1f), new Vector3(1f, 5f, 1f)));
        Assert.Equal(new Vector3(2f, -1f, 0f), MathHelper.PerpendicularVector2D(new Vector3(1f, 2f, 0f)));
        Assert.Equal(new Vector3(-2f, 1f, 0f), MathHelper.PerpendicularVector2D(new Vector3(1f, 2f, 0f), left: false));
        var turned = MathHelper.RotateDirectionByAngle(Vector3.UnitX, 90f);
        Assert.Equal(0f, turned.X, 5);
        // Only the size of Y is checked, so the test leaves the direction of the turn open. This
        // angle is in degrees, while RotateByAngle below takes radians.
        Assert.Equal(1f, MathF.Abs(turned.Y), 5);
        Assert.Equal(new Vector3(1f, 2f, 3f), MathHelper.Abs(new Vector3(-1f, 2f, -3f)));
        // Adding 0f turns a negative zero into a positive one and leaves other values alone.
        Assert.Equal(0f, MathHelper.LookAt2D(Vector3.Zero, new Vector3(0f, -1f, 0f)).Z + 0f, 5);
    }

    [Fact]
    public void Circles()
    {
        Assert.Equal(MathF.PI / 2f, MathHelper.AngleOnCircle(Vector2.Zero, new Vector2(0f, 3f)), 5);
        // The 3D circle lies in the XZ plane: the height of 9 plays no part, and X = -2 with Z = 0
        // is half a turn.
        Assert.Equal(MathF.PI, MathHelper.AngleOnCircle3D(Vector3.Zero, new Vector3(-2f, 9f, 0f)), 5);
        // Angle 0 is one unit along X from the centre, and the centre's height of 7 is dropped to
        // 0.
        var p = MathHelper.PointOnCircle3D(new Vector3(1f, 7f, 1f), 0f);
        Assert.Equal(new Vector3(2f, 0f, 1f), p);
        var r = MathHelper.RotateByAngle(new Vector3(5f, 3f, 0f), MathF.PI / 2f);
        Assert.Equal(0f, r.X, 5);
        Assert.Equal(1f, r.Z, 5);
    }

    [Fact]
    public void MoveInCircle_advances_by_the_scaled_frame_time()
    {
        // The 0.25 s step at 2π radians per second is a quarter turn, so on radius 2 the point
        // goes from angle 0 to (0, 2), or to (0, -2) clockwise.
        using var world = new TestWorld();
        world.Step(1, 0.25f);
        var p = MathHelper.MoveInCircle(Vector3.Zero, 2f, 0f, 2f * MathF.PI, clockWise: false);
        Assert.Equal(0f, p.X, 4);
        Assert.Equal(2f, p.Y, 4);
        var q = MathHelper.MoveInCircle(Vector3.Zero, 2f, 0f, 2f * MathF.PI, clockWise: true);
        Assert.Equal(-2f, q.Y, 4);
    }

    [Fact]
    public void GetClosest_picks_the_first_nearest_strictly_within_reach()
    {
        using var world = new TestWorld();
        var a = world.Create("A").transform;
        var b = world.Create("B").transform;
        var c = world.Create("C").transform;
        a.position = new Vector3(5f, 0f, 0f);
        b.position = new Vector3(2f, 0f, 0f);
        c.position = new Vector3(-2f, 0f, 0f);

        // B and C are both 2 away, and the earlier one in the array wins. With maxDistance 2
        // neither counts, because the distance must be below the limit.
        Assert.Same(b, MathHelper.GetClosest(Vector3.Zero, new[] { a, b, c }));
        Assert.Null(MathHelper.GetClosest(Vector3.Zero, new[] { a, b, c }, maxDistance: 2f));
        Assert.Null(MathHelper.GetClosest(Vector3.Zero, Array.Empty<Transform>()));

        Assert.Equal(new Vector3(1f, 0f, 0f), MathHelper.GetClosest(Vector3.Zero, new[] { new Vector3(3f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(-1f, 0f, 0f) }));
        // A Vector3 cannot be null, so an empty list is reported by negative infinity in all three
        // components.
        Assert.Equal(new Vector3(float.NegativeInfinity), MathHelper.GetClosest(Vector3.Zero, Array.Empty<Vector3>()));
    }

    [Fact]
    public void Colours()
    {
        Assert.Equal("FF0000FF", MathHelper.ColorToHex(Color.red));
        Assert.Equal(new Color(0f, 1f, 0f, 1f), MathHelper.HexToColor("00FF00"));
        // Channel differences of 0.01 still count as equal, while 0.03 in a single channel does
        // not.
        Assert.True(MathHelper.AreColoursEqual(new Color(0.5f, 0.5f, 0.5f), new Color(0.51f, 0.49f, 0.5f)));
        Assert.False(MathHelper.AreColoursEqual(new Color(0.5f, 0.5f, 0.5f), new Color(0.53f, 0.5f, 0.5f)));

        // The colours are random, so many are drawn; the extra 0.0001 on the bounds covers
        // rounding in the conversion back to HSV.
        for (int i = 0; i < 50; i++)
        {
            var c = MathHelper.MakeRandomColour();
            Color.RGBToHSV(c, out float h, out float s, out float v);
            Assert.InRange(h, 0f, 0.8001f);
            Assert.InRange(s, 0.4999f, 0.8001f);
            Assert.InRange(v, 0.7999f, 1.0001f);
            Assert.Equal(1f, c.a);
        }
    }
}
