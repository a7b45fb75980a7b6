namespace Bellows.UI;

/// <summary>
/// Clips everything below its object to its rectangle (on screen, before rotation): what lies outside
/// is neither drawn nor hit. Masks inside masks clip to where both overlap.
/// </summary>
public class RectMask2D : Behaviour
{
    protected override void Awake() => UiSystem.RequireRect(this);
}
