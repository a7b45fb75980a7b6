using System.Numerics;

namespace Bellows.Rendering;

/// <summary>
/// A sprite drawn as a textured quad in the object's XY plane, facing -Z, seen from both sides. Its size in
/// world units is the texture's size over the sprite's pixels per unit (one unit square without a
/// texture), placed by the sprite's pivot and scaled by the transform. Blended by alpha, after the opaque
/// scene, lower <see cref="sortingOrder"/> first and, within one order, farther first.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    [SerializeField] private Sprite? _sprite;
    [SerializeField] private Color _color = Color.white;
    [SerializeField] private bool _flipX;
    [SerializeField] private bool _flipY;
    [SerializeField] private int _sortingOrder;

    public Sprite? sprite { get => _sprite; set => _sprite = value; }

    /// <summary>Multiplies the sprite's texture and tint.</summary>
    public Color color { get => _color; set => _color = value; }

    public bool flipX { get => _flipX; set => _flipX = value; }

    public bool flipY { get => _flipY; set => _flipY = value; }

    public int sortingOrder { get => _sortingOrder; set => _sortingOrder = value; }

    /// <summary>The quad's corners in the object's space: minimum and maximum.</summary>
    public (Vector2 Min, Vector2 Max) LocalRect
    {
        get
        {
            var size = SpriteSize(_sprite);
            var pivot = _sprite?.pivot ?? new Vector2(0.5f, 0.5f);
            var min = -pivot * size;
            return (min, min + size);
        }
    }

    internal static Vector2 SpriteSize(Sprite? sprite)
    {
        if (sprite?.texture is not { } texture) return Vector2.One;
        float ppu = sprite.pixelsPerUnit > 0f ? sprite.pixelsPerUnit : 100f;
        var r = sprite.rect;
        float w = r.width > 0f ? r.width : texture.width;
        float h = r.height > 0f ? r.height : texture.height;
        return new Vector2(w / ppu, h / ppu);
    }

    internal override Mesh? RenderedMesh => null;

    public override Bounds localBounds
    {
        get
        {
            var (min, max) = LocalRect;
            var center = (min + max) * 0.5f;
            var size = max - min;
            return new Bounds(new Vector3(center, 0f), new Vector3(size, 0.001f));
        }
    }

    private protected override (object? source, int version) BoundsSource
    {
        get
        {
            var (min, max) = LocalRect;
            return (this, HashCode.Combine(min, max));
        }
    }
}
