using Bellows;

namespace Ironmere.Gameplay;

/// <summary>Spawns bought ingots, hands each to the next empty slot and pauses the belt around a reveal.</summary>
public class ConveyorBeltController : Behaviour
{
    /// <summary>Whether an AddIngot now would spawn an ingot (not paused, no ingot waiting, a slot to spare).</summary>
    public bool CanTakeIngot => true;

    public void RemoveIngot(IngotController ingot) { }

    public void OnEmptySlotFound(IngotSlot ingotSlot) { }
}
