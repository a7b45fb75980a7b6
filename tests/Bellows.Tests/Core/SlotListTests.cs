/*
 * Checks SlotList, a list whose items store their own position, which lets an item be found
 * without a search. Item carries the index and ItemSlot tells the list where to find it. One test
 * compares long random runs with a plain set, and the others pin two rules: an item belongs to one
 * list at a time, and removal does not keep order.
 */
namespace Bellows.Tests.Core;

public class SlotListTests
{
    private sealed class Item(int id)
    {
        public readonly int Id = id;
        /// <summary>
        /// -1 means the item is in no list.
        /// </summary>
        public int Index = -1;
    }

    private struct ItemSlot : ISlotField<Item>
    {
        /// <summary>
        /// Returned by reference so that the list can write the position straight into the item.
        /// </summary>
        public static ref int Of(Item item) => ref item.Index;
    }

    /// <summary>After any mix of adds and removes every item knows where it is, and the list holds exactly the survivors.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void Random_adds_and_removes_keep_every_index_true(int seed)
    {
        // A fixed seed repeats the same sequence, so a failing run can be replayed.
        var random = new Random(seed);
        var items = Enumerable.Range(0, 40).Select(i => new Item(i)).ToArray();
        var list = new SlotList<Item, ItemSlot>();
        var expected = new HashSet<int>();
        for (int step = 0; step < 2000; step++)
        {
            var item = items[random.Next(items.Length)];
            switch (random.Next(3))
            {
                case 0:
                    // Set and list must agree on the answer as well as the contents: adding an
                    // item already present gives false in both.
                    Assert.Equal(expected.Add(item.Id), list.Add(item));
                    break;
                case 1:
                    Assert.Equal(expected.Remove(item.Id), list.Remove(item));
                    break;
                default:
                    if (list.Count == 0) break;
                    int at = random.Next(list.Count);
                    var taken = list[at];
                    list.RemoveAt(at);
                    expected.Remove(taken.Id);
                    Assert.Equal(-1, taken.Index);
                    break;
            }
            Assert.Equal(expected.Count, list.Count);
            for (int i = 0; i < list.Count; i++) Assert.Equal(i, list[i].Index);
            // Both sides are sorted because removal shuffles the list's order.
            Assert.Equal(expected.Order(), list.Items.Select(x => x.Id).Order());
            foreach (var x in items) Assert.Equal(expected.Contains(x.Id), list.Contains(x));
        }
    }

    [Fact]
    public void An_item_placed_in_one_list_is_neither_added_to_nor_removed_from_another()
    {
        var first = new SlotList<Item, ItemSlot>();
        var second = new SlotList<Item, ItemSlot>();
        var a = new Item(0);
        var b = new Item(1);
        first.Add(a);
        second.Add(b);

        Assert.False(second.Add(a));
        Assert.False(second.Remove(a));
        Assert.False(second.Contains(a));
        // Both items hold index 0, each in its own list. An index in range is therefore no proof
        // of membership: second[0] is b, not a.
        Assert.Equal((0, 0, 1, 1), (a.Index, b.Index, first.Count, second.Count));
        Assert.Same(b, second[0]);
    }

    [Fact]
    public void Removal_moves_the_last_item_into_the_hole_and_nothing_else()
    {
        var list = new SlotList<Item, ItemSlot>();
        var items = Enumerable.Range(0, 3).Select(i => new Item(i)).ToArray();
        foreach (var x in items) list.Add(x);

        Assert.True(list.Remove(items[2]));
        // The last item leaves no hole, so the others stay put.
        Assert.Equal((0, 1, -1), (items[0].Index, items[1].Index, items[2].Index));
        Assert.True(list.Remove(items[0]));
        Assert.Same(items[1], list[0]);
        // Removing from the front moves the item at 1 into 0, and its stored index must follow.
        Assert.Equal((0, -1), (items[1].Index, items[0].Index));
    }
}
