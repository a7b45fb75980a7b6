/*
 * Exercises ItemInventory over a fresh SDK store per test: the lists of unlocked, equipped, seen
 * and skipped ids, and the events raised when they change. An inventory does nothing useful until
 * ConfigureSystem gives it default ids and an inventory id, here "W" or "V", which also separates
 * its stored rows. Tests seed the store through Vexa before that call to imitate an earlier save,
 * then check the getters, the stored lists and the event log gathered in the constructor.
 */
using Bellows;
using Ironmere.Tests.Sdk;
using VexaCore;
using VexaGameplay;

namespace Ironmere.Tests.Economy;

public sealed class ItemInventoryTests : IDisposable
{
    private readonly SdkFixture _sdk = new();
    private readonly List<string> _heard = [];

    public ItemInventoryTests()
    {
        // The events are static and carry the item id first and the inventory id second, so a log
        // line reads "equip X W". Subscribing here, before a test builds its inventory, also
        // catches events raised during set-up.
        ItemInventory.ItemEquipped += (c, i) => _heard.Add($"equip {c} {i}");
        ItemInventory.ItemUnEquipped += (c, i) => _heard.Add($"unequip {c} {i}");
        ItemInventory.ItemUnlocked += (c, i) => _heard.Add($"unlock {c} {i}");
        ItemInventory.ItemSkipped += (c, i) => _heard.Add($"skip {c} {i}");
    }

    public void Dispose() => _sdk.Dispose();

    private static List<string> Stored(string key, string sub) => Vexa.GetList<string>(key, sub);

    [Fact]
    public void A_fresh_inventory_holds_its_default_unlocked_equipped_and_seen_stored_under_its_id()
    {
        var inv = new ItemInventory();
        inv.ConfigureSystem(["A"], "W");

        Assert.Equal(["A"], inv.GetUnlockedItems());
        Assert.Equal(["A"], inv.GetEquippedItems());
        Assert.Equal(["A"], inv.GetSeenItems());
        Assert.Equal(0, inv.NumberOfCosmeticsSkipped());
        // Restarting before the reads makes the lists come from what was saved, not from what the
        // running session still holds.
        _sdk.Restart();
        Assert.Equal(["A"], Stored("unlocked_items", "W"));
        Assert.Equal(["A"], Stored("equiped_items", "W"));
        Assert.Equal(["A"], Stored("seen_cosmetics", "W"));
        Assert.Empty(Stored("skipped_items", "W"));
        // The sub id is appended to the key with no separator: "unlocked_items" and "W" give the
        // row "unlocked_itemsW".
        Assert.Contains("unlocked_itemsW", _sdk.StoredRows().Keys);
    }

    [Fact]
    public void Stored_A_and_B_with_nothing_equipped_take_the_default_C_which_is_then_owned_too()
    {
        Vexa.SetList("unlocked_items", new List<string> { "A", "B" }, "W");
        var inv = new ItemInventory();
        inv.ConfigureSystem(["C"], "W");

        Assert.Equal(["C"], inv.GetEquippedItems());
        Assert.True(inv.HasUnlockedItem("C"));
        Assert.All(inv.GetEquippedItems(), id => Assert.True(inv.HasUnlockedItem(id)));
    }

    [Theory]
    [InlineData(true, "B", true)]
    [InlineData(false, "", false)]
    public void The_old_current_cosmetic_is_equipped_and_deleted_only_once_it_can_be_applied(bool bUnlocked, string equippedAfter, bool deleted)
    {
        // B is the old current item. If B is already unlocked it gets equipped and the old key is
        // cleared; if only A is unlocked, B stays unequipped and the old key keeps it for a later
        // set-up.
        Vexa.SetList("unlocked_items", bUnlocked ? new List<string> { "A", "B" } : new List<string> { "A" }, "W");
        Vexa.SetList("equiped_items", new List<string> { "A" }, "W");
        Vexa.SetString("current_cosmetic", "B", "W");
        var inv = new ItemInventory();
        inv.ConfigureSystem(["A"], "W");

        Assert.Equal(equippedAfter.Length > 0, inv.HasEquippedItem("B"));
        Assert.Equal(bUnlocked, _heard.Contains("equip B W"));
        Assert.Equal(deleted ? "" : "B", Vexa.GetString("current_cosmetic", "", "W"));
    }

    [Fact]
    public void Equip_lock_and_unequip_keep_every_equipped_item_unlocked()
    {
        var inv = new ItemInventory();
        inv.ConfigureSystem(["A"], "W");
        // X is not unlocked yet, so this call is refused, and the exact log below shows that it
        // raises no event either.
        inv.Equip("X");
        Assert.False(inv.HasEquippedItem("X"));
        inv.UnlockItem("X");
        inv.Equip("X");
        Assert.Equal(["A", "X"], inv.GetEquippedItems());

        // Locking has to unequip as well, otherwise X would stay equipped without being owned.
        inv.LockItemWithClientId("X");
        Assert.False(inv.HasEquippedItem("X"));
        Assert.Equal(["unlock X W", "equip X W", "unequip X W"], _heard);

        // A hand-edited save holding an equipped id nobody owns loses it at the next set-up.
        Vexa.SetList("equiped_items", new List<string> { "A", "ghost" }, "W");
        var again = new ItemInventory();
        again.ConfigureSystem(["A"], "W");
        Assert.Equal(["A"], again.GetEquippedItems());
        again.UnEquip("A");
        Assert.Empty(again.GetEquippedItems());
    }

    [Fact]
    public void Skipped_and_seen_hold_an_id_once_while_every_skip_is_announced()
    {
        var inv = new ItemInventory();
        inv.ConfigureSystem(["A"], "W");
        inv.SkipItemWithClientID("X");
        inv.SkipItemWithClientID("X");
        inv.SkipItemWithClientID("A");
        inv.UnlockItem("X");

        // Three skips over two ids leave a count of 1, and unlocking X afterwards does not bring
        // it down to 0.
        Assert.Equal(1, inv.NumberOfCosmeticsSkipped());
        Assert.Equal(["A", "X"], inv.GetSeenItems());
        Assert.Equal(2, _heard.Count(h => h == "skip X W"));
        inv.ClearSkippedItems();
        Assert.False(inv.HasSkippedItem("X"));
    }

    [Fact]
    public void Calls_before_the_set_up_name_the_missing_set_up()
    {
        var inv = new ItemInventory();
        var e = Assert.Throws<InvalidOperationException>(() => inv.UnlockItem("A"));
        Assert.Contains("ConfigureSystem", e.Message);
        Assert.Throws<InvalidOperationException>(() => inv.SkipItemWithClientID("A"));
        Assert.Throws<InvalidOperationException>(() => inv.GetSeenItems());
        // Unlike the calls above, this query answers false before set-up instead of throwing.
        Assert.False(inv.HasEquippedItem("A"));
    }

    [Fact]
    public void Item_data_overloads_use_the_client_ids()
    {
        var inv = new ItemInventory();
        inv.ConfigureSystem([new InventoryItemData { clientID = "P" }, new InventoryItemData { clientID = "Q" }], "V");
        Assert.Equal(["P", "Q"], inv.GetEquippedItems());
    }
}
