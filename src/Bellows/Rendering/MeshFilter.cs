namespace Bellows.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws (authored as "mesh").</summary>
public sealed class MeshFilter : Component
{
    [SerializeField] private Mesh? _mesh;
    private Mesh? _instance;

    /// <summary>The authored mesh, possibly shared with other objects.</summary>
    public Mesh? sharedMesh
    {
        get => _mesh;
        set => _mesh = value;
    }

    /// <summary>This object's own copy of its mesh, made on first use so editing it changes nothing else.</summary>
    public Mesh mesh
    {
        get
        {
            if (_mesh is not null && ReferenceEquals(_mesh, _instance)) return _mesh;
            var copy = _mesh is null ? new Mesh() : (Mesh)_mesh.CloneAsset();
            _mesh = copy;
            _instance = copy;
            return copy;
        }
        set
        {
            _mesh = value;
            _instance = value;
        }
    }
}
