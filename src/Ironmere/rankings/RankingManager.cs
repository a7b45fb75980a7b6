using System.Globalization;
using Bellows;
using VexaCore.Utils;

namespace VexaGameplay;

/// <summary>
/// The ranking of every registered participant by points. Score changes only mark the ranking; it is
/// sorted once after the frame's updates and announced with one <see cref="RankingChanged"/>, however
/// many changes the frame made.
/// </summary>
public class RankingManager : MonoSingleton<RankingManager>
{
    public delegate void BasicDelegate();

    private static readonly PerWorld<BasicDelegate?> s_rankingChanged = new();

    public static event BasicDelegate RankingChanged
    {
        add => s_rankingChanged.Value += value;
        remove => s_rankingChanged.Value -= value;
    }

    private readonly List<RankedPlayer> m_ranking = new();
    private bool m_scoreChanged;

    // Kept as an instance so a sort allocates no delegate.
    private readonly Comparison<RankedPlayer> m_comparison = Compare;

    public List<RankedPlayer> SortedPlayers => m_ranking;

    protected override void Init() { }

    public void RegisterElement(RankedPlayer rankedElement)
    {
        if (rankedElement is null || m_ranking.Contains(rankedElement)) return;
        m_ranking.Add(rankedElement);
        m_scoreChanged = true;
    }

    public void DeregisterElement(RankedPlayer rankedElement) => m_ranking.Remove(rankedElement);

    public static void ScoreChanged()
    {
        if (Instance is { } registry) registry.m_scoreChanged = true;
    }

    public void Clear() => m_ranking.Clear();

    protected override void LateUpdate() => SortIfChanged();

    /// <summary>The end-of-frame step: sort and announce when a score changed since the last one.</summary>
    public void SortIfChanged()
    {
        if (!m_scoreChanged) return;
        m_ranking.Sort(m_comparison);
        m_scoreChanged = false;
        s_rankingChanged.Value?.Invoke();
    }

    /// <summary>More points first; on a tie the local player first, then names in descending order.</summary>
    public static int Compare(RankedPlayer x, RankedPlayer y)
    {
        int byPoints = y.Points.CompareTo(x.Points);
        if (byPoints != 0) return byPoints;
        if (ReferenceEquals(x, y)) return 0;
        if (x.IsPlayer) return -1;
        if (y.IsPlayer) return 1;
        // One fixed culture, so every machine orders the same names alike.
        return CultureInfo.InvariantCulture.CompareInfo.Compare(y.Name, x.Name, CompareOptions.None);
    }
}
