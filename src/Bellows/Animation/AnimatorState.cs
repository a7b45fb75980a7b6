namespace Bellows.Animation;

/// <summary>
/// A named state of an <see cref="AnimatorController"/>: the clip it plays, how fast, whether it loops, and
/// optionally the state it moves on to by itself once its normalised time reaches <see cref="exitTime"/>.
/// </summary>
public sealed class AnimatorState
{
    public string name = "";
    public AnimationClip? clip;
    public float speed = 1f;
    public StateLoop loop = StateLoop.FromClip;
    /// <summary>State to cross-fade into at <see cref="exitTime"/>; empty for none.</summary>
    public string next = "";
    public float exitTime = 1f;
    /// <summary>Length of that cross-fade in units of the next state's length.</summary>
    public float transitionDuration;

    public bool IsLooping => loop switch
    {
        StateLoop.Loop => true,
        StateLoop.Once => false,
        _ => clip?.loop ?? false,
    };

    /// <summary>Seconds of clip time.</summary>
    public float ClipLength => clip?.length ?? 0f;

    /// <summary>Seconds one pass takes at this state's speed.</summary>
    public float Length => speed == 0f ? ClipLength : ClipLength / MathF.Abs(speed);
}
