namespace Bellows.UI;

public enum CanvasDrawKind
{
    Rect,
    RoundedRect,
    /// <summary>A part of a texture (the command's uv) stretched over the rect.</summary>
    Sprite,
    Text,
    /// <summary>A convex fan of the command's vertices around the first one, textured when it has a sprite.</summary>
    Polygon,
}
