using System.Numerics;

namespace Bellows.Physics;

/// <summary>
/// Makes its object (and the colliders on it and below it) a body. A kinematic body goes where its
/// transform or <see cref="MovePosition"/> puts it and is never pushed; a dynamic one falls with
/// <see cref="Physics.gravity"/>, keeps its velocity and is pushed out of the non-trigger colliders it
/// runs into. Bodies make contacts and triggers report: a pair of colliders with no body reports nothing.
/// </summary>
public sealed class Rigidbody : Component
{
    [SerializeField] private float _mass = 1f;
    [SerializeField] private float _drag;
    [SerializeField] private float _angularDrag = 0.05f;
    [SerializeField] private bool _useGravity = true;
    [SerializeField] private bool _isKinematic;
    [SerializeField] private RigidbodyConstraints _constraints;
    [SerializeField] private bool _detectCollisions = true;
    [SerializeField] private Vector3 _velocity;
    [SerializeField] private Vector3 _angularVelocity;

    private Vector3 _accumulatedAcceleration;
    private bool _hasMove;
    private Vector3 _movePosition;
    private bool _hasTurn;
    private Quaternion _moveRotation;

    internal PhysicsWorld? Owner;
    internal int Slot = -1;

    public float mass
    {
        get => _mass;
        set => _mass = MathF.Max(1e-7f, value);
    }

    /// <summary>Linear damping per second.</summary>
    public float drag
    {
        get => _drag;
        set => _drag = MathF.Max(0f, value);
    }

    public float angularDrag
    {
        get => _angularDrag;
        set => _angularDrag = MathF.Max(0f, value);
    }

    public bool useGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            Owner?.BodiesChanged();
        }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set => _constraints = value;
    }

    /// <summary>Off: the colliders of this body take part in no contact or trigger, and are not pushed.</summary>
    public bool detectCollisions
    {
        get => _detectCollisions;
        set => _detectCollisions = value;
    }

    public Vector3 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity
    {
        get => _angularVelocity;
        set => _angularVelocity = value;
    }

    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>Moves the body to a world position in the next physics step (for a kinematic body, the way to drive it).</summary>
    public void MovePosition(Vector3 position)
    {
        _hasMove = true;
        _movePosition = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        _hasTurn = true;
        _moveRotation = Quaternion.Normalize(rotation);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _accumulatedAcceleration += force / _mass; break;
            case ForceMode.Acceleration: _accumulatedAcceleration += force; break;
            case ForceMode.Impulse: _velocity += force / _mass; break;
            default: _velocity += force; break;
        }
    }

    /// <summary>Not simulated: dynamic and kinematic bodies alike only move through their step.</summary>
    public bool IsSleeping() => false;

    internal bool IsDynamic => !_isKinematic;

    internal float InverseMass => _isKinematic ? 0f : 1f / MathF.Max(1e-7f, _mass);

    // ---- the step ----------------------------------------------------------------------------

    internal void Integrate(float dt, Vector3 gravity)
    {
        var t = transform;
        if (_hasMove || _hasTurn)
        {
            if (_hasMove && _hasTurn) t.SetPositionAndRotation(_movePosition, _moveRotation);
            else if (_hasMove) t.position = _movePosition;
            else t.rotation = _moveRotation;
            _hasMove = _hasTurn = false;
        }
        if (_isKinematic)
        {
            _accumulatedAcceleration = default;
            return;
        }
        var v = _velocity + (_accumulatedAcceleration + (_useGravity ? gravity : default)) * dt;
        _accumulatedAcceleration = default;
        if (_drag > 0f) v *= 1f / (1f + _drag * dt);
        v = FreezeLinear(v);
        _velocity = v;
        if (v != Vector3.Zero) t.position += v * dt;

        var w = _angularVelocity;
        if (_angularDrag > 0f) w *= 1f / (1f + _angularDrag * dt);
        if ((_constraints & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0f;
        if ((_constraints & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0f;
        if ((_constraints & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0f;
        _angularVelocity = w;
        float angle = w.Length() * dt;
        if (angle > 1e-7f) t.rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), angle) * t.rotation);
    }

    internal Vector3 FreezeLinear(Vector3 v)
    {
        if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        return v;
    }

    internal void Shift(Vector3 offset)
    {
        offset = FreezeLinear(offset);
        if (offset != Vector3.Zero) transform.position += offset;
    }

    /// <summary>Pushes the body out of a contact with something that does not move and stops its motion into it.</summary>
    internal void Push(Vector3 offset, Vector3 outward)
    {
        Shift(offset);
        float into = Vector3.Dot(_velocity, outward);
        if (into < 0f) _velocity = FreezeLinear(_velocity - outward * into);
    }

    internal void AddVelocity(Vector3 dv) => _velocity = FreezeLinear(_velocity + dv);

    // ---- registration ------------------------------------------------------------------------

    internal override void HierarchyActivated() => PhysicsWorld.ForCurrent()?.Add(this);

    internal override void HierarchyDeactivated() => Owner?.Remove(this);

    internal override void Destroyed() => Owner?.Remove(this);
}
