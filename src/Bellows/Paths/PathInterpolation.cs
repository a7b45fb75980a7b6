namespace Bellows.Paths;

/// <summary>How a <see cref="PathSpline"/> joins its control points.</summary>
public enum PathInterpolation
{
    /// <summary>Cubic curves shaped by each point's handles (automatic or set by hand).</summary>
    Bezier,
    /// <summary>A centripetal Catmull-Rom curve through the points; handles are ignored.</summary>
    CatmullRom,
    /// <summary>Straight lines between the points; handles are ignored.</summary>
    Linear,
}
