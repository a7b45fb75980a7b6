/*
 * The states Selectable.RefreshState chooses between, with Normal as the default value.
 */
namespace Bellows.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}
