using System.Numerics;

namespace Bellows.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, both in the object's own space; it turns and scales with the transform.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private Vector3 _size = Vector3.One;

    public Vector3 center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public Vector3 size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    private protected override WorldShape BuildShape(Transform t)
        => WorldShape.Box(t.TransformPoint(_center), t.rotation, _size * 0.5f * t.lossyScale);
}
