namespace Bellows.Rendering;

/// <summary>A picture for the UI: a texture (or a flat colour when it has none).</summary>
public class Sprite : Asset
{
    public Texture? texture;
    public Color tint = Color.white;
}
