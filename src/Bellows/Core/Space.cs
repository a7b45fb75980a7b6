/*
 * Chooses whether a Transform move or turn follows world axes or its own.
 */
namespace Bellows;

public enum Space
{
    World,
    Self,
}
