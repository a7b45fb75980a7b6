using Bellows;

namespace Ironmere.Tests.Forge;

/// <summary>Records the strike events of the hammering clip on the blacksmith's object.</summary>
internal sealed class StrikeCounter : Behaviour
{
    public readonly List<float> Times = new();

    public int Count => Times.Count;

    private void OnIngotHit() => Times.Add(Time.time);
}
