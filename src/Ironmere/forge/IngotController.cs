using Bellows;

namespace Ironmere.Gameplay;

/// <summary>The component on every ingot copy: spawn, flight onto the belt, hits, reveal, show and hand-over.</summary>
public class IngotController : Behaviour
{
    [SerializeField] private IngotType m_ingotType = IngotType.DAGGER;

    public IngotType IngotType => m_ingotType;

    public IngotSlot? IngotSlot => null;

    public void SetData(ConveyorBeltController conveyorBelt, System.Numerics.Vector3 splineStartPosition, Transform? revealParent, string name, int value) { }

    public void MoveToConveyorBelt(IngotSlot ingotSlot) { }

    public void OnHit(int hitPoint) { }

    public void SetSoldier(SoldierController soldier) { }
}
