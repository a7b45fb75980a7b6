using System.Numerics;

namespace VexaGameplay;

/// <summary>What actually moves a flock member: it is handed the velocity the member wants.</summary>
public interface IFlockableAgent
{
    void SetVelocity(Vector3 velocity);

    Vector3 GetCurrentVelocity();
}
