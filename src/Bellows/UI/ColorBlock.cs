/*
 * Keeps one colour per selectable state, with a multiplier and a fade time, as a value compared
 * field by field. ColorFor picks the colour for a state, and both operators go through the typed
 * Equals.
 */
namespace Bellows.UI;

/// <summary>The tints a selectable shows in each state, and how fast it fades between them.</summary>
public struct ColorBlock : IEquatable<ColorBlock>
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    // Content that sets only some colours keeps the defaults for the rest.
    public ColorBlock()
    {
        normalColor = Color.white;
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f);
        pressedColor = new Color(0.784f, 0.784f, 0.784f, 1f);
        disabledColor = new Color(0.784f, 0.784f, 0.784f, 0.5f);
        colorMultiplier = 1f;
        fadeDuration = 0.1f;
    }

    /// <summary>
    /// Each read runs the constructor, so changing the returned copy affects no other block;
    /// default(ColorBlock) skips it and leaves every field zero.
    /// </summary>
    public static ColorBlock defaultColorBlock => new();

    /// <summary>
    /// Any state without its own arm falls back to normalColor; colorMultiplier is not applied to
    /// the result.
    /// </summary>
    public readonly Color ColorFor(SelectionState state) => state switch
    {
        SelectionState.Highlighted => highlightedColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Disabled => disabledColor,
        _ => normalColor,
    };

    /// <summary>
    /// float.Equals counts NaN as equal to NaN, unlike ==, so a NaN duration still matches itself.
    /// </summary>
    public readonly bool Equals(ColorBlock other) =>
        normalColor == other.normalColor && highlightedColor == other.highlightedColor && pressedColor == other.pressedColor
        && disabledColor == other.disabledColor && colorMultiplier.Equals(other.colorMultiplier) && fadeDuration.Equals(other.fadeDuration);

    public override readonly bool Equals(object? obj) => obj is ColorBlock other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(normalColor, highlightedColor, pressedColor, disabledColor, colorMultiplier, fadeDuration);

    public static bool operator ==(ColorBlock a, ColorBlock b) => a.Equals(b);

    public static bool operator !=(ColorBlock a, ColorBlock b) => !a.Equals(b);
}
