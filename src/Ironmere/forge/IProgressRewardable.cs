namespace Ironmere.Gameplay;

/// <summary>A set of reward items that unlock one after another as the player progresses.</summary>
public interface IProgressRewardable
{
    bool HasUnlockedAllProgressRewardItems();

    /// <summary>The item the next unlock will give, or null when everything is unlocked.</summary>
    InventoryItemData? GetNextProgressRewardUnlock();

    void UnlockItemWithClientId(string clientID, bool equip);

    void SkipItemWithClientId(string clientID);
}
