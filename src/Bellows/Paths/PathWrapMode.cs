namespace Bellows.Paths;

/// <summary>What a <see cref="PathFollower"/> does when it reaches an end of its path.</summary>
public enum PathWrapMode
{
    /// <summary>Carries on from the other end (seamless on a closed path).</summary>
    Loop,
    /// <summary>Turns round: the follower's direction flips at each end.</summary>
    PingPong,
    /// <summary>Stops at the end it reaches.</summary>
    Once,
}
