namespace Bellows.Rendering;

/// <summary>Base of images the renderer can sample.</summary>
public abstract class Texture : Asset
{
    public virtual int width => 0;

    public virtual int height => 0;
}
