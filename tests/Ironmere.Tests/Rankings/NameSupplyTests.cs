/*
 * Tests the supply of names for computer players: a general and a restricted list, read in order
 * through one shared index. The manager is static, so a draw, an addition or a clear would carry
 * over between tests. Creating a world from ShippedGame puts the authored lists and the index
 * back, and the last test checks that. Tests therefore count on starting at index 0 with full
 * lists.
 */
using Bellows.Testing;
using Ironmere.Tests.Fixtures;
using Xunit;

namespace Ironmere.Tests.Rankings;

public sealed class NameSupplyTests : IDisposable
{
    private readonly TestWorld _world = ShippedGame.CreateWorld();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_authored_lists_have_their_sizes_and_scripts()
    {
        var general = RandomAINameManager.Names;
        var restricted = RandomAINameManager.RestrictedNames;
        Assert.Equal(455, general.Count);
        // Repeats are part of the authored data: 455 entries hold 385 different names, so two
        // draws in one pass may match.
        Assert.Equal(385, general.Distinct().Count());
        Assert.Equal(271, restricted.Count);
        Assert.Equal(261, restricted.Distinct().Count());
        // Both bounds are inclusive, and one matching character anywhere in the list is enough.
        bool Any(int from, int to) => general.Any(n => n.Any(c => c >= from && c <= to));
        Assert.True(Any(0x4E00, 0x9FFF), "no Chinese characters");
        Assert.True(Any(0x3040, 0x30FF), "no kana");
        Assert.True(Any(0xAC00, 0xD7A3), "no Hangul");
        // The bound keeps restricted names within the Latin blocks of Unicode, which end at 0x24F.
        Assert.All(restricted, n => Assert.True(n.All(c => c < 0x250), n));
        Assert.Contains(restricted, n => n.Any(char.IsDigit));
        Assert.Contains(restricted, n => n.Contains('.'));
    }

    [Fact]
    public void Names_come_in_list_order_and_wrap_after_the_last()
    {
        var first = Enumerable.Range(0, 455).Select(_ => RandomAINameManager.GetRandomName()).ToList();
        Assert.Equal(RandomAINameManager.Names, first);
        Assert.Equal(first[0], RandomAINameManager.GetRandomName());
    }

    [Fact]
    public void A_restricted_draw_past_its_count_wraps_instead_of_failing()
    {
        // These draws come from the general list, yet they move the index that the restricted draw
        // uses. It wraps to 300 - 271 = 29.
        for (int i = 0; i < 300; i++) RandomAINameManager.GetRandomName();
        // The shared index stands at 300, past the 271 restricted names.
        Assert.Equal(RandomAINameManager.RestrictedNames[300 - 271], RandomAINameManager.GetRandomNameRestricted());
        for (int i = 0; i < 1000; i++) Assert.False(string.IsNullOrEmpty(RandomAINameManager.GetRandomNameRestricted()));
    }

    [Theory]
    [InlineData(true, "general")]
    [InlineData(false, "restricted")]
    public void A_draw_from_an_empty_list_names_the_list(bool general, string listName)
    {
        // The list that is drawn from below is the one emptied, so the error must name that list.
        if (general) RandomAINameManager.ClearNonRestriced();
        else RandomAINameManager.ClearRestricted();
        var error = Assert.Throws<InvalidOperationException>(() => general ? RandomAINameManager.GetRandomName() : RandomAINameManager.GetRandomNameRestricted());
        Assert.Contains(listName, error.Message);
    }

    [Fact]
    public void Added_names_join_one_or_both_lists_and_a_seeded_shuffle_repeats()
    {
        RandomAINameManager.AddName("Zed.9");
        // This name skips the restricted list, where "Zed.9" therefore stays last.
        RandomAINameManager.AddName("只有", includeRestricted: false);
        Assert.Equal("只有", RandomAINameManager.Names[^1]);
        Assert.Equal("Zed.9", RandomAINameManager.RestrictedNames[^1]);

        RandomAINameManager.ShuffleList(5);
        var once = RandomAINameManager.Names.ToList();
        // The same seed is applied to an already shuffled list, so the order changes again.
        // Sorting both results shows that no name was lost or doubled.
        RandomAINameManager.ShuffleList(5);
        var again = RandomAINameManager.Names.ToList();
        Assert.NotEqual(once, again); // a shuffle of a shuffle
        Assert.Equal(once.Order(StringComparer.Ordinal), again.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Each_world_starts_from_the_authored_lists()
    {
        // Leaves one list empty and the index moved, so that the next world has something to
        // restore.
        RandomAINameManager.ClearNonRestriced();
        RandomAINameManager.GetRandomNameRestricted();
        _world.Dispose();
        using var next = ShippedGame.CreateWorld();
        Assert.Equal(455, RandomAINameManager.Names.Count);
        Assert.Equal(0, RandomAINameManager.CurrentIndex);
    }
}
