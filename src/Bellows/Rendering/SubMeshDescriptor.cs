namespace Bellows.Rendering;

/// <summary>A run of the mesh's index list drawn with one material.</summary>
public struct SubMeshDescriptor
{
    public int indexStart;
    public int indexCount;

    public SubMeshDescriptor(int indexStart, int indexCount)
    {
        this.indexStart = indexStart;
        this.indexCount = indexCount;
    }

    public override readonly string ToString() => $"[{indexStart}, +{indexCount}]";
}
