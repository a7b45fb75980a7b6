using Bellows;

namespace Ironmere.Gameplay;

/// <summary>The component on every ingot copy. For now it only carries the weapon kind its template was authored with.</summary>
public class IngotController : Behaviour
{
    [SerializeField] private IngotType m_ingotType = IngotType.DAGGER;

    public IngotType IngotType => m_ingotType;
}
