using Bellows;
using VexaGameplay;

/// <summary>
/// Names for computer opponents, handed out in list order from one index shared by the general and the
/// restricted list; only <see cref="ShuffleList"/> makes the order random. The lists start as the
/// authored ones, fresh for each run.
/// </summary>
public static class RandomAINameManager
{
    private sealed class Supply
    {
        public int m_currentIndex;
        public List<string> m_nameList = new();
        public List<string> m_nameListRestricted = new();
    }

    private static readonly PerWorld<Supply> s_supply = new(Load);

    public const string GENERAL_LIST_NAME = "general";
    public const string RESTRICTED_LIST_NAME = "restricted";

    public static IReadOnlyList<string> Names => s_supply.Value.m_nameList;

    public static IReadOnlyList<string> RestrictedNames => s_supply.Value.m_nameListRestricted;

    public static int CurrentIndex => s_supply.Value.m_currentIndex;

    public static void ShuffleList(int newSeed = -1)
    {
        if (newSeed > 0) GameRandom.InitState(newSeed);
        var supply = s_supply.Value;
        GameRandom.Shared.Shuffle(supply.m_nameList);
        GameRandom.Shared.Shuffle(supply.m_nameListRestricted);
    }

    public static string GetRandomName()
    {
        var supply = s_supply.Value;
        return Draw(supply, supply.m_nameList, GENERAL_LIST_NAME);
    }

    public static string GetRandomNameRestricted()
    {
        var supply = s_supply.Value;
        return Draw(supply, supply.m_nameListRestricted, RESTRICTED_LIST_NAME);
    }

    public static void AddName(string name, bool includeRestricted = true)
    {
        var supply = s_supply.Value;
        supply.m_nameList.Add(name);
        if (includeRestricted) supply.m_nameListRestricted.Add(name);
    }

    public static void AddNames(List<string> names, bool includeRestricted = true)
    {
        ArgumentNullException.ThrowIfNull(names);
        var supply = s_supply.Value;
        supply.m_nameList.AddRange(names);
        if (includeRestricted) supply.m_nameListRestricted.AddRange(names);
    }

    public static void ClearRestricted() => s_supply.Value.m_nameListRestricted.Clear();

    public static void ClearNonRestriced() => s_supply.Value.m_nameList.Clear();

    // The shared index may stand past a shorter list (the other list moved it, or this one was cleared
    // and refilled): it is brought inside the list being read before the read, then wraps at its count.
    private static string Draw(Supply supply, List<string> list, string listName)
    {
        if (list.Count == 0) throw new InvalidOperationException($"The {listName} opponent name list is empty.");
        int index = supply.m_currentIndex % list.Count;
        if (index < 0) index += list.Count;
        string name = list[index];
        index++;
        supply.m_currentIndex = index >= list.Count ? 0 : index;
        return name;
    }

    private static Supply Load()
    {
        var supply = new Supply();
        if (World.Current is null) return supply;
        if (Resources.Load<OpponentNameLists>(OpponentNameLists.RESOURCE_PATH) is { } lists)
        {
            supply.m_nameList.AddRange(lists.general);
            supply.m_nameListRestricted.AddRange(lists.restricted);
        }
        return supply;
    }
}
