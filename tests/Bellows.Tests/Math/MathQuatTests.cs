/*
 * Checks the Quat helpers: building rotations from Euler angles, axes and directions, reading them
 * back, and interpolating between them. Angles are in degrees, and the convention under test has
 * +Z as forward, +Y as up and +X as right. Much rests on Quat.Euler and Quat.AngleAxis, which
 * later tests use to build expected values, so a fault in those two can fail many tests at once.
 * Look at the Euler vector table first, since it compares against plain vectors. Several tests
 * also feed degenerate input such as zero vectors, parallel directions and negated quaternions.
 */
using System.Numerics;

namespace Bellows.Tests;

public class MathQuatTests
{
    /// <summary>
    /// Row four shows the order. Pitching +Z by 90 about X gives -Y, which the yaw about Y then
    /// leaves alone. With yaw first, +Z would become +X and the pitch would leave it there.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]
    // Each of these would come out differently if the axes were applied in another order.
    [InlineData(90f, 90f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]
    [InlineData(0f, 90f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(90f, 0f, 90f, 1f, 0f, 0f, 0f, 0f, 1f)]
    public void Euler_rotates_vectors_z_then_x_then_y(float ex, float ey, float ez, float vx, float vy, float vz, float wx, float wy, float wz)
    {
        Vector3 rotated = Quat.Rotate(Quat.Euler(ex, ey, ez), new Vector3(vx, vy, vz));
        MathAssert.Near(new Vector3(wx, wy, wz), rotated, 1e-5f);
    }

    [Fact]
    public void Euler_vector_overload_matches_yaw_pitch_roll_composition()
    {
        var q = Quat.Euler(new Vector3(25f, -70f, 130f));
        // In a quaternion product the right-hand factor acts first, so this reads roll, then
        // pitch, then yaw. CreateFromYawPitchRoll takes the angles in that named order and in
        // radians, hence the reordering and the Deg2Rad factors.
        Quaternion composed = Quat.AngleAxis(-70f, Vector3.UnitY) * Quat.AngleAxis(25f, Vector3.UnitX) * Quat.AngleAxis(130f, Vector3.UnitZ);
        MathAssert.SameRotation(composed, q);
        MathAssert.SameRotation(Quaternion.CreateFromYawPitchRoll(-70f * Maths.Deg2Rad, 25f * Maths.Deg2Rad, 130f * Maths.Deg2Rad), q);
    }

    /// <summary>
    /// The first three numbers go in and the last three are the expected reading, which may be
    /// another name for the same rotation: -30 reads back as 330. At pitch 90 just yaw minus roll
    /// matters, so 30 and 20 give 10; at -90 it is their sum, 50. Pitches 89 and 271 sit just
    /// outside the lock and must keep their separate yaw and roll.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f, 10f, 20f, 30f)]
    [InlineData(45f, 135f, 270f, 45f, 135f, 270f)]
    [InlineData(300f, 200f, 100f, 300f, 200f, 100f)]
    [InlineData(-30f, -45f, -60f, 330f, 315f, 300f)]
    [InlineData(89f, 10f, 20f, 89f, 10f, 20f)]
    [InlineData(271f, 10f, 20f, 271f, 10f, 20f)]
    [InlineData(359.5f, 0.25f, 0f, 359.5f, 0.25f, 0f)]
    // Pitch past vertical is expressed with yaw and roll flipped by half a turn.
    [InlineData(120f, 0f, 0f, 60f, 180f, 180f)]
    [InlineData(180f, 30f, 0f, 0f, 210f, 180f)]
    // Gimbal lock: yaw and roll share an axis, so everything lands in yaw.
    [InlineData(90f, 0f, 0f, 90f, 0f, 0f)]
    [InlineData(90f, 30f, 20f, 90f, 10f, 0f)]
    [InlineData(-90f, 30f, 20f, 270f, 50f, 0f)]
    [InlineData(270f, 200f, 0f, 270f, 200f, 0f)]
    public void ToEuler_inverts_Euler(float x, float y, float z, float ex, float ey, float ez)
    {
        Quaternion q = Quat.Euler(x, y, z);
        Vector3 e = Quat.ToEuler(q);

        foreach (float component in new[] { e.X, e.Y, e.Z })
        {
            Assert.InRange(component, 0f, 359.99999f);
        }

        // DeltaAngle measures across the wrap, so a reading of 359.999 counts as close to an
        // expected 0.
        Assert.True(MathF.Abs(Maths.DeltaAngle(ex, e.X)) < 0.01f, $"x: expected {ex}, got {e.X}");
        Assert.True(MathF.Abs(Maths.DeltaAngle(ey, e.Y)) < 0.01f, $"y: expected {ey}, got {e.Y}");
        Assert.True(MathF.Abs(Maths.DeltaAngle(ez, e.Z)) < 0.01f, $"z: expected {ez}, got {e.Z}");
        // Rebuilding the rotation shows that the three angles are right together and not just one
        // by one.
        MathAssert.SameRotation(q, Quat.Euler(e));
    }

    [Fact]
    public void ToEuler_round_trips_arbitrary_rotations()
    {
        var random = new GameRandom(1234);
        for (int i = 0; i < 500; i++)
        {
            Quaternion q = random.rotation;
            // Compares rotations and not angles, since different Euler triples can describe the
            // same rotation. The fixed seed lets a failing index be reproduced.
            MathAssert.SameRotation(q, Quat.Euler(Quat.ToEuler(q)), 0.02f);
        }
    }

    /// <summary>
    /// The rows include forwards that are not unit length, one almost opposite to up, and up
    /// vectors other than +Y. None has forward parallel to up, because the plane test below
    /// normalises their cross product, which would then be zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, -1f, 0f, 1f, 0f)]
    [InlineData(3f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(1f, 1f, 1f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 0.001f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(0.3f, -0.2f, 0.9f, 1f, 2f, -0.5f)]
    public void LookRotation_points_forward_and_keeps_up_in_the_forward_up_plane(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var forward = new Vector3(fx, fy, fz);
        var up = new Vector3(ux, uy, uz);

        Quaternion q = Quat.LookRotation(forward, up);

        MathAssert.Unit(q);
        MathAssert.Near(Vector3.Normalize(forward), Quat.Forward(q), 1e-4f);
        Vector3 newUp = Quat.Up(q);
        Assert.True(Vector3.Dot(newUp, up) > 0f, "up flipped");
        // The cross product is the normal of the forward/up plane, so a zero dot product means
        // that the new up was tilted within that plane and not rolled out of it.
        Assert.True(MathF.Abs(Vector3.Dot(newUp, Vector3.Normalize(Vector3.Cross(forward, up)))) < 1e-4f, "up left the forward/up plane");
        // Fixes the handedness: right is up cross forward, as in Y cross Z = X.
        MathAssert.Near(Vector3.Cross(newUp, Quat.Forward(q)), Quat.Right(q), 1e-4f);
    }

    /// <summary>
    /// Here forward is parallel to the up axis, so their cross product gives no right vector and
    /// another reference is needed. The roll around forward is left open; the result just has to be
    /// a finite unit rotation that faces the right way.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(0f, 5f, 0f)]
    public void LookRotation_along_up_still_faces_forward(float fx, float fy, float fz)
    {
        var forward = new Vector3(fx, fy, fz);
        Quaternion q = Quat.LookRotation(forward);

        Assert.False(float.IsNaN(q.X) || float.IsNaN(q.Y) || float.IsNaN(q.Z) || float.IsNaN(q.W));
        MathAssert.Unit(q);
        MathAssert.Near(Vector3.Normalize(forward), Quat.Forward(q), 1e-5f);
    }

    [Fact]
    public void LookRotation_known_results()
    {
        Assert.Equal(Quaternion.Identity, Quat.LookRotation(Vector3.Zero, Vector3.UnitY));
        MathAssert.SameRotation(Quaternion.Identity, Quat.LookRotation(Vector3.UnitZ));
        MathAssert.SameRotation(Quat.Euler(0f, 90f, 0f), Quat.LookRotation(Vector3.UnitX));
        MathAssert.SameRotation(Quat.Euler(0f, 180f, 0f), Quat.LookRotation(-Vector3.UnitZ));
        // Positive pitch turns +Z down towards -Y, so looking 45 degrees upwards is a pitch of
        // -45.
        MathAssert.SameRotation(Quat.Euler(-45f, 0f, 0f), Quat.LookRotation(new Vector3(0f, 1f, 1f)));
    }

    /// <summary>
    /// The angle grows in proportion to t, so 0.25 of 90 degrees is 22.5. Values of t outside 0..1
    /// behave like the nearer end.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 90f)]
    [InlineData(0.5f, 45f)]
    [InlineData(0.25f, 22.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 90f)]
    public void Slerp_moves_at_constant_angular_speed_and_clamps(float t, float expectedDegrees)
    {
        Quaternion b = Quat.AngleAxis(90f, Vector3.UnitY);
        MathAssert.SameRotation(Quat.AngleAxis(expectedDegrees, Vector3.UnitY), Quat.Slerp(Quaternion.Identity, b, t));
    }

    [Fact]
    public void Slerp_and_Lerp_take_the_short_way()
    {
        Quaternion a = Quat.AngleAxis(-10f, Vector3.UnitX);
        // Negating a quaternion keeps its rotation but makes its dot product with a negative.
        // Interpolation must flip one sign, or it would take the long way round instead of passing
        // through 10, midway between -10 and 30.
        Quaternion farSign = -Quat.AngleAxis(30f, Vector3.UnitX);
        Quaternion expected = Quat.AngleAxis(10f, Vector3.UnitX);

        MathAssert.SameRotation(expected, Quat.Slerp(a, farSign, 0.5f));
        MathAssert.SameRotation(expected, Quat.Lerp(a, farSign, 0.5f));
        // Blending components linearly shortens the quaternion, so Lerp has to normalise its
        // result.
        MathAssert.Unit(Quat.Lerp(a, farSign, 0.3f));
    }

    [Fact]
    public void SlerpUnclamped_extrapolates()
    {
        Quaternion b = Quat.AngleAxis(60f, Vector3.UnitZ);
        MathAssert.SameRotation(Quat.AngleAxis(120f, Vector3.UnitZ), Quat.SlerpUnclamped(Quaternion.Identity, b, 2f));
        MathAssert.SameRotation(Quat.AngleAxis(-30f, Vector3.UnitZ), Quat.SlerpUnclamped(Quaternion.Identity, b, -0.5f));
    }

    /// <summary>
    /// The row of 0.01 degrees guards precision: the cosine of such a small half angle rounds to 1
    /// in a float, so an arccosine of it would report 0 and miss the tolerance.
    /// </summary>
    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(179f, 179f)]
    [InlineData(350f, 10f)]
    [InlineData(-45f, 45f)]
    [InlineData(0.01f, 0.01f)]
    [InlineData(0f, 0f)]
    public void Angle_is_the_smallest_turn_between_rotations(float degrees, float expected)
    {
        Quaternion a = Quat.Euler(10f, 20f, 30f);
        // Multiplying on the right makes the relative rotation exactly this turn, whatever a is.
        // The answer is unsigned and at most 180, so 350 becomes 10 and -45 becomes 45.
        Quaternion b = a * Quat.AngleAxis(degrees, new Vector3(1f, 2f, 3f));
        MathAssert.Near(expected, Quat.Angle(a, b), 2e-3f);
        MathAssert.Near(expected, Quat.Angle(a, -b), 2e-3f);
    }

    /// <summary>
    /// A limit larger than the 90 degree gap stops at the target, while a negative limit turns away
    /// from it.
    /// </summary>
    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(200f, 90f)]
    [InlineData(-30f, -30f)]
    public void RotateTowards_limits_the_step(float maxDegrees, float expectedDegrees)
    {
        Quaternion to = Quat.AngleAxis(90f, Vector3.UnitY);
        MathAssert.SameRotation(Quat.AngleAxis(expectedDegrees, Vector3.UnitY), Quat.RotateTowards(Quaternion.Identity, to, maxDegrees));
    }

    /// <summary>
    /// Three rows use opposite vectors, whose cross product is zero, so a perpendicular axis must
    /// be picked some other way. Lengths do not matter: (2, 0, 0) to (1, 0, 0) is no turn.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f)]
    [InlineData(1f, 0f, 0f, -2f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, -1f, 0f)]
    [InlineData(2f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(1f, 2f, 3f, -2f, 0.5f, 1f)]
    public void FromToRotation_maps_from_onto_to(float ax, float ay, float az, float bx, float by, float bz)
    {
        var from = new Vector3(ax, ay, az);
        var to = new Vector3(bx, by, bz);
        Quaternion q = Quat.FromToRotation(from, to);

        MathAssert.Unit(q);
        MathAssert.Near(Vector3.Normalize(to), Quat.Rotate(q, Vector3.Normalize(from)), 1e-5f);
        // The turn must be no larger than the angle between the vectors, which rules out an added
        // twist around the target.
        MathAssert.Near(Maths.Angle(from, to), Quat.Angle(Quaternion.Identity, q), 1e-2f);
    }

    [Fact]
    public void Degenerate_axes_give_identity()
    {
        // A zero vector has no direction to normalise; the result is exactly the identity and not
        // NaN.
        Assert.Equal(Quaternion.Identity, Quat.AngleAxis(90f, Vector3.Zero));
        Assert.Equal(Quaternion.Identity, Quat.FromToRotation(Vector3.Zero, Vector3.UnitX));
        MathAssert.SameRotation(Quat.AngleAxis(90f, Vector3.UnitY), Quat.AngleAxis(90f, new Vector3(0f, 7f, 0f)), 1e-4f);
    }

    [Fact]
    public void Inverse_undoes_a_rotation()
    {
        Quaternion q = Quat.Euler(33f, -71f, 12f);
        var v = new Vector3(1f, -2f, 3f);
        // Rotating and then applying the inverse must return the starting vector.
        MathAssert.Near(v, Quat.Rotate(Quat.Inverse(q), Quat.Rotate(q, v)), 1e-5f);
    }
}
