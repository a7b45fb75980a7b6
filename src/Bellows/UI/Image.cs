using Bellows.Rendering;

namespace Bellows.UI;

/// <summary>A filled rectangle, optionally with rounded corners, or a sprite stretched over the rectangle.</summary>
public class Image : Graphic
{
    [SerializeField] private Sprite? _sprite;
    [SerializeField] private float _cornerRadius;

    public Sprite? sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    /// <summary>In canvas units (reference pixels), so corners keep their look as the canvas scales.</summary>
    public float cornerRadius
    {
        get => _cornerRadius;
        set => _cornerRadius = MathF.Max(0f, value);
    }

    internal override void Emit(CanvasDrawList list, RectTransform rt, float groupAlpha, Rect clip)
    {
        var rect = rt.ScreenRectRaw;
        if (rect.width <= 0f || rect.height <= 0f) return;
        var color = DrawColor(groupAlpha);
        var kind = CanvasDrawKind.Rect;
        if (_sprite is not null)
        {
            color *= _sprite.tint;
            if (_sprite.texture is not null) kind = CanvasDrawKind.Sprite;
        }
        if (color.a <= 0f) return;
        float radius = _cornerRadius * MathF.Min(rt.ScreenScale.X, rt.ScreenScale.Y);
        if (kind == CanvasDrawKind.Rect && radius > 0f) kind = CanvasDrawKind.RoundedRect;
        ref var cmd = ref list.Add(kind, this, rect, color, clip);
        cmd.cornerRadius = MathF.Min(radius, MathF.Min(rect.width, rect.height) * 0.5f);
        cmd.sprite = kind == CanvasDrawKind.Sprite ? _sprite : null;
    }
}
