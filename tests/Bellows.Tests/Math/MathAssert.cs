/*
 * Assertions with a tolerance for floats, vectors and rotations, whose failure messages show the
 * values compared, plus a shorthand for building vectors.
 */
using System.Numerics;

namespace Bellows.Tests;

internal static class MathAssert
{
    public static void Near(float expected, float actual, float tolerance = 1e-4f)
    {
        // The limit is inclusive. A NaN on either side fails, because a comparison with NaN is
        // false.
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");
    }

    // Compares rotations, not quaternion components, so q and -q are equal.
    public static void SameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.01f)
    {
        float angle = Quat.Angle(expected, actual);
        Assert.True(angle <= toleranceDegrees, $"expected {expected}, got {actual}: {angle} degrees apart");
    }

    public static void Unit(Quaternion q)
    {
        // The length is compared, not its square, and the limit of 1e-5 is tighter than the
        // default in Near.
        Assert.True(MathF.Abs(q.Length() - 1f) < 1e-5f, $"{q} is not unit length");
    }

    public static Vector3 V(float x, float y, float z) => new(x, y, z);
}
