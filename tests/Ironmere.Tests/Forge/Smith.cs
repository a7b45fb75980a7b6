using Bellows;
using Bellows.Rendering;
using Ironmere.Gameplay;

namespace Ironmere.Tests.Forge;

/// <summary>A built blacksmith and the parts the tests look at.</summary>
internal sealed record Smith(
    BlacksmithController Controller,
    Transform Body,
    GameObject[] Bodies,
    GameObject[] Hammers,
    ParticleSystem SpawnFx,
    ParticleSystem UpgradeFx,
    IngotInRangeChecker Checker,
    StrikeCounter Strikes)
{
    public bool Shown => Controller.gameObject.activeSelf;

    /// <summary>Which body and which hammer are showing, as their level indices.</summary>
    public (int Body, int Hammer) Models => (Array.FindIndex(Bodies, b => b.activeSelf), Array.FindIndex(Hammers, h => h.activeSelf));

    public Transform Range => Checker.transform;
}
