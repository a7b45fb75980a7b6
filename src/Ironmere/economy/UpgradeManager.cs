using Bellows;
using VexaCore.Utils;

namespace VexaGameplay;

/// <summary>The registry of named, levelled upgrades with their saved levels, costs, values and the away clock.</summary>
public class UpgradeManager : MonoSingleton<UpgradeManager>
{
    public delegate void StringDelegate(string text);

    public delegate void BasicDelegate();

    private static StringDelegate? s_upgradeUpgraded;

    public static event StringDelegate UpgradeUpgraded { add => s_upgradeUpgraded += value; remove => s_upgradeUpgraded -= value; }

    protected override void Init() { }

    public int GetLevel(string upgradeName) => 0;

    public long GetCost(string upgradeName, int level = -1, float multiplier = 1f) => 0;

    public void Upgrade(string upgradeName, bool videoReward = false, string? currencyId = null, float multiplier = 1f)
        => s_upgradeUpgraded?.Invoke(upgradeName);
}
