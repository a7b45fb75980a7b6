/*
 * Names what a player did in an interaction; PlayerInteractionSchema sends the member's name, not
 * its number.
 */
namespace VexaAnalytics.Analytics;

public enum InteractionAction
{
    TOGGLED = 0,
    COLLECT = 1,
    DOUBLE = 2,
    TRIPLE = 3,
    ACCEPT = 4,
    DECLINE = 5,
    CORRECT = 6,
    WRONG = 7,
    CLICK = 8,
    EXIT = 9,
    NONE = 10,
}
