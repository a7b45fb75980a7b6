namespace Bellows.Rendering;

/// <summary>A named morph target of a mesh; its frames are kept in increasing weight.</summary>
public sealed class BlendShape
{
    public string name = "";
    public List<BlendShapeFrame> frames = new();
}
