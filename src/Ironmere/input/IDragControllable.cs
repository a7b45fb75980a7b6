using System.Numerics;

namespace VexaGameplay;

/// <summary>The one listener of a legacy drag control.</summary>
public interface IDragControllable
{
    void ControlChanged(Vector2 offset);

    void ControlStop();

    void ControlStart();
}
