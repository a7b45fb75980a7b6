using System.Numerics;
using Bellows.Rendering;

namespace Bellows.UI;

/// <summary>
/// A filled rectangle (optionally rounded), or a sprite drawn over the rectangle: stretched, sliced by
/// its border so the corners keep their size, or filled part of the way (a bar or a clock hand's sweep).
/// </summary>
public class Image : Graphic
{
    public enum Type
    {
        Simple,
        Sliced,
        Filled,
    }

    public enum FillMethod
    {
        Horizontal,
        Vertical,
        Radial360,
    }

    [SerializeField] private Sprite? _sprite;
    [SerializeField] private float _cornerRadius;
    [SerializeField] private Type _imageType = Type.Simple;
    [SerializeField] private bool _preserveAspect;
    [SerializeField] private bool _fillCenter = true;
    [SerializeField] private FillMethod _fillMethod = FillMethod.Horizontal;
    [SerializeField] private int _fillOrigin;
    [SerializeField] private float _fillAmount = 1f;
    [SerializeField] private bool _fillClockwise = true;
    [SerializeField] private float _pixelsPerUnitMultiplier = 1f;

    private Sprite? _overrideSprite;

    public Sprite? sprite
    {
        get => _sprite;
        set { if (!ReferenceEquals(_sprite, value)) { _sprite = value; PreferredSizeChanged(); } }
    }

    /// <summary>Drawn instead of <see cref="sprite"/> while set (a button's pressed sprite, say); never saved.</summary>
    public Sprite? overrideSprite
    {
        get => _overrideSprite ?? _sprite;
        set { if (!ReferenceEquals(_overrideSprite, value)) { _overrideSprite = value; PreferredSizeChanged(); } }
    }

    /// <summary>In canvas units (reference pixels), so corners keep their look as the canvas scales.</summary>
    public float cornerRadius
    {
        get => _cornerRadius;
        set => _cornerRadius = MathF.Max(0f, value);
    }

    /// <summary>Authored as imageType: in content, type names the component.</summary>
    public Type type
    {
        get => _imageType;
        set => _imageType = value;
    }

    /// <summary>Simple and filled sprites keep their shape, centred in the rectangle.</summary>
    public bool preserveAspect
    {
        get => _preserveAspect;
        set => _preserveAspect = value;
    }

    /// <summary>Whether a sliced sprite draws its middle or only its frame.</summary>
    public bool fillCenter
    {
        get => _fillCenter;
        set => _fillCenter = value;
    }

    public FillMethod fillMethod
    {
        get => _fillMethod;
        set => _fillMethod = value;
    }

    /// <summary>Where the fill starts: 0 left or bottom and 1 right or top for bars; 0 bottom, 1 right, 2 top, 3 left for radial fills.</summary>
    public int fillOrigin
    {
        get => _fillOrigin;
        set => _fillOrigin = value;
    }

    /// <summary>How much of a filled image shows, 0..1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Maths.Clamp01(value);
    }

    public bool fillClockwise
    {
        get => _fillClockwise;
        set => _fillClockwise = value;
    }

    /// <summary>Above 1 a sliced sprite's border is drawn thinner, below 1 thicker.</summary>
    public float pixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        set => _pixelsPerUnitMultiplier = MathF.Max(0.01f, value);
    }

    private Sprite? Active => _overrideSprite ?? _sprite;

    /// <summary>Whether the image has a texture to draw, rather than a flat colour.</summary>
    public bool hasTexture => Active?.texture is not null;

    /// <summary>The sprite's size in canvas units (its pixels at 100 per unit), zero without a sprite.</summary>
    internal Vector2 SpriteSize
    {
        get
        {
            if (Active is null) return Vector2.Zero;
            var r = Active.textureRect;
            return new Vector2(r.width, r.height) * (100f / MathF.Max(0.0001f, Active.pixelsPerUnit));
        }
    }

    /// <summary>Sizes the rectangle to the sprite's own size in canvas units.</summary>
    public void SetNativeSize()
    {
        if (Active is null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = SpriteSize;
    }

    internal override Color ShapeColor(float groupAlpha)
    {
        var c = DrawColor(groupAlpha);
        if (Active is not null) c *= Active.tint;
        return c;
    }

    internal override void EmitShape(CanvasDrawList list, RectTransform rt, Color color, Vector2 offset, Rect clip)
    {
        var rect = rt.ScreenBox;
        if (rect.width <= 0f || rect.height <= 0f || color.a <= 0f) return;
        rect.x += offset.X;
        rect.y += offset.Y;
        var scale = rt.ScreenScale;
        bool textured = hasTexture;
        var uv = textured ? UvOf(Active!) : new Rect(0f, 0f, 1f, 1f);
        if (_preserveAspect && textured && _imageType != Type.Sliced) rect = FitAspect(rect, Active!.textureRect.size);

        switch (_imageType)
        {
            case Type.Sliced when textured && Active!.border != Vector4.Zero && Active.texture!.width > 0 && Active.texture.height > 0:
                EmitSliced(list, rect, uv, scale, color, clip);
                return;
            case Type.Filled when _fillMethod == FillMethod.Radial360:
                EmitRadial(list, rect, uv, textured, color, clip);
                return;
            case Type.Filled:
                if (_fillAmount <= 0f) return;
                FillBar(ref rect, ref uv);
                break;
        }

        if (textured)
        {
            ref var cmd = ref list.Add(CanvasDrawKind.Sprite, this, rect, color, clip);
            cmd.sprite = Active;
            cmd.uv = uv;
            return;
        }
        float radius = _cornerRadius * MathF.Min(scale.X, scale.Y);
        ref var shape = ref list.Add(radius > 0f ? CanvasDrawKind.RoundedRect : CanvasDrawKind.Rect, this, rect, color, clip);
        shape.cornerRadius = MathF.Min(radius, MathF.Min(rect.width, rect.height) * 0.5f);
    }

    private static Rect UvOf(Sprite sprite)
    {
        var tex = sprite.texture!;
        // A texture that does not know its size (one only the desktop holds) is shown whole.
        if (tex.width <= 0 || tex.height <= 0) return new Rect(0f, 0f, 1f, 1f);
        var r = sprite.textureRect;
        return new Rect(r.x / tex.width, r.y / tex.height, r.width / tex.width, r.height / tex.height);
    }

    private static Rect FitAspect(Rect rect, Vector2 spriteSize)
    {
        if (spriteSize.X <= 0f || spriteSize.Y <= 0f) return rect;
        float aspect = spriteSize.X / spriteSize.Y;
        if (rect.width / rect.height > aspect)
        {
            float w = rect.height * aspect;
            return new Rect(rect.center.X - w * 0.5f, rect.y, w, rect.height);
        }
        float h = rect.width / aspect;
        return new Rect(rect.x, rect.center.Y - h * 0.5f, rect.width, h);
    }

    private void FillBar(ref Rect rect, ref Rect uv)
    {
        float t = _fillAmount;
        bool fromEnd = _fillOrigin == 1;
        if (_fillMethod == FillMethod.Horizontal)
        {
            float w = rect.width * t, uw = uv.width * t;
            if (fromEnd) { rect.x = rect.xMax - w; uv.x = uv.xMax - uw; }
            rect.width = w;
            uv.width = uw;
        }
        else
        {
            float h = rect.height * t, uh = uv.height * t;
            if (fromEnd) { rect.y = rect.yMax - h; uv.y = uv.yMax - uh; }
            rect.height = h;
            uv.height = uh;
        }
    }

    // Nine pieces: the corners keep their size, the edges stretch one way, the middle both ways.
    private void EmitSliced(CanvasDrawList list, Rect rect, Rect uv, Vector2 scale, Color color, Rect clip)
    {
        var sprite = Active!;
        var texRect = sprite.textureRect;
        var border = sprite.border;
        float unitsPerPixel = 100f / MathF.Max(0.0001f, sprite.pixelsPerUnit) / _pixelsPerUnitMultiplier;
        float left = border.X * unitsPerPixel * scale.X, right = border.Z * unitsPerPixel * scale.X;
        float bottom = border.Y * unitsPerPixel * scale.Y, top = border.W * unitsPerPixel * scale.Y;
        // A rectangle narrower than its two borders shrinks them in proportion rather than overlapping them.
        if (left + right > rect.width && left + right > 0f) { float k = rect.width / (left + right); left *= k; right *= k; }
        if (bottom + top > rect.height && bottom + top > 0f) { float k = rect.height / (bottom + top); bottom *= k; top *= k; }

        Span<float> xs = [rect.xMin, rect.xMin + left, rect.xMax - right, rect.xMax];
        Span<float> ys = [rect.yMin, rect.yMin + bottom, rect.yMax - top, rect.yMax];
        Span<float> us = [uv.xMin, uv.xMin + border.X / texRect.width * uv.width, uv.xMax - border.Z / texRect.width * uv.width, uv.xMax];
        Span<float> vs = [uv.yMin, uv.yMin + border.Y / texRect.height * uv.height, uv.yMax - border.W / texRect.height * uv.height, uv.yMax];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !_fillCenter) continue;
                float w = xs[col + 1] - xs[col], h = ys[row + 1] - ys[row];
                if (w <= 0f || h <= 0f) continue;
                ref var cmd = ref list.Add(CanvasDrawKind.Sprite, this, new Rect(xs[col], ys[row], w, h), color, clip);
                cmd.sprite = sprite;
                cmd.uv = Rect.MinMaxRect(us[col], vs[row], us[col + 1], vs[row + 1]);
            }
        }
    }

    // A fan around the centre: the start point on the edge, every corner the sweep passes, the end point.
    private void EmitRadial(CanvasDrawList list, Rect rect, Rect uv, bool textured, Color color, Rect clip)
    {
        if (_fillAmount <= 0f) return;
        float start = (_fillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float direction = _fillClockwise ? -1f : 1f;
        float sweep = _fillAmount * 360f;

        ref var cmd = ref list.Add(CanvasDrawKind.Polygon, this, rect, color, clip);
        cmd.sprite = textured ? Active : null;
        cmd.uv = uv;
        cmd.firstVertex = list.VertexCount;
        AddRadialVertex(list, rect, uv, new Vector2(0f, 0f));
        AddRadialVertex(list, rect, uv, OnSquare(start));
        // Corners of the square sit at 45, 135, 225 and 315 degrees; visit those inside the sweep in order.
        Span<float> passed = stackalloc float[4];
        int n = 0;
        for (int k = 0; k < 4; k++)
        {
            float along = Maths.Repeat(direction * (45f + 90f * k - start), 360f);
            if (along > 0f && along < sweep) passed[n++] = along;
        }
        passed[..n].Sort();
        for (int i = 0; i < n; i++) AddRadialVertex(list, rect, uv, OnSquare(start + direction * passed[i]));
        AddRadialVertex(list, rect, uv, OnSquare(start + direction * sweep));
        cmd.vertexCount = list.VertexCount - cmd.firstVertex;
    }

    /// <summary>The point of the square from -1 to 1 that a ray from its centre at this angle reaches.</summary>
    private static Vector2 OnSquare(float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return d / m;
    }

    private static void AddRadialVertex(CanvasDrawList list, Rect rect, Rect uv, Vector2 square)
    {
        var t = (square + Vector2.One) * 0.5f;
        list.AddVertex(rect.min + rect.size * t, uv.min + uv.size * t);
    }
}
