using System.Numerics;
using Bellows.Rendering;

namespace Bellows.UI;

/// <summary>
/// Conversions between screen pixels (origin bottom left) and UI rectangles. Canvases are drawn in
/// screen space, where a rectangle's world space is the screen's pixels.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>A screen point in the rectangle's own space (the pivot at the origin, canvas units); false when the rectangle is degenerate.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        UiSystem.Find()?.EnsureLayout();
        localPoint = default;
        if (!Matrix4x4.Invert(rect.localToWorldMatrix, out var inverse)) return false;
        var p = Vector3.Transform(new Vector3(screenPoint, 0f), inverse);
        localPoint = new Vector2(p.X, p.Y);
        return float.IsFinite(localPoint.X) && float.IsFinite(localPoint.Y);
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null)
        => ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.rect.Contains(local);

    /// <summary>Where a world point is on the screen: through the camera when given, else as a point of an overlay canvas, whose world is the screen.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (camera is not null)
        {
            var s = camera.WorldToScreenPoint(worldPoint);
            return new Vector2(s.X, s.Y);
        }
        return new Vector2(worldPoint.X, worldPoint.Y);
    }
}
