/*
 * Ties one ingot to a moving carrier. SetData supplies the path and speed, after which Pause and
 * Resume switch the follower between zero and the remembered speed. The slot only refers to its
 * ingot; IngotController does the parenting and calls RemoveIngot when it leaves.
 */
using Bellows;
using Bellows.Paths;

namespace Ironmere.Gameplay;

/// <summary>One carrier on the belt, moved along the belt's path by the follower on its own object.</summary>
public class IngotSlot : Behaviour
{
    public const string TAG = "IngotSlot";

    [SerializeField] private IngotController? m_ingot = null;
    [SerializeField] private PathFollower? m_splineController = null;
    private PathSpline? m_spline;
    /// <summary>
    /// Survives Pause, so Resume can restore it.
    /// </summary>
    private float m_speed;

    /// <summary>
    /// An ingot destroyed without RemoveIngot also counts as empty, since the check is for a live
    /// object.
    /// </summary>
    public bool IsEmpty => !IsAlive(m_ingot);

    public IngotController? Ingot => IsAlive(m_ingot) ? m_ingot : null;

    public PathFollower? Follower => m_splineController;

    public PathSpline? Spline => m_spline;

    public void SetData(PathSpline? spline, float speed)
    {
        if (!IsAlive(m_splineController)) m_splineController = GetComponent<PathFollower>();
        m_spline = spline;
        m_speed = speed;
        if (m_splineController is not null) m_splineController.speed = speed;
    }

    public void SetIngot(IngotController? ingot) => m_ingot = ingot;

    public void Pause()
    {
        if (IsAlive(m_splineController)) m_splineController!.speed = 0f;
    }

    public void Resume()
    {
        if (IsAlive(m_splineController)) m_splineController!.speed = m_speed;
    }

    public void UpdateSpeed(float speed)
    {
        m_speed = speed;
        if (IsAlive(m_splineController)) m_splineController!.speed = speed;
    }

    /// <summary>
    /// Only forgets the ingot; it is neither destroyed nor unparented here.
    /// </summary>
    public void RemoveIngot() => m_ingot = null;
}
