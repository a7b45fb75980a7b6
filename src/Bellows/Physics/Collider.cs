using System.Numerics;
using Bellows.Rendering;

namespace Bellows.Physics;

/// <summary>
/// Base of the collision shapes. An enabled collider on an active object takes part in its world's
/// physics; its world shape is read from the transform whenever the transform has moved, so objects
/// moved by paths, tweens or code are seen where they are at the next step or query.
/// </summary>
public abstract class Collider : Component
{
    [SerializeField] private bool _isTrigger;
    [SerializeField] private bool _enabled = true;

    private WorldShape _shape;
    private Transform? _shapeTransform;
    private int _shapeTransformVersion = -1;
    private int _shapeParams = -1;
    private int _params;

    private Rigidbody? _body;
    private Transform? _bodyTransform;
    private int _bodyTransformVersion = -1;
    private int _bodyVersion = -1;

    internal PhysicsWorld? Owner;
    internal int Slot = -1;
    internal int Id;
    internal bool InBroadPhase;

    public bool isTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshRegistration();
        }
    }

    /// <summary>The rigidbody on this object or the nearest ancestor that has one.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (!IsAttached) return null;
            var t = transform;
            int bodies = Owner?.BodyVersion ?? PhysicsWorld.ForCurrent()?.BodyVersion ?? 0;
            // A body on the collider's own object stays its body until bodies come or go; one found up
            // the hierarchy (or none) is looked for again whenever the transform moved, which covers reparenting.
            bool ownBody = _body is not null && ReferenceEquals(_body.gameObject, gameObject);
            // A body marked for destruction stops counting at once, before its teardown tells the world.
            if (_body is { DestroyPending: true } || bodies != _bodyVersion || !ReferenceEquals(t, _bodyTransform) || (!ownBody && t.Version != _bodyTransformVersion))
            {
                _body = FindBody(t);
                _bodyTransform = t;
                _bodyTransformVersion = t.Version;
                _bodyVersion = bodies;
            }
            return _body;
        }
    }

    /// <summary>The world-space box around the collider.</summary>
    public Bounds bounds => Shape.Bounds;

    /// <summary>The point on the collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position) => ShapeQueries.ClosestPoint(Shape, position);

    /// <summary>Casts a ray against this collider only, whatever its layer or trigger setting.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (!ShapeQueries.Raycast(Shape, ray.origin, ray.direction, maxDistance, out float distance, out var normal)) return false;
        hitInfo = new RaycastHit(this, ray.origin + ray.direction * distance, normal, distance);
        return true;
    }

    // ---- shape -------------------------------------------------------------------------------

    internal ref readonly WorldShape Shape
    {
        get
        {
            var t = transform;
            if (!ReferenceEquals(t, _shapeTransform) || t.Version != _shapeTransformVersion || _params != _shapeParams)
            {
                _shape = BuildShape(t);
                _shapeTransform = t;
                _shapeTransformVersion = t.Version;
                _shapeParams = _params;
            }
            return ref _shape;
        }
    }

    private protected abstract WorldShape BuildShape(Transform t);

    /// <summary>Subclasses call this when an authored size changes, so the cached world shape is rebuilt.</summary>
    private protected void ShapeChanged() => _params++;

    private static Rigidbody? FindBody(Transform t)
    {
        for (var x = t; x is not null; x = x.parent)
        {
            var list = x.gameObject.ComponentList;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is Rigidbody rb && !rb.IsDestroyed && !rb.DestroyPending) return rb;
            }
        }
        return null;
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    // ---- registration ------------------------------------------------------------------------

    /// <summary>Live: enabled, on an active object, not on its way out.</summary>
    internal bool IsLive => _enabled && IsAttached && !DestroyPending && !IsDestroyed && gameObject.activeInHierarchy && !gameObject.DestroyPending;

    internal override void HierarchyActivated()
    {
        // Content and Instantiate fill fields directly; start from a fresh shape.
        _params++;
        RefreshRegistration();
    }

    internal override void HierarchyDeactivated() => Owner?.Remove(this);

    internal override void Destroyed() => Owner?.Remove(this);

    private void RefreshRegistration()
    {
        if (IsLive)
        {
            if (Owner is null) PhysicsWorld.ForCurrent()?.Add(this);
        }
        else
        {
            Owner?.Remove(this);
        }
    }
}
