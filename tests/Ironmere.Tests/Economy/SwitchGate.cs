using Bellows;
using VexaGameplay;

namespace Ironmere.Tests.Economy;

/// <summary>An upgrade gate a test opens and shuts by hand.</summary>
public sealed class SwitchGate : Behaviour, IUpgradeGate
{
    public bool Open = true;

    public bool CanUpgrade(string upgradeType) => Open;
}
