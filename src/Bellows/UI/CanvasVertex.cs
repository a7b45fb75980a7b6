using System.Numerics;

namespace Bellows.UI;

/// <summary>A corner of a polygon command: screen pixels (origin bottom left) and texture coordinates (0..1, v up).</summary>
public struct CanvasVertex
{
    public Vector2 position;
    public Vector2 uv;

    public CanvasVertex(Vector2 position, Vector2 uv)
    {
        this.position = position;
        this.uv = uv;
    }
}
