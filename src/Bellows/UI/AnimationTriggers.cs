namespace Bellows.UI;

/// <summary>The animation state a selectable plays for each of its states; an empty name plays nothing.</summary>
public sealed class AnimationTriggers
{
    public string normalTrigger = "Normal";
    public string highlightedTrigger = "Highlighted";
    public string pressedTrigger = "Pressed";
    public string disabledTrigger = "Disabled";

    public string TriggerFor(SelectionState state) => state switch
    {
        SelectionState.Highlighted => highlightedTrigger,
        SelectionState.Pressed => pressedTrigger,
        SelectionState.Disabled => disabledTrigger,
        _ => normalTrigger,
    };
}
