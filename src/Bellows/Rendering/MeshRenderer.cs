namespace Bellows.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    internal override Mesh? RenderedMesh => Filter?.sharedMesh;

    private MeshFilter? Filter
    {
        get
        {
            // Cached: the desktop asks every frame, and a component search walks the object's list.
            if (_filter is null || _filter.IsDestroyed) _filter = IsAttached ? gameObject.GetComponent<MeshFilter>() : null;
            return _filter;
        }
    }
}
