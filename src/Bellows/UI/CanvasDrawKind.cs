namespace Bellows.UI;

public enum CanvasDrawKind
{
    Rect,
    RoundedRect,
    Sprite,
    Text,
}
