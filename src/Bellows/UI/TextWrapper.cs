/*
 * Splits a string into TextLine ranges that index into the whole string, appending them to a list
 * the caller owns. Break cuts at newlines and hands each paragraph to BreakParagraph when
 * wrapping, or straight to Line when not. BreakParagraph grows a line word by word and falls back
 * on LongestFit for a word too wide to stand alone. Font size and maximum width must share one
 * unit, pixels or canvas units.
 */
namespace Bellows.UI;

/// <summary>
/// Breaks text into lines: at every newline, and (when wrapping) between words where the next word would
/// pass the width. A word wider than the whole line is split between characters. Spaces at a wrap point
/// are dropped so wrapped lines align cleanly.
/// </summary>
internal static class TextWrapper
{
    public static void Break(string text, float fontSize, FontStyle style, float maxWidth, bool wrap, ITextMeasurer measurer, List<TextLine> lines)
    {
        lines.Clear();
        int paragraphStart = 0;
        while (true)
        {
            int end = text.IndexOf('\n', paragraphStart);
            int paragraphEnd = end < 0 ? text.Length : end;
            // Drops the '\r' of a "\r\n" ending so that it is neither measured nor drawn.
            int contentEnd = paragraphEnd > paragraphStart && text[paragraphEnd - 1] == '\r' ? paragraphEnd - 1 : paragraphEnd;
            if (wrap) BreakParagraph(text, paragraphStart, contentEnd, fontSize, style, maxWidth, measurer, lines);
            else lines.Add(Line(text, paragraphStart, contentEnd, fontSize, style, measurer));
            // Tested after adding, so empty text gives one line and "a\n" gives two.
            if (end < 0) break;
            paragraphStart = end + 1;
        }
    }

    /// <summary>
    /// With characters one unit wide and maxWidth 3, "ab cd" first fits "ab", then measures 5 for
    /// the whole, cuts at 2, skips the space and ends with "cd".
    /// </summary>
    private static void BreakParagraph(string text, int start, int end, float fontSize, FontStyle style, float maxWidth, ITextMeasurer measurer, List<TextLine> lines)
    {
        int lineStart = start;
        int fitEnd = start;
        int p = start;
        bool emitted = false;
        while (p < end)
        {
            int wordEnd = p;
            while (wordEnd < end && text[wordEnd] == ' ') wordEnd++;
            while (wordEnd < end && text[wordEnd] != ' ') wordEnd++;
            float width = measurer.MeasureWidth(text.AsSpan(lineStart, wordEnd - lineStart), fontSize, style);
            // Blank runs pass at any width, so trailing spaces never force a wrap and a split
            // always has a real character to start from.
            if (width <= maxWidth + 0.001f || IsBlank(text, lineStart, wordEnd))
            {
                fitEnd = wordEnd;
                p = wordEnd;
                continue;
            }
            int cut;
            if (fitEnd > lineStart && !IsBlank(text, lineStart, fitEnd))
            {
                cut = fitEnd;
            }
            else
            {
                // Nothing fits before this word: split the word itself.
                int wordStart = fitEnd;
                while (wordStart < wordEnd && text[wordStart] == ' ') wordStart++;
                // Moving the start drops leading spaces: "  abc" at width 3 becomes the single
                // line "abc".
                lineStart = wordStart;
                cut = lineStart + LongestFit(text, lineStart, wordEnd, fontSize, style, maxWidth, measurer);
            }
            lines.Add(Line(text, lineStart, cut, fontSize, style, measurer));
            emitted = true;
            lineStart = cut;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
            fitEnd = lineStart;
            p = lineStart;
        }
        // An empty paragraph still gets its line, while spaces left after a wrap add none.
        if (lineStart < end || !emitted) lines.Add(Line(text, lineStart, end, fontSize, style, measurer));
    }

    /// <summary>
    /// Needs start &lt; end. Returns at least one character, or a whole surrogate pair, even when
    /// that is too wide; otherwise BreakParagraph would never advance.
    /// </summary>
    private static int LongestFit(string text, int start, int end, float fontSize, FontStyle style, float maxWidth, ITextMeasurer measurer)
    {
        int best = 1;
        if (char.IsHighSurrogate(text[start]) && start + 1 < end) best = 2;
        for (int n = best + 1; n <= end - start; n++)
        {
            // A cut before a low surrogate would split a pair into two broken halves.
            if (n < end - start && char.IsLowSurrogate(text[start + n])) continue;
            if (measurer.MeasureWidth(text.AsSpan(start, n), fontSize, style) > maxWidth + 0.001f) break;
            best = n;
        }
        return best;
    }

    /// <summary>
    /// Trailing spaces are trimmed before measuring, so centred and right-aligned text lines up by
    /// its visible end.
    /// </summary>
    private static TextLine Line(string text, int start, int end, float fontSize, FontStyle style, ITextMeasurer measurer)
    {
        while (end > start && text[end - 1] == ' ') end--;
        return new TextLine(start, end - start, measurer.MeasureWidth(text.AsSpan(start, end - start), fontSize, style));
    }

    private static bool IsBlank(string text, int start, int end)
    {
        for (int i = start; i < end; i++)
        {
            if (text[i] != ' ') return false;
        }
        return true;
    }
}
