using System.Numerics;

namespace Bellows.Rendering;

/// <summary>One key of a blend shape: the vertex and normal offsets reached at <see cref="weight"/>.</summary>
public sealed class BlendShapeFrame
{
    public float weight = 100f;
    public Vector3[] deltaVertices = [];
    public Vector3[] deltaNormals = [];
}
