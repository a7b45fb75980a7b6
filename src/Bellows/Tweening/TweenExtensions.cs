using System.Numerics;

namespace Bellows.Tweening;

/// <summary>
/// Transform tweens as extension methods (<c>transform.TweenLocalMove(target, 0.4f)</c>). The start
/// value is read when the tween starts, after its delay, so tweens chained by completion callbacks
/// pick up where the previous one left off.
/// </summary>
public static class TweenExtensions
{
    public static Tween TweenLocalMove(this Transform transform, Vector3 endValue, float duration)
        => Start(TweenKind.LocalPosition, transform, endValue, duration);

    /// <summary>Moves in world space; the parent may move meanwhile.</summary>
    public static Tween TweenMove(this Transform transform, Vector3 endValue, float duration)
        => Start(TweenKind.Position, transform, endValue, duration);

    public static Tween TweenLocalScale(this Transform transform, Vector3 endValue, float duration)
        => Start(TweenKind.LocalScale, transform, endValue, duration);

    public static Tween TweenLocalScale(this Transform transform, float endValue, float duration)
        => Start(TweenKind.LocalScale, transform, new Vector3(endValue), duration);

    /// <summary>Turns the shortest way to the rotation.</summary>
    public static Tween TweenLocalRotate(this Transform transform, Quaternion endValue, float duration)
        => StartRotation(TweenKind.LocalRotation, transform, endValue, duration);

    /// <summary>Turns the shortest way to the world rotation.</summary>
    public static Tween TweenRotate(this Transform transform, Quaternion endValue, float duration)
        => StartRotation(TweenKind.Rotation, transform, endValue, duration);

    /// <summary>Turns the angles themselves, in degrees, so going from 0 to 360 makes a whole turn.</summary>
    public static Tween TweenLocalRotate(this Transform transform, Vector3 endEulerAngles, float duration)
        => Start(TweenKind.LocalEuler, transform, endEulerAngles, duration);

    /// <summary>Turns the world angles themselves, in degrees.</summary>
    public static Tween TweenRotate(this Transform transform, Vector3 endEulerAngles, float duration)
        => Start(TweenKind.Euler, transform, endEulerAngles, duration);

    /// <summary>
    /// Shakes the local scale by up to <paramref name="punch"/> and settles back exactly on the scale it
    /// started from. <paramref name="vibrato"/> is the number of swings, <paramref name="elasticity"/>
    /// (0 to 1) how far the swings go past the start scale the other way. Runs linearly unless eased.
    /// </summary>
    public static Tween TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new Tween(TweenRunner.Current.CreatePunch(TweenKind.PunchScale, transform, punch, duration, vibrato, elasticity));
    }

    /// <summary>Shakes the local position like <see cref="TweenPunchScale"/> does the scale.</summary>
    public static Tween TweenPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new Tween(TweenRunner.Current.CreatePunch(TweenKind.PunchPosition, transform, punch, duration, vibrato, elasticity));
    }

    private static Tween Start(TweenKind kind, Transform transform, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new Tween(TweenRunner.Current.CreateTransform(kind, transform, endValue, duration));
    }

    private static Tween StartRotation(TweenKind kind, Transform transform, Quaternion endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new Tween(TweenRunner.Current.CreateRotation(kind, transform, endValue, duration));
    }
}
