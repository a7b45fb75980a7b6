using Bellows.Rendering;

namespace Bellows.Desktop.Rendering;

/// <summary>
/// GPU copies of the meshes being drawn: one per mesh for rest poses, one per skinned renderer for a
/// morphed pose. Uploads happen once and again only when a mesh's version moves; entries nobody drew
/// for a while are released.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private const int KeepUnusedFrames = 300;

    private readonly Dictionary<Mesh, GpuMesh> _meshes = new();
    private readonly Dictionary<SkinnedMeshRenderer, GpuMesh> _morphs = new();
    private readonly List<Mesh> _staleMeshes = new();
    private readonly List<SkinnedMeshRenderer> _staleMorphs = new();

    public int Uploads { get; private set; }

    public GpuMesh ForMesh(Mesh mesh, int frame)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu) || gpu.SourceVersion != mesh.Version)
        {
            gpu?.Dispose();
            gpu = GpuMesh.Upload(mesh, dynamic: false);
            Uploads++;
            _meshes[mesh] = gpu;
        }
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    /// <summary>The renderer's own morphed copy, re-posed when its weights moved.</summary>
    public GpuMesh ForMorph(SkinnedMeshRenderer renderer, Mesh mesh, int frame)
    {
        if (!_morphs.TryGetValue(renderer, out var gpu) || !ReferenceEquals(gpu.Source, mesh) || gpu.SourceVersion != mesh.Version)
        {
            gpu?.Dispose();
            gpu = GpuMesh.Upload(mesh, dynamic: true);
            Uploads++;
            _morphs[renderer] = gpu;
        }
        if (gpu.MorphVersion != renderer.MorphVersion)
        {
            gpu.WriteMorph(renderer);
            gpu.MorphVersion = renderer.MorphVersion;
        }
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    /// <summary>Releases what has not been drawn for a while (destroyed objects, swapped meshes).</summary>
    public void Sweep(int frame)
    {
        foreach (var (mesh, gpu) in _meshes)
        {
            if (frame - gpu.LastUsedFrame > KeepUnusedFrames) _staleMeshes.Add(mesh);
        }
        foreach (var mesh in _staleMeshes)
        {
            _meshes[mesh].Dispose();
            _meshes.Remove(mesh);
        }
        _staleMeshes.Clear();
        foreach (var (renderer, gpu) in _morphs)
        {
            if (frame - gpu.LastUsedFrame > KeepUnusedFrames) _staleMorphs.Add(renderer);
        }
        foreach (var renderer in _staleMorphs)
        {
            _morphs[renderer].Dispose();
            _morphs.Remove(renderer);
        }
        _staleMorphs.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values) gpu.Dispose();
        foreach (var gpu in _morphs.Values) gpu.Dispose();
        _meshes.Clear();
        _morphs.Clear();
    }
}
