using Bellows;

namespace Ironmere.Gameplay;

/// <summary>
/// Lines the yard once as the forge starts: a populator only fills its path when the path is rebuilt,
/// and an authored path in the forge scene is built before anything listens.
/// </summary>
public class YardPopulation : Behaviour
{
    [SerializeField] private SplinePopulator? m_populator = null;

    protected override void Start()
    {
        if (!IsAlive(m_populator)) m_populator = GetComponent<SplinePopulator>();
        if (IsAlive(m_populator)) m_populator!.UpdatePopulation(false);
    }
}
