/*
 * Tells directional, point and spot lights apart, numbered 0 to 2.
 */
namespace Bellows.Rendering;

public enum LightType
{
    Directional,
    Point,
    Spot,
}
