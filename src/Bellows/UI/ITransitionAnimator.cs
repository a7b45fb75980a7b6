namespace Bellows.UI;

/// <summary>
/// Something on a selectable's object that plays a named animation state; a selectable in Animation
/// mode hands it the state named for each transition ("BuyButton-Pressed", say).
/// </summary>
public interface ITransitionAnimator
{
    void PlayTransition(string stateName);
}
