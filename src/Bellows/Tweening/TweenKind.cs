namespace Bellows.Tweening;

/// <summary>What a pooled tween writes; the runner switches on it instead of calling a delegate per tween.</summary>
internal enum TweenKind : byte
{
    LocalPosition,
    Position,
    LocalScale,
    LocalRotation,
    Rotation,
    LocalEuler,
    Euler,
    PunchScale,
    PunchPosition,
    Float,
    Vector3,
    Color,
    Callback,
    Sequence,
}
