using System.Numerics;

namespace Bellows;

// Rotation helpers over System.Numerics.Quaternion. Angles are degrees; Euler angles are applied
// Z first, then X, then Y, so Euler(x, y, z) = qY * qX * qZ.
public static class Quat
{
    // Below this cos(pitch) the yaw and roll axes coincide and only their combination is recoverable.
    private const double GimbalCos = 1e-3;

    public static Quaternion Euler(float x, float y, float z)
    {
        // Expanded in double so that exact angles like 90 or 180 come out clean.
        const double halfRad = Math.PI / 360.0;
        HalfSinCos(x * halfRad, out double sx, out double cx);
        HalfSinCos(y * halfRad, out double sy, out double cy);
        HalfSinCos(z * halfRad, out double sz, out double cz);

        return new Quaternion(
            (float)(cy * sx * cz + sy * cx * sz),
            (float)(sy * cx * cz - cy * sx * sz),
            (float)(cy * cx * sz - sy * sx * cz),
            (float)(cy * cx * cz + sy * sx * sz));
    }

    // Most rotations turn about one or two axes; a zero angle needs no trigonometry (sin keeps the zero's sign).
    private static void HalfSinCos(double a, out double sin, out double cos)
    {
        if (a == 0.0)
        {
            sin = a;
            cos = 1.0;
            return;
        }
        // One call for both: the shared argument reduction costs about half of two calls, and the
        // results are the very ones Math.Sin and Math.Cos give.
        (sin, cos) = Math.SinCos(a);
    }

    public static Quaternion Euler(Vector3 euler) => Euler(euler.X, euler.Y, euler.Z);

    // Each angle in [0, 360). Pitch is kept within [-90, 90] (i.e. [0, 90] or [270, 360)).
    public static Vector3 ToEuler(Quaternion rotation)
    {
        Quaternion q = Quaternion.Normalize(rotation);
        double x = q.X, y = q.Y, z = q.Z, w = q.W;

        // Elements of the rotation matrix R = Ry * Rx * Rz acting on column vectors.
        double r00 = 1 - 2 * (y * y + z * z);
        double r01 = 2 * (x * y - w * z);
        double r02 = 2 * (x * z + w * y);
        double r10 = 2 * (x * y + w * z);
        double r11 = 1 - 2 * (x * x + z * z);
        double r12 = 2 * (y * z - w * x);
        double r22 = 1 - 2 * (x * x + y * y);

        double sinPitch = -r12;
        double cosPitch = Math.Sqrt(r02 * r02 + r22 * r22);
        double pitch, yaw, roll;

        if (cosPitch < GimbalCos)
        {
            // Looking straight up or down: put everything into yaw and leave roll at zero.
            roll = 0;
            if (sinPitch > 0)
            {
                pitch = Math.PI / 2;
                yaw = Math.Atan2(r01, r00);
            }
            else
            {
                pitch = -Math.PI / 2;
                yaw = Math.Atan2(-r01, r00);
            }
        }
        else
        {
            pitch = Math.Atan2(sinPitch, cosPitch);
            yaw = Math.Atan2(r02, r22);
            roll = Math.Atan2(r10, r11);
        }

        return new Vector3(WrapDegrees(pitch), WrapDegrees(yaw), WrapDegrees(roll));
    }

    private static float WrapDegrees(double radians)
    {
        double deg = radians * (180.0 / Math.PI) % 360.0;
        if (deg < 0)
        {
            deg += 360.0;
        }

        float f = (float)deg;
        // 359.9999999 rounds up to 360 in float; -0 should read as 0.
        return f >= 360f || f == 0f ? 0f : f;
    }

    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        float len = axis.Length();
        if (len < 1e-12f)
        {
            return Quaternion.Identity;
        }

        return Quaternion.CreateFromAxisAngle(axis / len, degrees * Maths.Deg2Rad);
    }

    // Angle in degrees of the rotation taking a to b, 0..180.
    public static float Angle(Quaternion a, Quaternion b)
    {
        Quaternion rel = Quaternion.Conjugate(a) * b;
        float v = new Vector3(rel.X, rel.Y, rel.Z).Length();
        float angle = 2f * MathF.Atan2(v, MathF.Abs(rel.W)) * Maths.Rad2Deg;
        return MathF.Min(angle, 180f);
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        float fLen = forward.Length();
        if (fLen < 1e-6f)
        {
            return Quaternion.Identity;
        }

        Vector3 f = forward / fLen;
        Vector3 right = Vector3.Cross(up, f);
        float rLen = right.Length();
        if (rLen < 1e-6f)
        {
            // Up is parallel to forward (or zero): any roll is as good as another, take the shortest turn.
            return FromToRotation(Vector3.UnitZ, f);
        }

        right /= rLen;
        Vector3 u = Vector3.Cross(f, right);

        // System.Numerics matrices are row-vector: each row is the image of a basis axis.
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Maths.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        float dot = Quaternion.Dot(a, b);
        if (dot < 0f)
        {
            b = -b;
            dot = -dot;
        }

        float wa, wb;
        if (dot > 0.9995f)
        {
            // Nearly identical: sin(theta) is too small to divide by, a straight blend is exact enough.
            wa = 1f - t;
            wb = t;
        }
        else
        {
            float theta = MathF.Acos(dot);
            float sinTheta = MathF.Sin(theta);
            wa = MathF.Sin((1f - t) * theta) / sinTheta;
            wb = MathF.Sin(t * theta) / sinTheta;
        }

        return Quaternion.Normalize(new Quaternion(
            wa * a.X + wb * b.X,
            wa * a.Y + wb * b.Y,
            wa * a.Z + wb * b.Z,
            wa * a.W + wb * b.W));
    }

    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => LerpUnclamped(a, b, Maths.Clamp01(t));

    /// <summary>Normalised linear interpolation along the shorter arc; t outside 0..1 extrapolates.</summary>
    public static Quaternion LerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        if (Quaternion.Dot(a, b) < 0f)
        {
            b = -b;
        }

        return Quaternion.Normalize(new Quaternion(
            a.X + (b.X - a.X) * t,
            a.Y + (b.Y - a.Y) * t,
            a.Z + (b.Z - a.Z) * t,
            a.W + (b.W - a.W) * t));
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        if (angle == 0f)
        {
            return to;
        }

        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        float fromLen = from.Length();
        float toLen = to.Length();
        if (fromLen < 1e-12f || toLen < 1e-12f)
        {
            return Quaternion.Identity;
        }

        Vector3 f = from / fromLen;
        Vector3 t = to / toLen;
        float dot = Vector3.Dot(f, t);

        if (dot < -0.999999f)
        {
            // Opposite vectors: half a turn about any axis perpendicular to from.
            Vector3 axis = Vector3.Cross(Vector3.UnitX, f);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(Vector3.UnitY, f);
            }

            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        // The half-way construction: (cross, 1 + dot) normalised is the rotation by the angle between them.
        Vector3 c = Vector3.Cross(f, t);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }

    public static Quaternion Inverse(Quaternion rotation) => Quaternion.Inverse(rotation);

    public static Vector3 Rotate(Quaternion rotation, Vector3 vector) => Vector3.Transform(vector, rotation);

    public static Vector3 Forward(Quaternion rotation) => Vector3.Transform(Vector3.UnitZ, rotation);

    public static Vector3 Up(Quaternion rotation) => Vector3.Transform(Vector3.UnitY, rotation);

    public static Vector3 Right(Quaternion rotation) => Vector3.Transform(Vector3.UnitX, rotation);

    public static float Dot(Quaternion a, Quaternion b) => Quaternion.Dot(a, b);
}
