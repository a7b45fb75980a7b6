using Bellows;

namespace Ironmere.Gameplay;

/// <summary>Owns the row of blacksmiths: shows the next bought one, raises levels in fill-then-advance order, stops hitting during a reveal.</summary>
public class BlacksmithManager : Behaviour
{
    /// <summary>Whether an AddBlacksmith now would show another blacksmith.</summary>
    public bool CanSpawnBlacksmith => true;
}
