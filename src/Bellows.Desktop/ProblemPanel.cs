using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Bellows.Desktop;

/// <summary>
/// What the window shows when the game cannot start: a title, the problem in the words it was reported
/// with, wrapped to the window, and how to go on. Drawn with raylib alone (no world, no canvas), in the
/// content's UI font when it loads and in raylib's built-in font when it does not.
/// </summary>
internal sealed class ProblemPanel : IDisposable
{
    public const string Hint = "Press any key or close the window.";

    // At most this many lines of the problem; a longer one ends in an ellipsis (the console has it whole).
    private const int MaxLines = 14;
    private const int FontPixels = 48;

    private static readonly RlColor s_backdrop = new(22, 19, 17, 255);
    private static readonly RlColor s_panel = new(44, 36, 31, 255);
    private static readonly RlColor s_edge = new(196, 92, 38, 255);
    private static readonly RlColor s_title = new(242, 178, 98, 255);
    private static readonly RlColor s_text = new(236, 228, 218, 255);
    private static readonly RlColor s_hint = new(170, 160, 150, 255);

    private readonly string _title;
    private readonly string _problem;
    private readonly Font _font;
    private readonly Font _bold;
    private readonly List<Font> _loaded = new();
    private Layout? _layout;

    private sealed record Layout(int Width, int Height, List<string> Title, List<string> Problem, List<string> Hint);

    public ProblemPanel(string contentRoot, string title, string problem)
    {
        _title = title;
        _problem = problem;
        var codepoints = Codepoints(title + problem + Hint);
        var regular = Load(Path.Combine(contentRoot, "Fonts", "DejaVuSans.ttf"), codepoints);
        _font = regular ?? GetFontDefault();
        _bold = Load(Path.Combine(contentRoot, "Fonts", "DejaVuSans-Bold.ttf"), codepoints) ?? _font;
    }

    private bool HasTrueType => _loaded.Count > 0;

    public void Draw(int width, int height)
    {
        ClearBackground(s_backdrop);
        float shortSide = MathF.Max(1, MathF.Min(width, height));
        float margin = MathF.Round(shortSide * 0.06f);
        float pad = MathF.Round(shortSide * 0.05f);
        float titleSize = MathF.Round(Math.Clamp(shortSide / 16f, 16f, 40f));
        float textSize = MathF.Round(Math.Clamp(shortSide / 26f, 12f, 26f));
        float hintSize = MathF.Round(textSize * 0.9f);
        float inner = MathF.Max(1, width - 2 * (margin + pad));

        // The lines are measured again only when the window changes size.
        if (_layout is not { } layout || layout.Width != width || layout.Height != height)
        {
            layout = _layout = new Layout(width, height,
                Wrap(_bold, _title, titleSize, inner, 2),
                Wrap(_font, _problem, textSize, inner, MaxLines),
                Wrap(_font, Hint, hintSize, inner, 2));
        }
        var (titleLines, lines, hintLines) = (layout.Title, layout.Problem, layout.Hint);
        float titleStep = titleSize * 1.2f;
        float textStep = textSize * 1.35f;
        float hintStep = hintSize * 1.3f;
        float gap = textSize * 1.2f;
        float contentHeight = titleLines.Count * titleStep + gap + lines.Count * textStep + gap + hintLines.Count * hintStep;
        float panelHeight = MathF.Min(height - 2 * margin, contentHeight + 2 * pad);
        float top = MathF.Max(margin, MathF.Round((height - panelHeight) / 2f));
        var box = new Rectangle(margin, top, width - 2 * margin, panelHeight);
        DrawRectangleRounded(box, 0.04f, 8, s_panel);
        DrawRectangleRoundedLinesEx(box, 0.04f, 8, MathF.Max(2f, shortSide / 200f), s_edge);

        float x = margin + pad;
        float y = top + pad;
        foreach (var line in titleLines)
        {
            Text(_bold, line, x, y, titleSize, s_title);
            y += titleStep;
        }
        y += gap;
        foreach (var line in lines)
        {
            Text(_font, line, x, y, textSize, s_text);
            y += textStep;
        }
        y += gap;
        foreach (var line in hintLines)
        {
            Text(_font, line, x, y, hintSize, s_hint);
            y += hintStep;
        }
    }

    public void Dispose()
    {
        foreach (var font in _loaded) UnloadFont(font);
        _loaded.Clear();
    }

    private void Text(Font font, string text, float x, float y, float size, RlColor color)
        => DrawTextEx(font, text, new Vector2(x, y), size, Spacing(size), color);

    // The built-in bitmap font needs the gap raylib's own text drawing gives it; the TTF has its spacing in its advances.
    private float Spacing(float size) => HasTrueType ? 0f : size / 10f;

    private float Measure(Font font, string text, float size) => MeasureTextEx(font, text, size, Spacing(size)).X;

    /// <summary>Lines of at most <paramref name="width"/> pixels, broken at spaces (inside a word too long for a line).</summary>
    private List<string> Wrap(Font font, string text, float size, float width, int maxLines)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r", "").Split('\n'))
        {
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                string tried = line.Length == 0 ? word : line + " " + word;
                if (Measure(font, tried, size) <= width)
                {
                    line.Clear().Append(tried);
                    continue;
                }
                if (line.Length > 0) lines.Add(line.ToString());
                line.Clear();
                // A word wider than the line (a long path) is cut where it fills the line.
                var rest = word;
                while (rest.Length > 1 && Measure(font, rest, size) > width)
                {
                    int fit = Fit(font, rest, size, width);
                    lines.Add(rest[..fit]);
                    rest = rest[fit..];
                }
                line.Append(rest);
            }
            lines.Add(line.ToString());
        }
        if (lines.Count <= maxLines) return lines;
        var kept = lines.GetRange(0, maxLines);
        kept[^1] = Shorten(font, kept[^1] + "…", size, width);
        return kept;
    }

    private int Fit(Font font, string text, float size, float width)
    {
        int fit = 1;
        while (fit < text.Length && Measure(font, text[..(fit + 1)], size) <= width) fit++;
        // Never half a surrogate pair.
        if (fit < text.Length && char.IsLowSurrogate(text[fit]) && fit > 1) fit--;
        return fit;
    }

    private string Shorten(Font font, string line, float size, float width)
    {
        while (line.Length > 1 && Measure(font, line, size) > width) line = line[..^2] + "…";
        return line;
    }

    private Font? Load(string path, int[] codepoints)
    {
        if (!File.Exists(path)) return null;
        var font = NativeFiles.LoadFont(path, FontPixels, codepoints);
        if (!IsFontValid(font)) return null;
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _loaded.Add(font);
        return font;
    }

    /// <summary>Printable ASCII, the ellipsis, and whatever else the texts use.</summary>
    private static int[] Codepoints(string texts)
    {
        var set = new SortedSet<int>();
        for (int c = 32; c < 127; c++) set.Add(c);
        set.Add('…');
        foreach (var rune in texts.EnumerateRunes())
        {
            if (rune.Value >= 32) set.Add(rune.Value);
        }
        return set.ToArray();
    }
}
