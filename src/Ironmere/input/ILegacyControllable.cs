using System.Numerics;

namespace VexaGameplay;

/// <summary>What the older single-listener controls tell their one listener: a press starts, moves and stops.</summary>
public interface ILegacyControllable
{
    void ControlChanged(Vector2 offset);

    void ControlStop();

    void ControlStart();
}
