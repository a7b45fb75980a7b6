using System.Numerics;
using Bellows;

namespace VexaGameplay;

/// <summary>
/// A flock member: every frame it wants to match its leader's velocity, be drawn to the leader when
/// far from it and keep away from the other members, capped at the flock's top speed, and hands that
/// velocity to its <see cref="IFlockableAgent"/>. Distances are on the ground plane.
/// </summary>
public class FlockAgent : Behaviour
{
    public enum FollowMode
    {
        NORMAL = 0,
        DONT_MOVE_TOWARDS_LEADER = 1,
    }

    [SerializeField] private float m_minPersonalSpaceWeighting = 0.8f;
    [SerializeField] private float m_maxPersonalSpaceWeighting = 1.25f;
    [SerializeField] private bool m_canMove = true;
    [SerializeField] private float m_personalSpaceWeighting = 1f;
    [SerializeField] private FlockLead? m_flockLead;
    [SerializeField] private Vector3 m_lastKnownVelocity;
    private IFlockableAgent? m_flockableAgent;
    [SerializeField] private FollowMode m_followMode;

    // Members that stand off to the side of the leader only match its velocity, and repel one another far less.
    private const float DONT_MOVE_REPULSION_SCALE = 0.05f;

    public Vector3 LastKnownVelocity => m_lastKnownVelocity;

    public float PersonalSpaceWeighting => m_personalSpaceWeighting;

    public FollowMode Mode => m_followMode;

    public FlockLead? Lead => m_flockLead;

    protected override void Start()
        => m_personalSpaceWeighting = GameRandom.Shared.Range(m_minPersonalSpaceWeighting, m_maxPersonalSpaceWeighting);

    protected override void Update()
    {
        var lead = m_flockLead;
        if (!m_canMove || lead is null || !IsAlive(lead))
        {
            m_flockableAgent?.SetVelocity(Vector3.Zero);
            return;
        }
        var v = MathHelper.LimitMagnitude(DesiredVelocity(lead), lead.MaxVelocity);
        m_lastKnownVelocity = v;
        m_flockableAgent?.SetVelocity(v);
    }

    /// <summary>Velocity match, attraction and repulsion, weighted by the flock's tuning.</summary>
    public Vector3 DesiredVelocity(FlockLead lead)
    {
        float wR = lead.RepulsionWeighting, wV = lead.VelocityMatchWeighting, wA = lead.AttractionWeighting;
        var leadVelocity = lead.GetLeadVelocity();
        var repulsion = lead.CumulativeRepulsiveForce(this);
        var attraction = Vector3.Zero;
        if (m_followMode == FollowMode.NORMAL)
        {
            var g = FlockLead.GroundDifference(transform.position, lead.LeaderPosition());
            float distance = g.Length();
            // Standing on the leader's spot there is no way to be drawn: no pull at all.
            if (distance > 0f) attraction = g / distance * Attraction(distance, lead.MinAttractionRange, lead.MaxAttractionRange);
        }
        else wR *= DONT_MOVE_REPULSION_SCALE;
        var desired = wV * leadVelocity + wA * attraction + wR * m_personalSpaceWeighting * repulsion;
        return IsFinite(desired) ? desired : Vector3.Zero;
    }

    /// <summary>0 within the minimum range, rising to 1 at the maximum range; equal ranges make it a step.</summary>
    public static float Attraction(float distance, float minRange, float maxRange)
        => maxRange > minRange ? MathHelper.KeyInterpolate(distance, minRange, maxRange, 0f, 1f) : distance >= maxRange ? 1f : 0f;

    public void RegisterFlockableAgent(IFlockableAgent agent) => m_flockableAgent = agent;

    public void SetCanMove(bool canMove) => m_canMove = canMove;

    public void SetFollowMode(FollowMode followMode) => m_followMode = followMode;

    public void SetFlockLead(FlockLead? flockLead)
    {
        if (m_flockLead is not null && IsAlive(m_flockLead)) m_flockLead.RemoveAgent(this);
        m_flockLead = flockLead;
        if (flockLead is not null) flockLead.RegisterFlockAgent(this);
    }

    public void RemoveFlockLead() => SetFlockLead(null);

    // A destroyed member must not go on pushing the others from where it fell.
    protected override void OnDestroy()
    {
        if (m_flockLead is not null && IsAlive(m_flockLead)) m_flockLead.RemoveAgent(this);
        m_flockLead = null;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
