using System.Numerics;

namespace Bellows.UI;

/// <summary>A shadow on all four diagonals at once, which rings the graphic's edge: an outline for text.</summary>
public class Outline : Shadow
{
    private protected override void EmitAt(Graphic graphic, CanvasDrawList list, RectTransform rt, Color color, Vector2 distance, Rect clip)
    {
        var d = new Vector2(MathF.Abs(distance.X), MathF.Abs(distance.Y));
        graphic.EmitShape(list, rt, color, new Vector2(d.X, d.Y), clip);
        graphic.EmitShape(list, rt, color, new Vector2(d.X, -d.Y), clip);
        graphic.EmitShape(list, rt, color, new Vector2(-d.X, d.Y), clip);
        graphic.EmitShape(list, rt, color, new Vector2(-d.X, -d.Y), clip);
    }
}
