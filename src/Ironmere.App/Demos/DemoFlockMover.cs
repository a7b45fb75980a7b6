using System.Numerics;
using Bellows;
using VexaGameplay;

namespace Ironmere.App.Demos;

/// <summary>Moves a flock member at the velocity its agent asks for, on the ground, facing where it goes.</summary>
public sealed class DemoFlockMover : Behaviour, IFlockableAgent
{
    private Vector3 _velocity;

    protected override void LateUpdate()
    {
        var t = transform;
        t.position += new Vector3(_velocity.X, 0f, _velocity.Z) * Time.deltaTime;
        if (_velocity.LengthSquared() > 0.04f) t.rotation = Quat.LookRotation(new Vector3(_velocity.X, 0f, _velocity.Z), Vector3.UnitY);
    }

    public void SetVelocity(Vector3 velocity) => _velocity = velocity;

    public Vector3 GetCurrentVelocity() => _velocity;
}
