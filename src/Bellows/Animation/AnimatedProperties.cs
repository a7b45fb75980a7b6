/*
 * Translates property names into AnimatedProperty values through one ordinal, case-sensitive
 * table. TryParse looks names up in it and Names lists its keys, so a name added to the table
 * reaches both.
 */
namespace Bellows.Animation;

internal static class AnimatedProperties
{
    private static readonly Dictionary<string, AnimatedProperty> s_byName = new(StringComparer.Ordinal)
    {
        ["localPosition.x"] = AnimatedProperty.PositionX,
        ["localPosition.y"] = AnimatedProperty.PositionY,
        ["localPosition.z"] = AnimatedProperty.PositionZ,
        ["localEulerAngles.x"] = AnimatedProperty.EulerX,
        ["localEulerAngles.y"] = AnimatedProperty.EulerY,
        ["localEulerAngles.z"] = AnimatedProperty.EulerZ,
        ["localScale.x"] = AnimatedProperty.ScaleX,
        ["localScale.y"] = AnimatedProperty.ScaleY,
        ["localScale.z"] = AnimatedProperty.ScaleZ,
        ["anchoredPosition.x"] = AnimatedProperty.AnchoredX,
        ["anchoredPosition.y"] = AnimatedProperty.AnchoredY,
        ["active"] = AnimatedProperty.Active,
        ["color.r"] = AnimatedProperty.ColorR,
        ["color.g"] = AnimatedProperty.ColorG,
        ["color.b"] = AnimatedProperty.ColorB,
        ["color.a"] = AnimatedProperty.ColorA,
        ["canvasGroup.alpha"] = AnimatedProperty.GroupAlpha,
    };

    /// <summary>
    /// Static initialisers run in textual order, so this must stay below s_byName, which would
    /// still be null otherwise.
    /// </summary>
    public static string Names { get; } = string.Join(", ", s_byName.Keys);

    public static bool TryParse(string? name, out AnimatedProperty property)
    {
        // Covers a null name, where the lookup is skipped. An unknown name also ends as None,
        // because TryGetValue writes the enum's zero value.
        property = AnimatedProperty.None;
        return name is not null && s_byName.TryGetValue(name, out property);
    }
}
