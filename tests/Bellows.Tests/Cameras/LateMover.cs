using System.Numerics;

namespace Bellows.Tests.Cameras;

/// <summary>Moves one unit along x in every LateUpdate.</summary>
public sealed class LateMover : Behaviour
{
    protected override void LateUpdate() => transform.position += Vector3.UnitX;
}
