using System.Numerics;

namespace VexaGameplay;

/// <summary>The one listener of a legacy offset control.</summary>
public interface IOffsetControllable
{
    void ControlChanged(Vector2 offset);

    void ControlStop();

    void ControlStart();
}
