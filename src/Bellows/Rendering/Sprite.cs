using System.Numerics;
using Bellows.UI;

namespace Bellows.Rendering;

/// <summary>
/// A picture: a rectangle of a texture (or a flat colour when it has none), with a border that a
/// sliced image keeps unstretched.
/// </summary>
public class Sprite : Asset
{
    public Texture? texture;
    public Color tint = Color.white;

    /// <summary>The texture pixels it shows, origin bottom left; an empty rectangle means the whole texture.</summary>
    public Rect rect;

    /// <summary>Left, bottom, right and top edges in texture pixels that slicing keeps at their size.</summary>
    public Vector4 border;

    /// <summary>Texture pixels per unit; at 100 one texture pixel is one canvas unit.</summary>
    public float pixelsPerUnit = 100f;

    /// <summary>The point of the rectangle that sits at the object's position, 0..1 from the bottom left.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>The texture pixels it shows, with an empty <see cref="rect"/> worked out as the whole texture.</summary>
    public Rect textureRect => rect.width > 0f && rect.height > 0f
        ? rect
        : new Rect(0f, 0f, texture?.width ?? 0, texture?.height ?? 0);

    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite { texture = texture, rect = rect, pivot = pivot, pixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : 100f, border = border, name = texture.name };
    }
}
