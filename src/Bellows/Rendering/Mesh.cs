/*
 * Stores triangle geometry, checks it as it is set, and mixes blend shapes into it on request. The
 * setters swap in private copies of the caller's arrays and end in Changed, so a moved version
 * number tells readers that their cached data is stale. Indices are checked against the vertices
 * present at that moment, so vertices have to be assigned before triangles. Blend shape frames
 * likewise need the vertex count settled first. OnLoaded applies the same index check to
 * serialized fields and fills in what they lack, while Morph writes into the caller's spans and
 * leaves the mesh itself unchanged.
 */
using System.Numerics;

namespace Bellows.Rendering;

/// <summary>
/// Triangle geometry: vertex attributes, one index list cut into sub-meshes, and blend shapes stored
/// as per-vertex offsets. Array properties hand out copies; assign them back to change the mesh.
/// Every change bumps <see cref="Version"/>, which is how the desktop knows to upload again.
/// </summary>
public sealed class Mesh : Asset, ICloneableAsset
{
    [SerializeField] private Vector3[] _vertices = [];
    [SerializeField] private Vector3[] _normals = [];
    [SerializeField] private Vector2[] _uv = [];
    [SerializeField] private Color[] _colors = [];
    /// <summary>
    /// Three entries per triangle, each an index into the whole vertex array, whichever sub-mesh it
    /// belongs to.
    /// </summary>
    [SerializeField] private int[] _triangles = [];
    /// <summary>
    /// The setters keep these as back-to-back runs over the index list: each run starts where the
    /// one before it ends. SetTriangles and the subMeshCount setter both rely on that when they
    /// shift or cut the list.
    /// </summary>
    [SerializeField] private List<SubMeshDescriptor> _subMeshes = new();
    [SerializeField] private List<BlendShape> _blendShapes = new();
    /// <summary>
    /// Not serialized; OnLoaded works it out again from the vertices.
    /// </summary>
    private Bounds _bounds;

    public Mesh() { }

    public Mesh(string name) => this.name = name;

    /// <summary>
    /// Compare it for equality only: one assignment can raise it by more than one, for example when
    /// new vertices also move the box.
    /// </summary>
    public int Version { get; private set; }

    public int vertexCount => _vertices.Length;

    /// <summary>
    /// Each read allocates a full copy, so read it once before a loop; vertexCount gives the length
    /// without copying.
    /// </summary>
    public Vector3[] vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            // Null counts as empty. The box follows the new vertices, which replaces any box
            // assigned by hand through bounds.
            _vertices = value is null ? [] : (Vector3[])value.Clone();
            RecalculateBounds();
            Changed();
        }
    }

    public Vector3[] normals
    {
        get => (Vector3[])_normals.Clone();
        // The length is not compared with the vertex count here. Morph uses straight-up normals
        // when the two differ, and OnLoaded computes fresh ones.
        set
        {
            _normals = value is null ? [] : (Vector3[])value.Clone();
            Changed();
        }
    }

    public Vector2[] uv
    {
        get => (Vector2[])_uv.Clone();
        set
        {
            _uv = value is null ? [] : (Vector2[])value.Clone();
            Changed();
        }
    }

    public Color[] colors
    {
        get => (Color[])_colors.Clone();
        set
        {
            _colors = value is null ? [] : (Color[])value.Clone();
            Changed();
        }
    }

    /// <summary>Every index of every sub-mesh, in sub-mesh order; setting it makes a single sub-mesh.</summary>
    public int[] triangles
    {
        get => (int[])_triangles.Clone();
        set
        {
            var list = value ?? [];
            // Checked before anything is assigned, so a rejected array leaves the old triangles
            // and sub-meshes in place.
            CheckIndices(list, nameof(triangles));
            _triangles = (int[])list.Clone();
            _subMeshes.Clear();
            // An empty or null array still leaves one sub-mesh, with zero indices.
            _subMeshes.Add(new SubMeshDescriptor(0, _triangles.Length));
            Changed();
        }
    }

    public Bounds bounds
    {
        get => _bounds;
        set => SetBounds(value);
    }

    public int subMeshCount
    {
        get => _subMeshes.Count;
        // Growing appends empty sub-meshes that start at the end of the index list. Shrinking
        // drops the last ones along with their indices.
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "a mesh cannot have a negative number of sub-meshes");
            if (value == _subMeshes.Count) return;
            if (value < _subMeshes.Count)
            {
                _subMeshes.RemoveRange(value, _subMeshes.Count - value);
                // The end of the last sub-mesh kept is the new length of the index list. With runs
                // (0, 6) and (6, 3), a count of 1 gives end 6 and cuts nine indices to six.
                int end = value == 0 ? 0 : _subMeshes[value - 1].indexStart + _subMeshes[value - 1].indexCount;
                if (end < _triangles.Length) Array.Resize(ref _triangles, end);
            }
            else
            {
                while (_subMeshes.Count < value) _subMeshes.Add(new SubMeshDescriptor(_triangles.Length, 0));
            }
            Changed();
        }
    }

    public SubMeshDescriptor GetSubMesh(int index)
    {
        CheckSubMesh(index);
        return _subMeshes[index];
    }

    /// <summary>
    /// Returns a new array whose values still index the whole vertex array, not a range local to
    /// the sub-mesh.
    /// </summary>
    public int[] GetTriangles(int subMesh)
    {
        var d = GetSubMesh(subMesh);
        return _triangles.AsSpan(d.indexStart, d.indexCount).ToArray();
    }

    public int[] GetIndices(int subMesh) => GetTriangles(subMesh);

    /// <summary>Replaces one sub-mesh's indices; the later sub-meshes move along.</summary>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        if (subMesh < 0) throw new ArgumentOutOfRangeException(nameof(subMesh));
        CheckIndices(triangles, nameof(triangles));
        // Writing past the last sub-mesh creates it, and any skipped in between stay empty:
        // sub-mesh 2 on a mesh with none makes three.
        if (subMesh >= _subMeshes.Count) subMeshCount = subMesh + 1;
        var old = _subMeshes[subMesh];
        // Negative when the new list is shorter. With runs (0, 6) and (6, 3), giving sub-mesh 0
        // three indices makes delta -3, a merged list of six, and a second run of (3, 3).
        int delta = triangles.Length - old.indexCount;
        var merged = new int[_triangles.Length + delta];
        _triangles.AsSpan(0, old.indexStart).CopyTo(merged);
        triangles.CopyTo(merged, old.indexStart);
        int tail = old.indexStart + old.indexCount;
        _triangles.AsSpan(tail).CopyTo(merged.AsSpan(old.indexStart + triangles.Length));
        _triangles = merged;
        _subMeshes[subMesh] = new SubMeshDescriptor(old.indexStart, triangles.Length);
        for (int i = subMesh + 1; i < _subMeshes.Count; i++)
        {
            var d = _subMeshes[i];
            _subMeshes[i] = new SubMeshDescriptor(d.indexStart + delta, d.indexCount);
        }
        Changed();
    }

    public void SetIndices(int[] indices, int subMesh) => SetTriangles(indices, subMesh);

    /// <summary>
    /// Empties everything but the name. The box is written directly instead of through SetBounds,
    /// so the version moves just once.
    /// </summary>
    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _uv = [];
        _colors = [];
        _triangles = [];
        _subMeshes.Clear();
        _blendShapes.Clear();
        _bounds = default;
        Changed();
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        var result = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            // Clockwise seen from the front in our left-handed world, so this cross points outwards.
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            // The cross product is left unnormalised on purpose of weighting: its length is twice
            // the triangle's area, so larger faces pull the sum further.
            result[a] += n;
            result[b] += n;
            result[c] += n;
        }
        for (int i = 0; i < result.Length; i++)
        {
            float len = result[i].Length();
            // A vertex no triangle uses, or whose faces cancel out, has no direction to scale, and
            // dividing by its length would give NaN; it points up instead.
            result[i] = len > 1e-12f ? result[i] / len : Vector3.UnitY;
        }
        _normals = result;
        Changed();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            SetBounds(default);
            return;
        }
        // Starting from a real vertex rather than zero keeps the origin out of the box when the
        // mesh lies away from it.
        var min = _vertices[0];
        var max = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        var b = new Bounds();
        b.SetMinMax(min, max);
        SetBounds(b);
    }

    // Renderers cache their world box by the mesh's version, so a new box has to move it.
    private void SetBounds(Bounds b)
    {
        if (b == _bounds) return;
        _bounds = b;
        Changed();
    }

    // ---- blend shapes ------------------------------------------------------------------------

    public int blendShapeCount => _blendShapes.Count;

    /// <summary>Adds a frame to the named shape (creating it); frames of one shape must come in increasing weight.</summary>
    public void AddBlendShapeFrame(string shapeName, float frameWeight, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(shapeName);
        ArgumentNullException.ThrowIfNull(deltaVertices);
        if (deltaVertices.Length != _vertices.Length)
            throw new ArgumentException($"Blend shape '{shapeName}' has {deltaVertices.Length} vertex offsets; the mesh has {_vertices.Length} vertices.", nameof(deltaVertices));
        // Null and empty both mean the frame moves no normals; any other length has to match the
        // vertices.
        if (deltaNormals is not null && deltaNormals.Length != 0 && deltaNormals.Length != _vertices.Length)
            throw new ArgumentException($"Blend shape '{shapeName}' has {deltaNormals.Length} normal offsets; the mesh has {_vertices.Length} vertices.", nameof(deltaNormals));
        int index = GetBlendShapeIndex(shapeName);
        BlendShape shape;
        if (index < 0)
        {
            shape = new BlendShape { name = shapeName };
            _blendShapes.Add(shape);
        }
        else
        {
            shape = _blendShapes[index];
            // Strictly increasing weights keep the divisor in Morph above zero, since it subtracts
            // one frame's weight from the next.
            if (shape.frames.Count > 0 && frameWeight <= shape.frames[^1].weight)
                throw new ArgumentException($"Frames of blend shape '{shapeName}' must have increasing weights; {frameWeight} follows {shape.frames[^1].weight}.", nameof(frameWeight));
        }
        // Morph ramps the first frame up from weight 0, so a first weight of 0 would make it
        // divide by zero.
        if (frameWeight <= 0f && shape.frames.Count == 0)
            throw new ArgumentException($"The first frame of blend shape '{shapeName}' needs a weight above zero.", nameof(frameWeight));
        shape.frames.Add(new BlendShapeFrame
        {
            weight = frameWeight,
            deltaVertices = (Vector3[])deltaVertices.Clone(),
            deltaNormals = deltaNormals is null ? [] : (Vector3[])deltaNormals.Clone(),
        });
        Changed();
    }

    public string GetBlendShapeName(int shapeIndex)
    {
        CheckShape(shapeIndex);
        return _blendShapes[shapeIndex].name;
    }

    /// <summary>The index of the named shape, or -1.</summary>
    public int GetBlendShapeIndex(string shapeName)
    {
        // Compares names exactly, case included, and the first match wins.
        for (int i = 0; i < _blendShapes.Count; i++)
        {
            if (_blendShapes[i].name == shapeName) return i;
        }
        return -1;
    }

    public int GetBlendShapeFrameCount(int shapeIndex)
    {
        CheckShape(shapeIndex);
        return _blendShapes[shapeIndex].frames.Count;
    }

    public float GetBlendShapeFrameWeight(int shapeIndex, int frameIndex)
    {
        CheckShape(shapeIndex);
        // CheckShape covers the shape only; a bad frame index is thrown by the list's own indexer.
        return _blendShapes[shapeIndex].frames[frameIndex].weight;
    }

    public void ClearBlendShapes()
    {
        _blendShapes.Clear();
        Changed();
    }

    /// <summary>
    /// Writes the morphed positions and normals for the given shape weights into the spans (each at
    /// least vertexCount long; an empty normal span skips the normals). Weights run 0..the last frame's
    /// weight; between frames the offsets blend.
    /// </summary>
    internal void Morph(ReadOnlySpan<float> weights, Span<Vector3> positions, Span<Vector3> normals)
    {
        int n = _vertices.Length;
        _vertices.AsSpan().CopyTo(positions);
        bool wantNormals = normals.Length > 0;
        // Both spans start from the unmorphed mesh, and each shape then adds its offsets on top,
        // so several shapes sum.
        if (wantNormals && _normals.Length == n) _normals.AsSpan().CopyTo(normals);
        else if (wantNormals) normals[..n].Fill(Vector3.UnitY);
        bool normalsMoved = false;
        // Shapes beyond the end of the weights count as weight 0.
        for (int s = 0; s < _blendShapes.Count && s < weights.Length; s++)
        {
            float w = weights[s];
            if (w == 0f) continue;
            var frames = _blendShapes[s].frames;
            if (frames.Count == 0) continue;
            // Between 0 and the first frame the offsets scale from nothing; past it they blend frame to frame.
            BlendShapeFrame? from = null;
            var to = frames[0];
            float fromWeight = 0f;
            // Walks up to the first frame whose weight reaches w, or stops at the last frame; from
            // stays null while w is within the first.
            for (int f = 1; f < frames.Count && w > to.weight; f++)
            {
                from = to;
                fromWeight = to.weight;
                to = frames[f];
            }
            // With frames at 50 and 100, weight 75 gives t = 25 / 50 = 0.5, half of each frame.
            // Weight 25 has no from frame and gives 25 / 50, half of the first. Weights are not
            // clamped here, so 120 gives t = 1.4 and scales the earlier frame by -0.4.
            float t = (w - fromWeight) / (to.weight - fromWeight);
            AddScaled(positions, to.deltaVertices, t);
            if (from is not null) AddScaled(positions, from.deltaVertices, 1f - t);
            if (!wantNormals) continue;
            // A frame without normal offsets still moves the positions and leaves the normals as
            // they were.
            if (to.deltaNormals.Length == n)
            {
                AddScaled(normals, to.deltaNormals, t);
                normalsMoved = true;
            }
            if (from is not null && from.deltaNormals.Length == n)
            {
                AddScaled(normals, from.deltaNormals, 1f - t);
                normalsMoved = true;
            }
        }
        // Added offsets change a normal's length, so it is brought back to 1; when no offsets were
        // added, the stored normals pass through untouched.
        if (normalsMoved)
        {
            for (int i = 0; i < n; i++)
            {
                float len = normals[i].Length();
                if (len > 1e-12f) normals[i] /= len;
            }
        }
    }

    private static void AddScaled(Span<Vector3> target, Vector3[] deltas, float scale)
    {
        // The target may be longer than the mesh, as Morph only asks for at least vertexCount
        // entries.
        int n = Math.Min(target.Length, deltas.Length);
        for (int i = 0; i < n; i++) target[i] += deltas[i] * scale;
    }

    /// <summary>The largest weight any shape reaches a frame at (100 unless frames say more).</summary>
    internal float MaxBlendShapeWeight(int shapeIndex)
    {
        var frames = _blendShapes[shapeIndex].frames;
        // Frames are in increasing weight, so the last holds the largest: a last frame at 150
        // gives 150, one at 50 gives 100.
        return frames.Count == 0 ? 100f : MathF.Max(100f, frames[^1].weight);
    }

    // ---- the desktop reads these without copying ---------------------------------------------

    internal ReadOnlySpan<Vector3> VertexSpan => _vertices;
    /// <summary>
    /// Can differ in length from the vertices, as can the uv and colours, so compare lengths before
    /// reading them side by side. Changes swap in a new array, so a span held across one keeps
    /// showing the old data.
    /// </summary>
    internal ReadOnlySpan<Vector3> NormalSpan => _normals;
    internal ReadOnlySpan<Vector2> UvSpan => _uv;
    internal ReadOnlySpan<Color> ColorSpan => _colors;
    internal ReadOnlySpan<int> IndexSpan => _triangles;

    // ---- assets ------------------------------------------------------------------------------

    protected internal override void OnLoaded()
    {
        // Indices stored without sub-meshes become a single one, as the triangles setter would
        // make.
        if (_subMeshes.Count == 0 && _triangles.Length > 0) _subMeshes.Add(new SubMeshDescriptor(0, _triangles.Length));
        // Has to run before RecalculateNormals, which uses each index to reach a vertex without
        // checking it.
        CheckIndices(_triangles, nameof(triangles));
        if (_normals.Length != _vertices.Length) RecalculateNormals();
        RecalculateBounds();
        // Moves the version even when neither the normals nor the box needed work.
        Changed();
    }

    public Asset CloneAsset()
    {
        // The initializer writes the fields directly, so the copy skips the setters' checks and
        // starts at version 0.
        var copy = new Mesh(name + "(Clone)")
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _colors = (Color[])_colors.Clone(),
            _triangles = (int[])_triangles.Clone(),
            _subMeshes = new List<SubMeshDescriptor>(_subMeshes),
            _bounds = _bounds,
        };
        // Rebuilt frame by frame: copying just the outer list would share each shape's frames, and
        // a frame added to one mesh would appear in the other.
        foreach (var shape in _blendShapes)
        {
            var s = new BlendShape { name = shape.name };
            foreach (var f in shape.frames)
            {
                s.frames.Add(new BlendShapeFrame
                {
                    weight = f.weight,
                    deltaVertices = (Vector3[])f.deltaVertices.Clone(),
                    deltaNormals = (Vector3[])f.deltaNormals.Clone(),
                });
            }
            copy._blendShapes.Add(s);
        }
        return copy;
    }

    private void Changed() => Version++;

    private void CheckIndices(int[] indices, string what)
    {
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{name}': {what} has {indices.Length} indices, not a whole number of triangles.", what);
        for (int i = 0; i < indices.Length; i++)
        {
            // The cast to uint turns a negative index into a huge number (-1 becomes 4294967295),
            // so one comparison rejects both ends. With no vertices, any index fails, while an
            // empty list passes.
            if ((uint)indices[i] >= (uint)_vertices.Length)
                throw new ArgumentException($"Mesh '{name}': index {indices[i]} at {i} is outside the {_vertices.Length} vertices.", what);
        }
    }

    private void CheckSubMesh(int index)
    {
        if ((uint)index >= (uint)_subMeshes.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Mesh '{name}' has {_subMeshes.Count} sub-meshes; there is no {index}.");
    }

    private void CheckShape(int index)
    {
        if ((uint)index >= (uint)_blendShapes.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Mesh '{name}' has {_blendShapes.Count} blend shapes; there is no {index}.");
    }
}
