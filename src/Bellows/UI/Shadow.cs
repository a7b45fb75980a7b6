using System.Numerics;

namespace Bellows.UI;

/// <summary>
/// Draws the graphic on its object once more behind itself, moved and in another colour: a drop shadow
/// for text or a panel. The distance is in canvas units, x right and y up.
/// </summary>
public class Shadow : Behaviour
{
    [SerializeField] private Color _effectColor = new(0f, 0f, 0f, 0.5f);
    [SerializeField] private Vector2 _effectDistance = new(1f, -1f);
    [SerializeField] private bool _useGraphicAlpha = true;

    public Color effectColor
    {
        get => _effectColor;
        set => _effectColor = value;
    }

    public Vector2 effectDistance
    {
        get => _effectDistance;
        set => _effectDistance = value;
    }

    /// <summary>Whether the graphic's own alpha (a fade, say) fades the shadow with it.</summary>
    public bool useGraphicAlpha
    {
        get => _useGraphicAlpha;
        set => _useGraphicAlpha = value;
    }

    internal void EmitCopies(Graphic graphic, CanvasDrawList list, RectTransform rt, Color graphicColor, float groupAlpha, Rect clip)
    {
        var color = _effectColor;
        color.a *= _useGraphicAlpha ? graphicColor.a : groupAlpha;
        if (color.a <= 0f) return;
        var d = _effectDistance * rt.ScreenScale;
        EmitAt(graphic, list, rt, color, d, clip);
    }

    private protected virtual void EmitAt(Graphic graphic, CanvasDrawList list, RectTransform rt, Color color, Vector2 distance, Rect clip)
        => graphic.EmitShape(list, rt, color, distance, clip);
}
