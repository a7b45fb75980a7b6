using System.Numerics;

namespace Bellows.Physics;

/// <summary>
/// A capsule along one local axis (<see cref="direction"/>: 0 = X, 1 = Y, 2 = Z). <see cref="height"/>
/// is end to end, caps included; a height below twice the radius leaves a sphere. Scale along the axis
/// stretches the height, the larger of the other two scales the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private float _radius = 0.5f;
    [SerializeField] private float _height = 2f;
    [SerializeField] private int _direction = 1;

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

    public float height
    {
        get => _height;
        set { _height = Math.Max(0f, value); ShapeChanged(); }
    }

    public int direction
    {
        get => _direction;
        set { _direction = Math.Clamp(value, 0, 2); ShapeChanged(); }
    }

    private protected override WorldShape BuildShape(Transform t)
    {
        int axis = Math.Clamp(_direction, 0, 2);
        var scale = Vector3.Abs(t.lossyScale);
        float along = scale[axis];
        float across = axis switch
        {
            0 => MathF.Max(scale.Y, scale.Z),
            1 => MathF.Max(scale.X, scale.Z),
            _ => MathF.Max(scale.X, scale.Y),
        };
        float r = Math.Max(0f, _radius) * across;
        float half = MathF.Max(0f, Math.Max(0f, _height) * along * 0.5f - r);
        var localAxis = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
        var worldAxis = Vector3.Transform(localAxis, t.rotation);
        var c = t.TransformPoint(_center);
        return WorldShape.Capsule(c - worldAxis * half, c + worldAxis * half, r);
    }
}
