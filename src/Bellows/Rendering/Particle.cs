using System.Numerics;

namespace Bellows.Rendering;

/// <summary>
/// One live particle. Positions and velocities are in the system's simulation space: the object's own
/// space when it simulates locally, the world otherwise.
/// </summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startLifetime;
    public float remainingLifetime;
    public float startSize;
    public Color startColor;

    /// <summary>The size and colour as drawn this frame, after the over-lifetime curves.</summary>
    public float size;
    public Color color;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float normalizedAge => startLifetime <= 0f ? 1f : 1f - remainingLifetime / startLifetime;
}
