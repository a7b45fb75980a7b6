using System.Numerics;
using Bellows;

namespace VexaGameplay;

/// <summary>
/// A flock: its tuning, its members in joining order, and the movement it follows (an
/// <see cref="IFlockLead"/>). Members measure each other and the leader on the ground plane.
/// </summary>
public class FlockLead : Behaviour
{
    public delegate bool CanAgentDoSomething(FlockAgent agent);

    [SerializeField] private float m_repulsiveRange = 1.5f;
    [SerializeField] private float m_minAttractionRange = 2f;
    [SerializeField] private float m_maxAttractionRange = 8f;
    [SerializeField] private float m_repulsionWeighting = 2f;
    [SerializeField] private float m_velocityMatchWeighting = 0.5f;
    [SerializeField] private float m_attractionWeighting = 46.8f;
    [SerializeField] private float m_maxVelocity = 10f;
    [SerializeField] private List<FlockAgent> m_flockAgentPawns = new();
    private IFlockLead? m_flockLead;

    private readonly NeighbourGrid m_grid = new();

    /// <summary>From this many members on, repulsion looks up neighbours in a grid instead of visiting everyone.</summary>
    public int GridThreshold { get; set; } = NeighbourGrid.DEFAULT_THRESHOLD;

    public float RepulsiveRange => m_repulsiveRange;

    public float MinAttractionRange => m_minAttractionRange;

    public float MaxAttractionRange => m_maxAttractionRange;

    public float RepulsionWeighting => m_repulsionWeighting;

    public float VelocityMatchWeighting => m_velocityMatchWeighting;

    public float AttractionWeighting => m_attractionWeighting;

    public float MaxVelocity => m_maxVelocity;

    public IReadOnlyList<FlockAgent> Members => m_flockAgentPawns;

    public int SizeOfFlock() => m_flockAgentPawns.Count;

    public Vector3 GetLeadVelocity() => m_flockLead?.GetVelocity() ?? Vector3.Zero;

    public Transform? GetLeadTransform() => m_flockLead?.GetTransform();

    /// <summary>Where the members are drawn to: the leader's transform, or this object while no leader is registered.</summary>
    internal Vector3 LeaderPosition() => (GetLeadTransform() is { } t && IsAlive(t) ? t : transform).position;

    public Vector3 GetCentrePosition()
    {
        var sum = transform.position;
        foreach (var agent in m_flockAgentPawns) sum += agent.transform.position;
        return sum / (m_flockAgentPawns.Count + 1);
    }

    public void RegisterFlockable(IFlockLead flockable) => m_flockLead = flockable;

    public int RegisterFlockAgent(FlockAgent agent)
    {
        m_flockAgentPawns.Add(agent);
        m_grid.Invalidate();
        return m_flockAgentPawns.Count;
    }

    public void RemoveAgent(FlockAgent agentToRemove)
    {
        if (m_flockAgentPawns.Remove(agentToRemove)) m_grid.Invalidate();
    }

    public void ClearAgentList()
    {
        m_flockAgentPawns.Clear();
        m_grid.Invalidate();
    }

    public float RepulsiveForce(float distance) => m_repulsiveRange / distance;

    /// <summary>
    /// The push of every member within ten repulsive ranges, in inverse proportion to distance. Two
    /// members on one spot have no direction between them and do not push each other.
    /// </summary>
    public Vector3 CumulativeRepulsiveForce(FlockAgent fromAgent)
    {
        if (m_flockAgentPawns.Count >= GridThreshold && m_repulsiveRange > 0f)
        {
            m_grid.Ensure(m_flockAgentPawns, CutOff, Time.frameCount);
            return m_grid.Repulsion(m_flockAgentPawns, fromAgent, this);
        }
        return AllPairsRepulsion(fromAgent);
    }

    /// <summary>Visits every member: the reference the grid's answer is held to.</summary>
    public Vector3 AllPairsRepulsion(FlockAgent fromAgent)
    {
        var from = fromAgent.transform.position;
        float limit = 100f * m_repulsiveRange * m_repulsiveRange;
        var force = Vector3.Zero;
        foreach (var other in m_flockAgentPawns)
        {
            if (ReferenceEquals(other, fromAgent)) continue;
            force += Push(from, other.transform.position, limit);
        }
        return force;
    }

    internal Vector3 Push(Vector3 from, Vector3 to, float limitSquared)
    {
        var g = GroundDifference(from, to);
        float d2 = g.LengthSquared();
        if (!(d2 < limitSquared) || d2 <= 0f) return Vector3.Zero;
        float d = MathF.Sqrt(d2);
        return -(g / d) * RepulsiveForce(d);
    }

    private float CutOff => 10f * m_repulsiveRange;

    public FlockAgent? GetClosestAgent(FlockAgent fromTarget)
    {
        var from = fromTarget.transform.position;
        FlockAgent? best = null;
        float bestDistance = float.MaxValue;
        foreach (var agent in m_flockAgentPawns)
        {
            if (ReferenceEquals(agent, fromTarget)) continue;
            float d = GroundDifference(from, agent.transform.position).LengthSquared();
            if (d < bestDistance)
            {
                bestDistance = d;
                best = agent;
            }
        }
        return best;
    }

    /// <summary>
    /// The nearest member the predicate accepts. The radius is compared with squared ground distances,
    /// as the callers pass it; its default sets no limit.
    /// </summary>
    public FlockAgent? GetClosestAgentThatCanDoSomething(FlockAgent fromAgent, CanAgentDoSomething canDoDelegate, float radius = float.MaxValue)
    {
        var from = fromAgent.transform.position;
        FlockAgent? best = null;
        float bestDistance = float.MaxValue;
        foreach (var agent in m_flockAgentPawns)
        {
            if (ReferenceEquals(agent, fromAgent) || !canDoDelegate(agent)) continue;
            float d = GroundDifference(from, agent.transform.position).LengthSquared();
            if (d < radius && d < bestDistance)
            {
                bestDistance = d;
                best = agent;
            }
        }
        return best;
    }

    public static Vector3 GroundDifference(Vector3 a, Vector3 b) => new(b.X - a.X, 0f, b.Z - a.Z);
}
