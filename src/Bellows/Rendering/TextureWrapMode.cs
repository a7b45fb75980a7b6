/*
 * Names the two texture wrap choices, repeating and clamping.
 */
namespace Bellows.Rendering;

public enum TextureWrapMode
{
    Repeat,
    Clamp,
}
