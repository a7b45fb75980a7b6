/*
 * Names the texture filtering choices; a default-initialised value is Point, being zero.
 */
namespace Bellows.Rendering;

public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}
