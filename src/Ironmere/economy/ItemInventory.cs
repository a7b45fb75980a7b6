/*
 * Keeps four lists of item ids in memory for one inventory and writes them back to saved values
 * under that inventory's id. ConfigureSystem has to run first: it loads the lists, repairs them
 * and fills in the defaults, and until then most other members throw through the Unlocked and
 * Configured guards. The methods that change an item check the id, edit the lists, call Save and
 * raise the matching static event with the item and inventory ids. Calls that would change nothing
 * mostly return before saving or raising anything.
 */
using Bellows;
using VexaCore;

namespace VexaGameplay;

/// <summary>
/// One named inventory of cosmetic items: which are unlocked, equipped, skipped and seen, kept as saved
/// values under the inventory's id and announced on static events. An equipped item is always an
/// unlocked one: locking an item takes it off, and the defaults an inventory equips are unlocked too.
/// </summary>
public class ItemInventory
{
    public const string UNLOCKED_ITEMS_KEY = "unlocked_items";
    /// <summary>
    /// The value, with its single p, is the key that saves are stored under; respelling it would
    /// leave existing equipped lists unread.
    /// </summary>
    public const string EQUIPPED_ITEMS_KEY = "equiped_items";
    public const string SKIPPED_ITEMS_KEY = "skipped_items";
    public const string SEEN_ITEMS_KEY = "seen_cosmetics";
    public const string CURRENT_COSMETIC_KEY = "current_cosmetic";

    public delegate void StringDelegate(string clientID, string inventoryID);

    private static readonly PerWorld<StringDelegate?> s_itemEquipped = new();
    private static readonly PerWorld<StringDelegate?> s_itemUnEquipped = new();
    private static readonly PerWorld<StringDelegate?> s_itemUnlocked = new();
    private static readonly PerWorld<StringDelegate?> s_itemSkipped = new();

    /// <summary>
    /// Handlers live in the PerWorld holders rather than in plain static fields, which is why these
    /// events spell out their accessors and are raised through the holders.
    /// </summary>
    public static event StringDelegate? ItemEquipped { add => s_itemEquipped.Value += value; remove => s_itemEquipped.Value -= value; }
    public static event StringDelegate? ItemUnEquipped { add => s_itemUnEquipped.Value += value; remove => s_itemUnEquipped.Value -= value; }
    public static event StringDelegate? ItemUnlocked { add => s_itemUnlocked.Value += value; remove => s_itemUnlocked.Value -= value; }
    public static event StringDelegate? ItemSkipped { add => s_itemSkipped.Value += value; remove => s_itemSkipped.Value -= value; }

    private string? m_inventoryId;
    private List<string>? m_unlockedItems;
    private List<string>? m_skippedItems;
    private List<string>? m_seenItems;
    /// <summary>
    /// Starts empty instead of null, so HasEquippedItem and GetEquippedItems answer before set-up
    /// while the other queries throw.
    /// </summary>
    private List<string> m_equippedItems = new();

    public string? InventoryId => m_inventoryId;

    /// <summary>
    /// The unlocked list is the last of the four to be loaded, so once it is set the others are
    /// too.
    /// </summary>
    public bool IsConfigured => m_unlockedItems is not null;

    public void ConfigureSystem(InventoryItemData defaultItem, string inventoryID)
    {
        ArgumentNullException.ThrowIfNull(defaultItem);
        ConfigureSystem([defaultItem.clientID], inventoryID);
    }

    public void ConfigureSystem(InventoryItemData[] defaultItems, string inventoryID)
    {
        ArgumentNullException.ThrowIfNull(defaultItems);
        ConfigureSystem(defaultItems.Select(d => d.clientID).ToArray(), inventoryID);
    }

    public void ConfigureSystem(string[] defaultItems, string inventoryID)
    {
        ArgumentNullException.ThrowIfNull(defaultItems);
        ArgumentNullException.ThrowIfNull(inventoryID);
        m_inventoryId = inventoryID;
        // Repeats are dropped on loading because List.Remove takes out one occurrence only: an id
        // held twice would still count as equipped after UnEquip.
        m_seenItems = Distinct(Vexa.GetList<string>(SEEN_ITEMS_KEY, inventoryID));
        m_equippedItems = Distinct(Vexa.GetList<string>(EQUIPPED_ITEMS_KEY, inventoryID));
        m_skippedItems = Distinct(Vexa.GetList<string>(SKIPPED_ITEMS_KEY, inventoryID));
        m_unlockedItems = Vexa.GetList<string>(UNLOCKED_ITEMS_KEY, inventoryID);
        // A save from before the rule (or edited by hand) may hold an item in use that is not owned.
        m_equippedItems.RemoveAll(id => !m_unlockedItems.Contains(id));

        // The old single value is kept until it has been applied: the item it names may be unlocked later.
        string current = Vexa.GetString(CURRENT_COSMETIC_KEY, "", inventoryID);
        // Needs the id and all four lists in place, since Equip saves and raises ItemEquipped. The
        // key is deleted only after Equip has saved, so an interruption between the two loses
        // nothing.
        if (!string.IsNullOrEmpty(current) && HasUnlockedItem(current))
        {
            Equip(current);
            Lattice.Core.DeleteKey(CURRENT_COSMETIC_KEY, inventoryID);
        }

        if (m_unlockedItems.Count > 0)
        {
            // A returning player with nothing equipped gets the defaults again: unlocked [a, b],
            // equipped [] and default a ends with a equipped. With b equipped, the defaults are
            // left alone. Neither branch raises events for defaults.
            if (m_equippedItems.Count == 0)
            {
                foreach (var id in defaultItems)
                {
                    if (string.IsNullOrEmpty(id)) continue;
                    AddOnce(m_unlockedItems, id);
                    AddOnce(m_seenItems, id);
                    AddOnce(m_equippedItems, id);
                }
            }
        }
        else
        {
            foreach (var id in defaultItems)
            {
                if (string.IsNullOrEmpty(id)) continue;
                m_unlockedItems.Add(id);
                AddOnce(m_equippedItems, id);
                AddOnce(m_seenItems, id);
            }
        }
        Save();
    }

    public void UnlockItem(string clientID)
    {
        var unlocked = Unlocked;
        if (string.IsNullOrEmpty(clientID) || unlocked.Contains(clientID)) return;
        unlocked.Add(clientID);
        AddOnce(m_seenItems!, clientID);
        // Handlers run with the item already in the list, so one may call Equip on it straight
        // away; the save comes afterwards.
        s_itemUnlocked.Value?.Invoke(clientID, m_inventoryId!);
        Save();
    }

    /// <summary>Takes the item out of the unlocked list, and off if it was in use.</summary>
    public void LockItemWithClientId(string clientID)
    {
        var unlocked = Unlocked;
        if (string.IsNullOrEmpty(clientID) || !unlocked.Remove(clientID)) return;
        bool wasEquipped = m_equippedItems.Remove(clientID);
        Save();
        if (wasEquipped) s_itemUnEquipped.Value?.Invoke(clientID, m_inventoryId!);
    }

    public void Equip(string clientID)
    {
        // Equipping leaves other items on, so several can be in use at once; a caller wanting only
        // one must take the previous one off itself.
        if (!HasUnlockedItem(clientID) || m_equippedItems.Contains(clientID)) return;
        m_equippedItems.Add(clientID);
        Save();
        s_itemEquipped.Value?.Invoke(clientID, m_inventoryId!);
    }

    /// <summary>Takes an item off; whatever is in use can always be taken off.</summary>
    public void UnEquip(string clientID)
    {
        // Read only for its guard, which throws if ConfigureSystem has not run.
        _ = Unlocked;
        if (string.IsNullOrEmpty(clientID) || !m_equippedItems.Remove(clientID)) return;
        Save();
        s_itemUnEquipped.Value?.Invoke(clientID, m_inventoryId!);
    }

    public void UnEquipAll()
    {
        _ = Unlocked;
        // Raises no ItemUnEquipped, so whatever displays the items must be refreshed by the
        // caller.
        m_equippedItems.Clear();
        Save();
    }

    /// <summary>Marks a locked item as passed over (once in the list, however often) and seen.</summary>
    public void SkipItemWithClientID(string clientID)
    {
        var unlocked = Unlocked;
        if (!string.IsNullOrEmpty(clientID) && !unlocked.Contains(clientID))
        {
            AddOnce(m_skippedItems!, clientID);
            AddOnce(m_seenItems!, clientID);
            // Raised on every skip of a locked item, even one already in the list. Unlocking an
            // item later does not remove it from the skipped list; ClearSkippedItems does that.
            s_itemSkipped.Value?.Invoke(clientID, m_inventoryId!);
        }
        Save();
    }

    public void ClearSkippedItems()
    {
        _ = Unlocked;
        m_skippedItems!.Clear();
        Save();
    }

    public void RemoveFromSeenItems(string clientID)
    {
        _ = Unlocked;
        // Changes memory only; the removal reaches the saved values with the next Save.
        m_seenItems!.Remove(clientID);
    }

    public bool HasUnlockedItem(string clientID) => !string.IsNullOrEmpty(clientID) && Unlocked.Contains(clientID);

    public bool HasEquippedItem(string clientID) => !string.IsNullOrEmpty(clientID) && m_equippedItems.Contains(clientID);

    public bool HasSkippedItem(string clientID) => !string.IsNullOrEmpty(clientID) && Configured(m_skippedItems).Contains(clientID);

    public int NumberOfItemsUnlocked() => Unlocked.Count;

    public int NumberOfCosmeticsSkipped() => Configured(m_skippedItems).Count;

    /// <summary>
    /// Hands out the live list, as the other two getters do: edits by a caller skip the events and
    /// the save, and equipping or locking items while looping over it can break the enumeration.
    /// </summary>
    public List<string> GetUnlockedItems() => Unlocked;

    public List<string> GetEquippedItems() => m_equippedItems;

    public List<string> GetSeenItems() => Configured(m_seenItems);

    public void Save()
    {
        var id = m_inventoryId;
        // The guard runs before any write, so an inventory that was never configured cannot
        // overwrite saved lists with empty ones.
        var unlocked = Unlocked;
        Vexa.SetList(UNLOCKED_ITEMS_KEY, unlocked, id);
        Vexa.SetList(EQUIPPED_ITEMS_KEY, m_equippedItems, id);
        Vexa.SetList(SKIPPED_ITEMS_KEY, m_skippedItems, id);
        Vexa.SetList(SEEN_ITEMS_KEY, m_seenItems, id);
        Vexa.Save();
    }

    private List<string> Unlocked => Configured(m_unlockedItems);

    private static List<string> Configured(List<string>? list)
        => list ?? throw new InvalidOperationException("This ItemInventory is not set up: call ConfigureSystem(defaultItems, inventoryID) before using it.");

    private static void AddOnce(List<string> list, string id)
    {
        if (!list.Contains(id)) list.Add(id);
    }

    private static List<string> Distinct(List<string> list)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // HashSet.Add returns false for an id already met, so the first occurrence stays and order
        // is kept: [a, b, a, null] becomes [a, b]. The list passed in is itself edited.
        list.RemoveAll(id => id is null || !seen.Add(id));
        return list;
    }
}
