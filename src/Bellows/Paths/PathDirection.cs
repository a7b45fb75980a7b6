namespace Bellows.Paths;

/// <summary>Which way a <see cref="PathFollower"/> travels along its path.</summary>
public enum PathDirection
{
    /// <summary>From percent 0 towards percent 1.</summary>
    Forward,
    /// <summary>From percent 1 towards percent 0.</summary>
    Backward,
}
