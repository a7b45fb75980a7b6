using System.Numerics;
using Bellows;
using Bellows.Rendering;
using VexaGameplay;

namespace Ironmere.App.Demos;

/// <summary>Spawns a flock round its leader: every other member stands off to the side (it only matches the leader's velocity).</summary>
public sealed class DemoFlock : Behaviour
{
    [SerializeField] private FlockLead? _lead = null;
    [SerializeField] private GameObject? _agentTemplate = null;
    [SerializeField] private int _count = 28;
    [SerializeField] private float _radius = 3f;
    [SerializeField] private Color _normalColour = new(0.85f, 0.45f, 0.3f);
    [SerializeField] private Color _sideColour = new(0.55f, 0.75f, 0.45f);

    protected override void Start()
    {
        if (_lead is null || _agentTemplate is null) return;
        var centre = _lead.transform.position;
        for (int i = 0; i < _count; i++)
        {
            float angle = i * 2.399963f;
            float r = _radius * MathF.Sqrt((i + 0.5f) / _count) + 1f;
            var position = new Vector3(centre.X + MathF.Cos(angle) * r, 0f, centre.Z + MathF.Sin(angle) * r);
            var copy = Instantiate(_agentTemplate, position, Quaternion.Identity, transform);
            var agent = copy.GetComponent<FlockAgent>()!;
            // The template holds only the kit's agent; what moves it belongs to the showcase.
            agent.RegisterFlockableAgent(copy.AddComponent<DemoFlockMover>());
            bool side = i % 2 == 1;
            agent.SetFollowMode(side ? FlockAgent.FollowMode.DONT_MOVE_TOWARDS_LEADER : FlockAgent.FollowMode.NORMAL);
            agent.SetFlockLead(_lead);
            if (agent.GetComponentInChildren<MeshRenderer>() is { } renderer) renderer.material.color = side ? _sideColour : _normalColour;
        }
    }
}
