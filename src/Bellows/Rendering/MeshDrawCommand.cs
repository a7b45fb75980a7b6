using System.Numerics;

namespace Bellows.Rendering;

/// <summary>One mesh queued by <see cref="Graphics.DrawMesh(Mesh, Matrix4x4, Material, int, Camera?, int)"/> for the current frame.</summary>
public readonly record struct MeshDrawCommand(Mesh Mesh, Matrix4x4 Matrix, Material? Material, int Layer, Camera? Camera, int SubMeshIndex);
