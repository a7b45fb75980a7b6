using System.Numerics;

namespace VexaGameplay;

/// <summary>The one listener of a legacy joystick.</summary>
public interface IJoyControllable
{
    void ControlChanged(Vector2 offset);

    void ControlStop();

    void ControlStart();
}
