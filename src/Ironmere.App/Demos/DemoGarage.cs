/*
 * Lets the player browse skins, with their unlocked, equipped and skipped states held in an
 * ItemInventory. Start sets up the inventory and puts on the last equipped skin. Browsing only
 * moves _shown, while Wear changes the model and wornSkin, so the skin on the label need not be
 * the one worn.
 */
using Bellows;
using Bellows.UI;
using VexaGameplay;

namespace Ironmere.App.Demos;

/// <summary>
/// The race's garage: pick a runner skin, unlock it, wear it or pass it over. The choices live in an
/// item inventory and the runner's model is swapped to the skin it wears.
/// </summary>
public sealed class DemoGarage : Behaviour
{
    public const string INVENTORY_ID = "race_skins";

    [SerializeField] private List<InventoryItemData> _skins = new();
    /// <summary>
    /// Matched to _skins by position: Wear uses a skin's index here, so both lists must keep the
    /// same order.
    /// </summary>
    [SerializeField] private List<GameObject> _models = new();
    [SerializeField] private ModelSwapper? _swapper = null;
    [SerializeField] private Text? _label = null;

    private readonly ItemInventory _inventory = new();
    private int _shown;

    public ItemInventory inventory => _inventory;

    public string shownSkin => _skins.Count > 0 ? _skins[_shown].clientID : "";

    public string wornSkin { get; private set; } = "";

    protected override void Start()
    {
        if (_skins.Count == 0) return;
        _inventory.ConfigureSystem(_skins[0], INVENTORY_ID);
        var equipped = _inventory.GetEquippedItems();
        // FindIndex gives -1 for an equipped id that is not in _skins; the next line turns that
        // into skin 0.
        int worn = equipped.Count > 0 ? _skins.FindIndex(s => s.clientID == equipped[^1]) : 0;
        _shown = Math.Max(0, worn);
        Wear(_skins[_shown].clientID);
        Refresh();
    }

    public void Next() => Show(_shown + 1);

    public void Previous() => Show(_shown - 1);

    public void Unlock()
    {
        _inventory.UnlockItem(shownSkin);
        Refresh();
    }

    /// <summary>Wears the shown skin, if it is unlocked; one skin at a time.</summary>
    public void Equip()
    {
        var id = shownSkin;
        if (!_inventory.HasUnlockedItem(id)) return;
        // ToList makes a copy, so unequipping inside the loop cannot disturb the enumeration.
        foreach (var other in _inventory.GetEquippedItems().ToList())
        {
            if (other != id) _inventory.UnEquip(other);
        }
        _inventory.Equip(id);
        Wear(id);
        Refresh();
    }

    public void Skip()
    {
        _inventory.SkipItemWithClientID(shownSkin);
        Next();
    }

    private void Show(int index)
    {
        if (_skins.Count == 0) return;
        // The second modulo handles negative indexes: with 4 skins, -1 % 4 is -1, and (-1 + 4) % 4
        // is 3.
        _shown = ((index % _skins.Count) + _skins.Count) % _skins.Count;
        Refresh();
    }

    private void Wear(string id)
    {
        int at = _skins.FindIndex(s => s.clientID == id);
        if (at < 0 || at >= _models.Count || _swapper is null) return;
        wornSkin = id;
        _swapper.UpdateModel(_models[at], false);
    }

    private void Refresh()
    {
        if (_label is null || _skins.Count == 0) return;
        var id = shownSkin;
        // The first match wins, so a worn skin never reads as unlocked, nor an unlocked one as
        // skipped.
        string state = id == wornSkin ? "worn" : _inventory.HasUnlockedItem(id) ? "unlocked" : _inventory.HasSkippedItem(id) ? "skipped" : "locked";
        _label.text = $"{_skins[_shown].name} ({state})";
    }
}
