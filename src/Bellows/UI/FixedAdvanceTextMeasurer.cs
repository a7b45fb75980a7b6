namespace Bellows.UI;

/// <summary>Every character is the same fraction of the font size wide: predictable metrics for headless runs.</summary>
public sealed class FixedAdvanceTextMeasurer : ITextMeasurer
{
    public FixedAdvanceTextMeasurer(float advance = 0.5f, float lineHeight = 1f)
    {
        this.advance = advance;
        this.lineHeight = lineHeight;
    }

    public float advance { get; }

    public float lineHeight { get; }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style)
    {
        int count = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            // A surrogate pair is one character on screen.
            if (c is '\n' or '\r' || char.IsLowSurrogate(c)) continue;
            count++;
        }
        return count * advance * fontSize;
    }

    public float LineHeight(float fontSize, FontStyle style) => lineHeight * fontSize;
}
