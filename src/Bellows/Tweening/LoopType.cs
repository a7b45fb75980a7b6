namespace Bellows.Tweening;

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value and play again.</summary>
    Restart,

    /// <summary>Play forwards, then backwards, and so on.</summary>
    Yoyo,

    /// <summary>Each loop starts where the previous one ended, moving on by the same change.</summary>
    Incremental,
}
