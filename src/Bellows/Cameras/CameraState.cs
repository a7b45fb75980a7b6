using System.Numerics;

namespace Bellows.Cameras;

/// <summary>A pose and a lens: what a virtual camera shows, or a blend between two of them.</summary>
public readonly record struct CameraState(Vector3 Position, Quaternion Rotation, LensSettings Lens)
{
    public static CameraState Lerp(in CameraState a, in CameraState b, float t)
        => new(Vector3.Lerp(a.Position, b.Position, t), Quat.Slerp(a.Rotation, b.Rotation, t), LensSettings.Lerp(a.Lens, b.Lens, t));
}
