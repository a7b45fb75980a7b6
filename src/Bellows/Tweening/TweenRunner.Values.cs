/*
 * Reads the start value of a tween, blends it towards its end value and writes the result to a
 * transform or through a caller's setter. Capture fills From, which Write and Rewind then depend
 * on, so it has to come before either. Values travel as Vector4 whatever their kind, and Kind
 * alone decides how they are unpacked and which unchecked cast is used. Capture and Write return
 * false when a caller's delegate throws, after logging it, so that the tween can be stopped.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Bellows.Tweening;

internal sealed partial class TweenRunner
{
    // ---- reading and writing values ----------------------------------------------------------

    private bool Capture(TweenCore c)
    {
        // Kinds without a value of their own, such as a sequence, match no case and count as
        // captured.
        switch (c.Kind)
        {
            case TweenKind.LocalPosition: c.From = new Vector4(AsTransform(c).localPosition, 0f); break;
            case TweenKind.Position: c.From = new Vector4(AsTransform(c).position, 0f); break;
            case TweenKind.LocalScale: c.From = new Vector4(AsTransform(c).localScale, 0f); break;
            case TweenKind.LocalRotation: c.From = FromQuaternion(AsTransform(c).localRotation); break;
            case TweenKind.Rotation: c.From = FromQuaternion(AsTransform(c).rotation); break;
            case TweenKind.LocalEuler: c.From = new Vector4(AsTransform(c).localEulerAngles, 0f); break;
            case TweenKind.Euler: c.From = new Vector4(AsTransform(c).eulerAngles, 0f); break;
            case TweenKind.PunchScale:
                c.From = new Vector4(AsTransform(c).localScale, 0f);
                // Comes after From is read, or the shaken value would overwrite the inherited rest
                // value.
                TakeOverPunch(c);
                break;
            case TweenKind.PunchPosition:
                c.From = new Vector4(AsTransform(c).localPosition, 0f);
                TakeOverPunch(c);
                break;
            case TweenKind.Float:
            case TweenKind.Vector3:
            case TweenKind.Color:
                try
                {
                    // Unsafe.As checks nothing, so the getter's real type must match Kind; a
                    // mismatch would not throw a cast exception here.
                    c.From = c.Kind switch
                    {
                        TweenKind.Float => new Vector4(Unsafe.As<Func<float>>(c.Getter!)(), 0f, 0f, 0f),
                        TweenKind.Vector3 => new Vector4(Unsafe.As<Func<Vector3>>(c.Getter!)(), 0f),
                        _ => Unsafe.As<Func<Color>>(c.Getter!)().ToVector4(),
                    };
                }
                catch (Exception ex)
                {
                    Log.Error($"A tween's getter threw {ex.GetType().Name}: {ex.Message}; the tween stops.", c.Target);
                    return false;
                }
                break;
        }
        return true;
    }

    /// <summary>
    /// A punch started while another punch shakes the same transform would take the shaken value as its
    /// rest value and never return to the real one; it inherits the rest value and the old punch stops.
    /// </summary>
    private void TakeOverPunch(TweenCore c)
    {
        // Only punches outside a sequence take over from each other; one inside a sequence keeps
        // the value it read.
        if (c.Parent is not null) return;
        for (int i = 0; i < _count; i++)
        {
            var other = _active[i].Core;
            if (other != c && other.Live && other.Started && other.Parent is null && other.Kind == c.Kind && other.Target == c.Target)
            {
                // If the rest scale is 1 and the old punch has it at 1.2 right now, From becomes
                // 1. It must be copied before the release, while the old punch still holds it.
                c.From = other.From;
                Release(other);
            }
        }
    }

    // The plain moves and scales are written in line; the other kinds are a call away, so the
    // common step stays small.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Write(TweenCore c, int cycle, float e)
    {
        var kind = c.Kind;
        if (kind == TweenKind.LocalPosition) AsTransform(c).localPosition = Lerp3(c, cycle, e);
        else if (kind == TweenKind.LocalScale) AsTransform(c).localScale = Lerp3(c, cycle, e);
        else return WriteOther(c, cycle, e);
        return true;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool WriteOther(TweenCore c, int cycle, float e)
    {
        switch (c.Kind)
        {
            case TweenKind.Position: AsTransform(c).position = Lerp3(c, cycle, e); return true;
            case TweenKind.LocalRotation: AsTransform(c).localRotation = Slerp(c, cycle, e); return true;
            case TweenKind.Rotation: AsTransform(c).rotation = Slerp(c, cycle, e); return true;
            case TweenKind.LocalEuler: AsTransform(c).localEulerAngles = Lerp3(c, cycle, e); return true;
            case TweenKind.Euler: AsTransform(c).eulerAngles = Lerp3(c, cycle, e); return true;
            case TweenKind.PunchScale: AsTransform(c).localScale = Punch(c, e); return true;
            case TweenKind.PunchPosition: AsTransform(c).localPosition = Punch(c, e); return true;
            case TweenKind.Float:
            case TweenKind.Vector3:
            case TweenKind.Color:
                return WriteValue(c, cycle, e);
            default:
                return true;
        }
    }

    // Kept apart so that the guard around the caller's setter does not weigh on the transform kinds.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool WriteValue(TweenCore c, int cycle, float e)
    {
        try
        {
            // The blend is not clamped, so an ease that overshoots hands the setter values beyond
            // the two ends.
            var v = Lerp4(c, cycle, e);
            switch (c.Kind)
            {
                case TweenKind.Float: Unsafe.As<Action<float>>(c.Setter!)(v.X); break;
                case TweenKind.Vector3: Unsafe.As<Action<Vector3>>(c.Setter!)(new Vector3(v.X, v.Y, v.Z)); break;
                default: Unsafe.As<Action<Color>>(c.Setter!)(v); break;
            }
            return true;
        }
        catch (Exception ex)
        {
            Log.Error($"A tween's setter threw {ex.GetType().Name}: {ex.Message}; the tween stops.", c.Target);
            return false;
        }
    }

    /// <summary>Puts a started tween back on its start value (a sequence loop restarting).</summary>
    private static void Rewind(TweenCore c)
    {
        // A destroyed target must not be written to, and a silenced tween leaves its value alone.
        if (c.Silenced || c.Target is { IsDestroyed: true }) return;
        if (c.Kind == TweenKind.Sequence)
        {
            var list = c.Children;
            // Runs last to first so that the earliest child has the final word on a shared value.
            // If one child moves 0 to 5 and the next 5 to 9, the second writes 5 and then the
            // first writes 0, the value from before the sequence.
            for (int i = list.Count - 1; i >= 0; i--)
            {
                // A child that has not started has no captured From, so writing it would put a
                // meaningless value on the target.
                if (list[i].Core.Started) Rewind(list[i].Core);
            }
            return;
        }
        // Cycle 0 leaves out any incremental offset. The result is dropped, so a setter that
        // throws is logged and the rewind carries on with the other children.
        if (c.Started) Write(c, 0, 0f);
    }

    /// <summary>
    /// The cast is unchecked: it may be used only for kinds whose Target is a Transform and not
    /// null.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Transform AsTransform(TweenCore c) => Unsafe.As<Transform>(c.Target!);

    private static Vector4 FromQuaternion(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector4 Lerp4(TweenCore c, int cycle, float e)
    {
        // Weighted this way the ends are exact: at 1 the result is the end value bit for bit.
        var v = c.From * (1f - e) + c.To * e;
        // Each finished cycle adds the full distance once more. From 2 to 5 in cycle 2 at e 0.5
        // gives 3.5 plus 6, which is 9.5.
        if (cycle != 0 && c.LoopType == LoopType.Incremental) v += (c.To - c.From) * cycle;
        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 Lerp3(TweenCore c, int cycle, float e)
    {
        var v = Lerp4(c, cycle, e);
        return new Vector3(v.X, v.Y, v.Z);
    }

    private static Quaternion Slerp(TweenCore c, int cycle, float e)
    {
        var from = ToQuaternion(c.From);
        var to = ToQuaternion(c.To);
        // The ends skip the interpolation, so they give the stored rotations exactly.
        var q = e == 0f ? from : e == 1f ? to : Quat.SlerpUnclamped(from, to, e);
        if (cycle != 0 && c.LoopType == LoopType.Incremental)
        {
            // The turn from start to end is repeated once per finished cycle and applied after the
            // current rotation. For a 90 degree turn from identity, cycle 2 at e 0.5 gives 45 plus
            // 180, which is 225 degrees.
            q = Power(to * Quaternion.Inverse(from), cycle) * q;
        }
        return q;
    }

    /// <summary>The rotation applied <paramref name="n"/> times, through its axis and angle.</summary>
    private static Quaternion Power(Quaternion q, int n)
    {
        q = Quaternion.Normalize(q);
        // A quaternion and its negation are the same rotation; a W of 0 or more picks the shorter
        // way round, so a step of 270 degrees is repeated as 90 degrees the other way.
        if (q.W < 0f) q = Quaternion.Negate(q);
        float half = MathF.Acos(Math.Clamp(q.W, -1f, 1f));
        float sin = MathF.Sin(half);
        // With almost no turn there is no axis to divide out, and repeating it is treated as no
        // rotation.
        if (sin < 1e-6f) return Quaternion.Identity;
        var axis = new Vector3(q.X, q.Y, q.Z) / sin;
        // The product is taken in double and reduced to one full period before the cast, so a
        // large n does not lose the angle to float rounding. It is a half angle, as a quaternion
        // needs: a 90 degree turn with n 2 gives 45 times 2, a half angle of 90.
        float angle = (float)(half * (double)n % (2 * Math.PI));
        return new Quaternion(axis * MathF.Sin(angle), MathF.Cos(angle));
    }

    /// <summary>
    /// Swings around the start value, <see cref="TweenCore.Vibrato"/> half-swings fading to nothing;
    /// the swings past the start to the other side are scaled by the elasticity.
    /// </summary>
    private static Vector3 Punch(TweenCore c, float e)
    {
        var rest = new Vector3(c.From.X, c.From.Y, c.From.Z);
        // Eases that overshoot land on the rest value here, not on a swing beyond the punch.
        if (e <= 0f || e >= 1f) return rest;
        float swing = MathF.Sin(MathF.PI * c.Vibrato * e);
        if (swing < 0f) swing *= c.Elasticity;
        // To holds the punch as an offset from rest, not an end value. With Vibrato 4 and
        // elasticity 0.5, e 0.125 is the first peak at 0.875 of the punch, and e 0.375 swings to
        // the other side by 0.5 times 0.625, or 0.3125.
        return rest + new Vector3(c.To.X, c.To.Y, c.To.Z) * ((1f - e) * swing);
    }
}
