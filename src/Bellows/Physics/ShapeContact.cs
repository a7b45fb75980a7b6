using System.Numerics;

namespace Bellows.Physics;

/// <summary>How two shapes touch: <see cref="Normal"/> points from the first towards the second.</summary>
internal struct ShapeContact
{
    public Vector3 Normal;
    public float Depth;
    public Vector3 Point;
}
