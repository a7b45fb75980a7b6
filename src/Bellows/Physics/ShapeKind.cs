/*
 * Picks the path in ShapeTests, where any kind but Box is handled as round.
 */
namespace Bellows.Physics;

internal enum ShapeKind : byte
{
    Sphere,
    Box,
    Capsule,
}
