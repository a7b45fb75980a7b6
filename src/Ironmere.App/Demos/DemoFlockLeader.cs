using System.Numerics;
using Bellows;
using VexaGameplay;

namespace Ironmere.App.Demos;

/// <summary>The flock's leader: whatever moves this object, its velocity is measured from frame to frame.</summary>
public sealed class DemoFlockLeader : Behaviour, IFlockLead
{
    private Vector3 _last;
    private Vector3 _velocity;

    protected override void Awake()
    {
        _last = transform.position;
        GetComponent<FlockLead>()?.RegisterFlockable(this);
    }

    protected override void LateUpdate()
    {
        var now = transform.position;
        float dt = Time.deltaTime;
        if (dt > 0f) _velocity = (now - _last) / dt;
        _last = now;
    }

    public Vector3 GetVelocity() => _velocity;

    public Transform GetTransform() => transform;
}
