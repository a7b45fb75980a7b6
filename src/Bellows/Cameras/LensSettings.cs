namespace Bellows.Cameras;

/// <summary>What a virtual camera asks of the real camera's lens.</summary>
public struct LensSettings
{
    /// <summary>Vertical degrees.</summary>
    public float fieldOfView;
    public float nearClipPlane;
    public float farClipPlane;
    /// <summary>Half the view's height in world units, for orthographic cameras.</summary>
    public float orthographicSize;

    public LensSettings()
    {
        fieldOfView = 60f;
        nearClipPlane = 0.3f;
        farClipPlane = 1000f;
        orthographicSize = 5f;
    }

    public static LensSettings Lerp(LensSettings a, LensSettings b, float t) => new()
    {
        fieldOfView = a.fieldOfView + (b.fieldOfView - a.fieldOfView) * t,
        nearClipPlane = a.nearClipPlane + (b.nearClipPlane - a.nearClipPlane) * t,
        farClipPlane = a.farClipPlane + (b.farClipPlane - a.farClipPlane) * t,
        orthographicSize = a.orthographicSize + (b.orthographicSize - a.orthographicSize) * t,
    };
}
