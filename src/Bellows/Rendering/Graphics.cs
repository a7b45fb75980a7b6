using System.Numerics;

namespace Bellows.Rendering;

/// <summary>
/// Drawing without a scene object: a mesh queued here is drawn in the coming render of the running world
/// (by every camera that sees its layer, or by one camera) and forgotten when the next frame begins.
/// </summary>
public static class Graphics
{
    /// <param name="matrix">Local to world, as <see cref="Transform.localToWorldMatrix"/>.</param>
    /// <param name="material">Null draws with the default material.</param>
    /// <param name="submeshIndex">The part to draw; -1 draws every part, and a part the mesh does not have draws nothing.</param>
    public static void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material? material, int layer, Camera? camera = null, int submeshIndex = -1)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), $"Layers run 0..31, not {layer}.");
        RenderRegistry.ForCurrent()?.Queue(new MeshDrawCommand(mesh, matrix, material, layer, camera, submeshIndex));
    }

    public static void DrawMesh(Mesh mesh, Vector3 position, Quaternion rotation, Material? material, int layer, Camera? camera = null, int submeshIndex = -1)
        => DrawMesh(mesh, Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), material, layer, camera, submeshIndex);
}
