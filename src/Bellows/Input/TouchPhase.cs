/*
 * Names the stages a finger reports through the phase of Touch.
 */
namespace Bellows.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
