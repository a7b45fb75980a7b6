using System.Numerics;

namespace Bellows.Rendering;

/// <summary>
/// Draws a mesh morphed by its blend-shape weights (0..100 each, as the frames are authored). The
/// weights live here, not on the mesh, so many renderers can share one mesh in different poses.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    [SerializeField] private Mesh? _sharedMesh;
    [SerializeField] private float[] _blendShapeWeights = [];

    private Bounds _morphedBounds;
    private int _morphedBoundsKey = -1;
    private Mesh? _morphedBoundsMesh;
    private int _morphedBoundsMeshVersion = -1;
    private Vector3[] _boundsScratch = [];

    public Mesh? sharedMesh
    {
        get => _sharedMesh;
        set
        {
            if (ReferenceEquals(_sharedMesh, value)) return;
            _sharedMesh = value;
            MorphVersion++;
        }
    }

    /// <summary>Bumped on every weight or mesh change; the desktop re-morphs when it moves.</summary>
    internal int MorphVersion { get; private set; }

    internal override Mesh? RenderedMesh => _sharedMesh;

    internal ReadOnlySpan<float> Weights => _blendShapeWeights;

    /// <summary>True when some weight is not zero, so the drawn shape differs from the rest pose.</summary>
    internal bool IsMorphed
    {
        get
        {
            foreach (var w in _blendShapeWeights)
            {
                if (w != 0f) return true;
            }
            return false;
        }
    }

    /// <summary>Puts back the mesh and blend-shape weights of <paramref name="authored"/>, the template this renderer was copied from.</summary>
    internal void RestorePose(SkinnedMeshRenderer authored)
    {
        sharedMesh = authored._sharedMesh;
        var from = authored._blendShapeWeights;
        if (_blendShapeWeights.AsSpan().SequenceEqual(from)) return;
        if (_blendShapeWeights.Length == from.Length) from.AsSpan().CopyTo(_blendShapeWeights);
        else _blendShapeWeights = (float[])from.Clone();
        MorphVersion++;
    }

    public void SetBlendShapeWeight(int index, float value)
    {
        var mesh = CheckShape(index);
        value = Math.Clamp(value, 0f, mesh.MaxBlendShapeWeight(index));
        if (_blendShapeWeights.Length <= index) Array.Resize(ref _blendShapeWeights, mesh.blendShapeCount);
        if (_blendShapeWeights[index] == value) return;
        _blendShapeWeights[index] = value;
        MorphVersion++;
    }

    public float GetBlendShapeWeight(int index)
    {
        CheckShape(index);
        return index < _blendShapeWeights.Length ? _blendShapeWeights[index] : 0f;
    }

    /// <summary>Writes the current pose into <paramref name="target"/>: morphed positions and normals, the rest copied.</summary>
    public void BakeMesh(Mesh target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var source = _sharedMesh;
        if (source is null)
        {
            target.Clear();
            return;
        }
        int n = source.vertexCount;
        var positions = new Vector3[n];
        var normals = new Vector3[n];
        source.Morph(_blendShapeWeights, positions, normals);
        target.Clear();
        target.vertices = positions;
        target.normals = normals;
        target.uv = source.uv;
        target.colors = source.colors;
        target.subMeshCount = source.subMeshCount;
        for (int i = 0; i < source.subMeshCount; i++) target.SetTriangles(source.GetTriangles(i), i);
        target.RecalculateBounds();
    }

    public override Bounds localBounds
    {
        get
        {
            var mesh = _sharedMesh;
            if (mesh is null) return default;
            if (!IsMorphed) return mesh.bounds;
            if (_morphedBoundsKey != MorphVersion || !ReferenceEquals(_morphedBoundsMesh, mesh) || _morphedBoundsMeshVersion != mesh.Version)
            {
                _morphedBounds = MorphedBounds(mesh);
                _morphedBoundsKey = MorphVersion;
                _morphedBoundsMesh = mesh;
                _morphedBoundsMeshVersion = mesh.Version;
            }
            return _morphedBounds;
        }
    }

    private protected override (object? source, int version) BoundsSource
        => _sharedMesh is { } m ? (m, unchecked(m.Version * 397 + MorphVersion)) : (null, MorphVersion);

    private Bounds MorphedBounds(Mesh mesh)
    {
        int n = mesh.vertexCount;
        if (n == 0) return default;
        // Kept between calls: a renderer whose weights move every frame asks for its box every frame.
        if (_boundsScratch.Length != n) _boundsScratch = new Vector3[n];
        var positions = _boundsScratch;
        mesh.Morph(_blendShapeWeights, positions, default);
        var min = positions[0];
        var max = positions[0];
        for (int i = 1; i < n; i++)
        {
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
        }
        var b = new Bounds();
        b.SetMinMax(min, max);
        return b;
    }

    private Mesh CheckShape(int index)
    {
        var mesh = _sharedMesh;
        int count = mesh?.blendShapeCount ?? 0;
        if (mesh is null || (uint)index >= (uint)count)
        {
            string where = IsAttached ? gameObject.GetPath() : name;
            throw new ArgumentOutOfRangeException(nameof(index), $"'{where}' has {count} blend shapes; there is no {index}.");
        }
        return mesh;
    }
}
