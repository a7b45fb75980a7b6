using Ironmere.Gameplay;

namespace Ironmere.Tests.Forge;

/// <summary>A callback owner that writes its id (and the payload it got) to a shared log.</summary>
internal sealed class BusListener
{
    private readonly List<string> _log;

    public BusListener(string id, List<string> log)
    {
        Id = id;
        _log = log;
    }

    public string Id { get; }

    /// <summary>Runs inside the callback, after the call is logged.</summary>
    public Action? During { get; set; }

    public void OnBasic() => Hit("");

    public void OnPlain() => Hit("");

    public void OnIngot(IngotController ingot) => Hit(ReferenceEquals(ingot, BusEntry.SampleIngot) ? "" : ":wrong ingot");

    public void OnReveal(string weapon, int amount) => Hit($":{weapon}/{amount}");

    public void OnRewardable(IProgressRewardable rewardable) => Hit(ReferenceEquals(rewardable, BusEntry.SampleRewardable) ? "" : ":wrong rewardable");

    private void Hit(string payload)
    {
        _log.Add(Id + payload);
        During?.Invoke();
    }
}
