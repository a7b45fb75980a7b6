using System.Numerics;

namespace Bellows.Paths;

/// <summary>
/// Hand-set handles of one control point of a Bezier path, as offsets from the point in the path's
/// local space. A point without an entry has automatic, smooth handles. In content a side left out
/// mirrors the other side, which keeps the joint smooth.
/// </summary>
public sealed class PathHandle
{
    /// <summary>Index of the control point these handles belong to.</summary>
    public int point;

    /// <summary>Offset of the handle the curve arrives through.</summary>
    public Vector3 inHandle = Unset;

    /// <summary>Offset of the handle the curve leaves through.</summary>
    public Vector3 outHandle = Unset;

    internal static readonly Vector3 Unset = new(float.NaN);

    internal static bool IsSet(Vector3 v) => !float.IsNaN(v.X);
}
