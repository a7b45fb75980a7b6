using System.Numerics;

namespace Bellows.Physics;

/// <summary>One hit of a ray: where, the surface normal there, how far along the ray, and what.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    public Collider collider { get; }

    public Vector3 point { get; }

    public Vector3 normal { get; }

    public float distance { get; }

    public Transform transform => collider.transform;

    public Rigidbody? rigidbody => collider.attachedRigidbody;

    public override string ToString() => FormattableString.Invariant($"RaycastHit({collider?.name}, point {point}, distance {distance})");
}
