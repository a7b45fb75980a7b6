using System.Numerics;

namespace Bellows.Physics;

/// <summary>A sphere in the object's own space. A non-uniform scale stays round: the largest axis sets the radius.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private float _radius = 0.5f;

    public Vector3 center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public float radius
    {
        get => _radius;
        set { _radius = Math.Max(0f, value); ShapeChanged(); }
    }

    private protected override WorldShape BuildShape(Transform t)
        => WorldShape.Sphere(t.TransformPoint(_center), Math.Max(0f, _radius) * MaxAbs(t.lossyScale));
}
