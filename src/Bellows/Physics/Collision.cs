using System.Numerics;

namespace Bellows.Physics;

/// <summary>
/// What a collision callback is told about the other body. One instance serves a touching pair from
/// enter to exit, updated each step, so keep the values you need rather than the object.
/// </summary>
public sealed class Collision
{
    private ContactPoint _contact;

    public Collision(Collider collider) => this.collider = collider;

    internal Collision(Collider self, Collider other)
    {
        collider = other;
        _contact = new ContactPoint(default, default, 0f, self, other);
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; private set; }

    /// <summary>
    /// The object met: the other body's object, or the collider's own when it has no body. A body built
    /// of child colliders is one thing to bump into; <see cref="collider"/> says which part touched.
    /// </summary>
    public GameObject gameObject => collider.attachedRigidbody?.gameObject ?? collider.gameObject;

    public Transform transform => gameObject.transform;

    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>The other body's velocity minus this one's, as they met.</summary>
    public Vector3 relativeVelocity { get; private set; }

    /// <summary>One contact per touching pair; none after the pair has separated.</summary>
    public int contactCount { get; private set; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)contactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _contact;
    }

    internal void Set(Collider self, Collider other, Vector3 point, Vector3 normal, float depth, Vector3 relative)
    {
        collider = other;
        _contact = new ContactPoint(point, normal, -depth, self, other);
        contactCount = 1;
        relativeVelocity = relative;
    }

    internal void Separated() => contactCount = 0;
}
