/*
 * The constructor normalizes the direction once, so GetPoint can treat its distance as true length
 * along the ray.
 */
using System.Numerics;

namespace Bellows.Rendering;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        float len = direction.Length();
        // A near-zero or NaN length fails this test and falls back to +Z; (0, 3, 4) has length 5
        // and becomes (0, 0.6, 0.8).
        this.direction = len > 1e-12f ? direction / len : Vector3.UnitZ;
    }

    public Vector3 origin { get; }

    public Vector3 direction { get; }

    public Vector3 GetPoint(float distance) => origin + direction * distance;

    public override string ToString() => FormattableString.Invariant($"Ray(origin {origin}, direction {direction})");
}
