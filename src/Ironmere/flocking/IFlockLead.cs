using System.Numerics;
using Bellows;

namespace VexaGameplay;

/// <summary>What a flock reads of the movement it follows.</summary>
public interface IFlockLead
{
    Vector3 GetVelocity();

    Transform GetTransform();
}
