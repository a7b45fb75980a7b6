/*
 * Tells two addable kinds, ingot and blacksmith, apart by explicit values.
 */
namespace Ironmere.Gameplay;

public enum AddObjectType
{
    Ingot = 0,
    Blacksmith = 1,
}
