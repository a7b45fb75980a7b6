/*
 * Copies an engine mesh into raylib meshes and owns their GPU buffers until Dispose. Upload is the
 * only way to get an instance; it fills two arrays indexed by sub-mesh, one with the parts and one
 * telling which of them exist. TryGetPart, WriteMorph and Dispose go by the second array, so
 * sub-meshes that were not uploaded are passed over.
 */
using System.Numerics;
using Bellows.Rendering;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Bellows.Desktop.Rendering;

/// <summary>
/// One engine mesh on the GPU. raylib draws a whole index buffer at a time, so every sub-mesh becomes a
/// mesh of its own carrying the full vertex arrays and only its indices.
/// </summary>
internal sealed class GpuMesh : IDisposable
{
    // raylib's index buffers are 16-bit.
    public const int MaxVertices = ushort.MaxValue + 1;

    /// <summary>
    /// An entry here means something only where _present is true; elsewhere it is an empty default.
    /// </summary>
    private readonly RlMesh[] _parts;
    private readonly bool[] _present;
    /// <summary>
    /// Pose scratch, allocated on the first morph and reused after that.
    /// </summary>
    private Vector3[]? _positions;
    private Vector3[]? _normals;

    private GpuMesh(Mesh source, int subMeshes, bool dynamic)
    {
        Source = source;
        SourceVersion = source.Version;
        Dynamic = dynamic;
        _parts = new RlMesh[subMeshes];
        _present = new bool[subMeshes];
    }

    public Mesh Source { get; }

    /// <summary>
    /// The source's version at upload; a different Source.Version later means the mesh has changed
    /// since.
    /// </summary>
    public int SourceVersion { get; }

    public bool Dynamic { get; }

    /// <summary>The morph pose last written, as the renderer's change counter.</summary>
    public int MorphVersion { get; set; } = -1;

    public int LastUsedFrame { get; set; }

    public int PartCount => _parts.Length;

    /// <summary>
    /// On false the part is not drawable. The index must lie within PartCount, or the array access
    /// throws.
    /// </summary>
    public bool TryGetPart(int subMesh, out RlMesh part)
    {
        part = _parts[subMesh];
        return _present[subMesh];
    }

    /// <summary>Uploads a mesh; a mesh the GPU path cannot take still gets an (empty) entry so it is not retried every frame.</summary>
    public static GpuMesh Upload(Mesh mesh, bool dynamic)
    {
        int subMeshes = mesh.subMeshCount;
        var gpu = new GpuMesh(mesh, subMeshes, dynamic);
        int n = mesh.vertexCount;
        if (n == 0) return gpu;
        // A 16-bit index reaches 65,535, so 65,536 vertices still fit; index 65,536 would wrap to
        // 0 in the cast below.
        if (n > MaxVertices)
        {
            Log.Error($"Mesh '{mesh.name}' has {n} vertices; the desktop draws at most {MaxVertices} per mesh.");
            return gpu;
        }
        var positions = mesh.VertexSpan;
        var normals = mesh.NormalSpan;
        var uv = mesh.UvSpan;
        var colors = mesh.ColorSpan;
        var indices = mesh.IndexSpan;
        for (int s = 0; s < subMeshes; s++)
        {
            var range = mesh.GetSubMesh(s);
            if (range.indexCount == 0) continue;
            // Indices are taken three to a triangle: 36 make 12.
            var part = new RlMesh(n, range.indexCount / 3);
            part.AllocVertices();
            part.AllocNormals();
            part.AllocTexCoords();
            part.AllocIndices();
            positions.CopyTo(part.VerticesAs<Vector3>());
            var partNormals = part.NormalsAs<Vector3>();
            // Normals that do not match the vertex count are replaced by straight up, so the
            // buffer is never left unfilled.
            if (normals.Length == n) normals.CopyTo(partNormals);
            else partNormals.Fill(Vector3.UnitY);
            var partUv = part.TexCoordsAs<Vector2>();
            if (uv.Length == n) uv.CopyTo(partUv);
            else partUv.Clear();
            // Without a colour for every vertex, the part gets no colour buffer at all.
            if (colors.Length == n)
            {
                part.AllocColors();
                var partColors = part.ColorsAs<byte>();
                for (int i = 0; i < n; i++)
                {
                    var c = colors[i];
                    partColors[i * 4] = ToByte(c.r);
                    partColors[i * 4 + 1] = ToByte(c.g);
                    partColors[i * 4 + 2] = ToByte(c.b);
                    partColors[i * 4 + 3] = ToByte(c.a);
                }
            }
            var partIndices = part.IndicesAs<ushort>();
            var slice = indices.Slice(range.indexStart, range.indexCount);
            for (int i = 0; i < slice.Length; i++) partIndices[i] = (ushort)slice[i];
            // The upload writes the GPU handles into the struct, so the part is stored only
            // afterwards; a copy taken earlier would lack them.
            UploadMesh(ref part, dynamic);
            gpu._parts[s] = part;
            gpu._present[s] = true;
        }
        return gpu;
    }

    /// <summary>Writes a new pose into every part's position and normal buffers.</summary>
    public void WriteMorph(SkinnedMeshRenderer renderer)
    {
        int n = Source.vertexCount;
        // Upload made no parts for these sizes, so there is nothing to write.
        if (n == 0 || n > MaxVertices) return;
        _positions ??= new Vector3[n];
        _normals ??= new Vector3[n];
        Source.Morph(renderer.Weights, _positions, _normals);
        ReadOnlySpan<Vector3> p = _positions;
        ReadOnlySpan<Vector3> nr = _normals;
        for (int s = 0; s < _parts.Length; s++)
        {
            if (!_present[s]) continue;
            // Buffer 0 holds positions and 2 normals in raylib's layout. Each part has the full
            // vertex arrays, so each gets the whole pose.
            UpdateMeshBuffer(_parts[s], 0, p, 0);
            UpdateMeshBuffer(_parts[s], 2, nr, 0);
        }
    }

    public void Dispose()
    {
        for (int s = 0; s < _parts.Length; s++)
        {
            if (!_present[s]) continue;
            UnloadMesh(_parts[s]);
            // Clearing the flag makes a second Dispose do nothing and TryGetPart return false.
            _present[s] = false;
        }
    }

    /// <summary>
    /// Maps 0..1 to 0..255 with rounding and clamps the rest, so -0.1 becomes 0.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
