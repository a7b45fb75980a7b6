namespace Bellows.Cameras;

/// <summary>How a blend moves from one camera to the next over its time.</summary>
public enum CameraBlendStyle
{
    /// <summary>No blend: the new camera shows at once.</summary>
    Cut,
    EaseInOut,
    EaseIn,
    EaseOut,
    /// <summary>Starts fast and settles slowly (a stronger ease-out).</summary>
    HardIn,
    /// <summary>Starts slowly and arrives fast (a stronger ease-in).</summary>
    HardOut,
    Linear,
}
