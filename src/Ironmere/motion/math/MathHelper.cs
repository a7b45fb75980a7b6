/*
 * Offers stateless helpers for mapping numbers between ranges, working with angles and circles,
 * finding the nearest point and converting colours. MoveInCircle also reads the frame time and
 * MakeRandomColour the shared random source. Units differ by group: AngleBetween, LookAt2D and the
 * Euler helpers use degrees, while the circle methods and RotateByAngle use radians. Circle
 * methods with 3D in their names work in the xz plane, the other circle methods in xy.
 */
using System.Numerics;
using Bellows;

/// <summary>Small geometric, angle, mapping and colour functions shared by gameplay code.</summary>
public static class MathHelper
{
    private const float Rad2Deg = 57.29578f;
    // Below this squared length a direction has no angle worth reporting.
    private const float NearZeroSquared = 1e-15f;

    public static Vector2 Abs(Vector2 v) => Vector2.Abs(v);

    public static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    public static Vector4 Abs(Vector4 v) => Vector4.Abs(v);

    /// <summary>
    /// Values outside the input range extrapolate: 15 on 0..10 mapped to 100..200 gives 250. An
    /// empty input range divides by zero.
    /// </summary>
    public static float MapFloatUnclamped(float value, float inMin, float inMax, float outMin, float outMax)
        => (value - inMin) * (outMax - outMin) / (inMax - inMin) + outMin;

    public static float MapFloatClamped(float value, float inMin, float inMax, float outMin, float outMax)
    {
        float mapped = MapFloatUnclamped(value, inMin, inMax, outMin, outMax);
        // The output range may be given backwards.
        return Maths.Clamp(mapped, MathF.Min(outMin, outMax), MathF.Max(outMin, outMax));
    }

    /// <summary>
    /// Same line as MapFloatUnclamped, but it divides before multiplying, so the last bits can
    /// differ.
    /// </summary>
    public static float Remap(float value, float from1, float to1, float from2, float to2)
        => (value - from1) / (to1 - from1) * (to2 - from2) + from2;

    public static float KeyInterpolate(float key, float minKey, float maxKey, float minValue, float maxValue)
    {
        // Clamping the fraction instead of the result makes a backwards value range work without
        // sorting its ends.
        float c = Maths.Clamp01((key - minKey) / (maxKey - minKey));
        return minValue + (maxValue - minValue) * c;
    }

    /// <summary>A to the power n, wrapping modulo 2^64 like repeated multiplication would.</summary>
    public static long LongPower(long A, ulong n)
    {
        // Squaring gives the same wrapped product as n multiplications without taking n steps.
        long result = 1;
        long factor = A;
        unchecked
        {
            while (n > 0)
            {
                // Each set bit of n multiplies in the matching square: 3 to the power 5 (binary
                // 101) takes 3 and 81, giving 243. With n at 0 the result stays 1.
                if ((n & 1) != 0) result *= factor;
                factor *= factor;
                n >>= 1;
            }
        }
        return result;
    }

    /// <summary>Degrees from +x to the direction vec1 → vec2, negative when it points down.</summary>
    public static float AngleBetween(Vector2 vec1, Vector2 vec2)
    {
        float angle = UnsignedAngleFromX(vec2 - vec1);
        // The arccosine only yields 0 to 180, so the sign has to come from y: from (0, 0) to (0,
        // -1) gives -90.
        return vec2.Y < vec1.Y ? -angle : angle;
    }

    /// <summary>Like <see cref="AngleBetween(Vector2, Vector2)"/> on the x and y parts; the sign comes from z.</summary>
    public static float AngleBetween3D(Vector3 vec1, Vector3 vec2)
    {
        var d = vec2 - vec1;
        // Points that differ only in z have no xy direction and give 0.
        float angle = UnsignedAngleFromX(new Vector2(d.X, d.Y));
        return vec2.Z < vec1.Z ? -angle : angle;
    }

    public static Vector3 DirectionTo(Vector3 from, Vector3 target)
    {
        var d = target - from;
        // Coinciding points divide zero by zero and give NaN components, so the two must differ.
        return d / d.Length();
    }

    /// <summary>
    /// Quarter turn in the xy plane that keeps the xy length: (0, 1) becomes (1, 0) with left set
    /// and (-1, 0) without.
    /// </summary>
    public static Vector3 PerpendicularVector2D(Vector3 vector, bool left = true)
        => left ? new Vector3(vector.Y, -vector.X, 0f) : new Vector3(-vector.Y, vector.X, 0f);

    public static Vector3 RotateDirectionByAngle(Vector3 direction, float angle)
        => Vector3.Transform(direction, Quat.Euler(0f, 0f, angle));

    public static Quaternion LookAt2D(Vector3 from, Vector3 target)
    {
        // The difference runs from target to from, so a target straight below gives 0 and one to
        // the right gives 90.
        float angle = MathF.Atan2(from.Y - target.Y, from.X - target.X) * Rad2Deg - 90f;
        return Quat.Euler(0f, 0f, angle);
    }

    /// <summary>
    /// Radians from -π to π, the form MoveInCircle and PointOnCircle expect.
    /// </summary>
    public static float AngleOnCircle(Vector2 circleCenter, Vector2 pointOnCircle)
        => MathF.Atan2(pointOnCircle.Y - circleCenter.Y, pointOnCircle.X - circleCenter.X);

    public static float AngleOnCircle3D(Vector3 circleCenter, Vector3 point)
        => MathF.Atan2(point.Z - circleCenter.Z, point.X - circleCenter.X);

    /// <summary>
    /// Only the position is returned. The caller must advance and store its own angle, or each call
    /// restarts from the same one.
    /// </summary>
    public static Vector3 MoveInCircle(Vector3 circleCenter, float radius, float angleOnCircle, float angularVelocity, bool clockWise = false)
    {
        float a = angleOnCircle + (clockWise ? -1f : 1f) * angularVelocity * Time.deltaTime;
        return new Vector3(circleCenter.X + MathF.Cos(a) * radius, circleCenter.Y + MathF.Sin(a) * radius, 0f);
    }

    /// <summary>
    /// The radius is fixed at 1 and y is set to 0, whatever the centre's height.
    /// </summary>
    public static Vector3 MoveInCircleByAngle3D(Vector3 circleCenter, float startAngle, float angle)
    {
        float a = startAngle + angle;
        return new Vector3(circleCenter.X + MathF.Cos(a), 0f, circleCenter.Z + MathF.Sin(a));
    }

    public static Vector3 PointOnCircle(Vector3 circleCenter, float angle)
        => new(circleCenter.X + MathF.Cos(angle), circleCenter.Y + MathF.Sin(angle), 0f);

    public static Vector3 PointOnCircle3D(Vector3 circleCenter, float angle)
        => new(circleCenter.X + MathF.Cos(angle), 0f, circleCenter.Z + MathF.Sin(angle));

    /// <summary>
    /// Turns the xz heading by radians and rebuilds a unit vector, so the input's length and y are
    /// lost.
    /// </summary>
    public static Vector3 RotateByAngle(Vector3 vector, float angle)
    {
        float a = MathF.Atan2(vector.Z, vector.X) + angle;
        return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
    }

    /// <summary>The nearest transform strictly within <paramref name="maxDistance"/>, the first on ties; null when none is.</summary>
    public static Transform? GetClosest(Vector3 referencePoint, Transform[] objects, float maxDistance = float.PositiveInfinity)
    {
        Transform? closest = null;
        float best = maxDistance;
        foreach (var candidate in objects)
        {
            // Entries that are not alive are skipped before their position is read.
            if (!EngineObject.IsAlive(candidate)) continue;
            float distance = Vector3.Distance(referencePoint, candidate.position);
            if (distance < best)
            {
                best = distance;
                closest = candidate;
            }
        }
        return closest;
    }

    /// <summary>The nearest point, the first on ties; all components −∞ for an empty array.</summary>
    public static Vector3 GetClosest(Vector3 referencePoint, Vector3[] objects)
    {
        var closest = new Vector3(float.NegativeInfinity);
        float best = float.PositiveInfinity;
        foreach (var candidate in objects)
        {
            float distance = Vector3.Distance(referencePoint, candidate);
            if (distance < best)
            {
                best = distance;
                closest = candidate;
            }
        }
        return closest;
    }

    public static float NormalizeAngle(float eulerAngle)
    {
        // The remainder keeps the sign of the input, so -30 stays -30 and needs a turn added to
        // become 330.
        float angle = eulerAngle % 360f;
        return angle < 0f ? angle + 360f : angle;
    }

    /// <summary>Clamps to [min, max] taken on the turn nearest the angle, so 350 lies within [−10, 10].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        // k is the whole turns that bring the range nearest the angle. For 200 in [-10, 10] it is
        // 360, so the result is 350: it stays on that turn and is not normalised.
        float k = 360f * MathF.Floor((angle - ((min + max) * 0.5f - 180f)) / 360f);
        return Maths.Clamp(angle, k + min, k + max);
    }

    public static Quaternion RoundRotation2D(Quaternion rotation, float anglePrecision)
    {
        float z = Quat.ToEuler(rotation).Z;
        float lo = MathF.Floor(z / anglePrecision) * anglePrecision;
        float hi = MathF.Ceiling(z / anglePrecision) * anglePrecision;
        // A tie goes to the higher step: with a precision of 45, 50 gives 45 and 67.5 gives 90.
        // Rotation about x and y is dropped.
        return Quat.Euler(0f, 0f, MathF.Abs(lo - z) < MathF.Abs(hi - z) ? lo : hi);
    }

    /// <summary>
    /// Comparing squares avoids a root, and a zero vector returns as it is instead of being
    /// normalised into NaN.
    /// </summary>
    public static Vector3 LimitMagnitude(Vector3 v, float maxMagnitude)
        => v.LengthSquared() <= maxMagnitude * maxMagnitude ? v : Vector3.Normalize(v) * maxMagnitude;

    public static Color MakeRandomColour()
        => GameRandom.Shared.ColorHSV(0f, 0.8f, 0.5f, 0.8f, 0.8f, 1f, 1f, 1f);

    /// <summary>The colour written as web hex after "#"; an unreadable code gives clear black.</summary>
    public static Color HexToColor(string hexCode)
    {
        Color.TryParseHtmlString("#" + hexCode, out var colour);
        return colour;
    }

    public static string ColorToHex(Color colour) => Color.ToHtmlRGBA(colour);

    /// <summary>
    /// The comparison is strict, so a tolerance of 0 makes even identical colours unequal.
    /// </summary>
    public static bool AreColoursEqual(Color colour1, Color colour2, float tolerance = 0.02f)
        => MathF.Abs(colour1.r - colour2.r) < tolerance
           && MathF.Abs(colour1.g - colour2.g) < tolerance
           && MathF.Abs(colour1.b - colour2.b) < tolerance
           && MathF.Abs(colour1.a - colour2.a) < tolerance;

    private static float UnsignedAngleFromX(Vector2 direction)
    {
        float lengthSquared = direction.LengthSquared();
        if (lengthSquared < NearZeroSquared) return 0f;
        // Rounding can push the ratio just past 1, where the arccosine would be NaN.
        float cos = Maths.Clamp(direction.X / MathF.Sqrt(lengthSquared), -1f, 1f);
        return MathF.Acos(cos) * Rad2Deg;
    }
}
