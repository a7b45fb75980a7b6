using System.Numerics;
using Bellows;
using VexaGameplay;

namespace Ironmere.App.Demos;

/// <summary>
/// The capsule every control of the controls demo steers: a joystick or an offset sets its velocity,
/// a drag moves it by the drag itself. It stays on the ground plane.
/// </summary>
public sealed class DemoSteer : Behaviour, IVirtualControllable, IJoyControllable, IDragControllable, IOffsetControllable
{
    [SerializeField] private float _speed = 6f;
    /// <summary>World units a drag of one screen width carries the capsule.</summary>
    [SerializeField] private float _dragReach = 14f;
    [SerializeField] private float _groundHalfSize = 19f;

    private Vector2 _steer;
    private bool _dragging;

    /// <summary>The last output a control sent, for the on-screen read-out.</summary>
    public Vector2 LastOutput { get; private set; }

    public bool Held { get; private set; }

    public int Starts { get; private set; }

    public void ControlStart()
    {
        Held = true;
        Starts++;
    }

    public void ControlStop()
    {
        Held = false;
        _steer = Vector2.Zero;
        LastOutput = Vector2.Zero;
    }

    public void ControlChanged(Vector2 offset)
    {
        LastOutput = offset;
        if (_dragging) Move(new Vector3(offset.X, 0f, offset.Y) * _dragReach);
        else _steer = offset;
    }

    /// <summary>A drag moves by each frame's drag; the others steer with a speed.</summary>
    public void UseDrag(bool drag)
    {
        _dragging = drag;
        _steer = Vector2.Zero;
    }

    protected override void Update()
    {
        if (_steer == Vector2.Zero) return;
        var v = new Vector3(_steer.X, 0f, _steer.Y);
        if (v.LengthSquared() > 1f) v = Vector3.Normalize(v);
        Move(v * _speed * Time.deltaTime);
        transform.rotation = Quat.LookRotation(v, Vector3.UnitY);
    }

    private void Move(Vector3 by)
    {
        var p = transform.position + by;
        p.X = Math.Clamp(p.X, -_groundHalfSize, _groundHalfSize);
        p.Z = Math.Clamp(p.Z, -_groundHalfSize, _groundHalfSize);
        transform.position = p;
    }
}
