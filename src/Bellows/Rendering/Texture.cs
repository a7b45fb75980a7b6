namespace Bellows.Rendering;

/// <summary>Base of images the renderer can sample.</summary>
public abstract class Texture : Asset
{
    public virtual int width => 0;

    public virtual int height => 0;

    public FilterMode filterMode = FilterMode.Bilinear;

    public TextureWrapMode wrapMode = TextureWrapMode.Repeat;

    /// <summary>Bumped when the pixels change, so the desktop uploads them again.</summary>
    public int Version { get; protected set; }
}
