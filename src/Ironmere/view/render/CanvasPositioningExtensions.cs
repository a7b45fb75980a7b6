/*
 * Converts world points to viewport points and then to canvas units with the origin at the canvas
 * centre; without any camera the result is the centre itself.
 */
using System.Numerics;
using Bellows.Rendering;
using Bellows.UI;

/// <summary>World and viewport points as positions on a canvas, measured from its centre.</summary>
public static class CanvasPositioningExtensions
{
    public static Vector3 WorldToCanvasPosition(this Canvas canvas, Vector3 worldPosition, Camera? camera = null)
    {
        camera ??= Camera.main;
        if (camera is null) return Vector3.Zero;
        return ViewportToCanvasPosition(canvas, camera.WorldToViewportPoint(worldPosition));
    }

    public static Vector3 ViewportToCanvasPosition(this Canvas canvas, Vector3 viewportPosition)
    {
        // Viewport 0.5 is the centre: on a rect 800 wide, X = 1 gives 400. Depth is dropped.
        var rect = canvas.rectTransform.rect;
        return new Vector3((viewportPosition.X - 0.5f) * rect.width, (viewportPosition.Y - 0.5f) * rect.height, 0f);
    }
}
