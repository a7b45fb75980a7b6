namespace Bellows.UI;

/// <summary>
/// Text metrics for layout, wrapping and best fit. The headless default is a fixed advance per
/// character so tests are exact; the desktop installs one that reads the real font.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>The advance width of one line (no line breaks inside) at a font size in pixels.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style);

    /// <summary>The height of one line box at a font size in pixels.</summary>
    float LineHeight(float fontSize, FontStyle style);
}
