/*
 * Identifies one animatable value; AnimationBindings subtracts the X member to get an axis index,
 * so each X, Y, Z run must stay consecutive.
 */
namespace Bellows.Animation;

internal enum AnimatedProperty
{
    None,
    PositionX, PositionY, PositionZ,
    EulerX, EulerY, EulerZ,
    ScaleX, ScaleY, ScaleZ,
    AnchoredX, AnchoredY,
    Active,
    ColorR, ColorG, ColorB, ColorA,
    GroupAlpha,
}
