using System.Numerics;

namespace Bellows.UI;

/// <summary>
/// A text in a rectangle: wrapped at its width (unless wrap is off), aligned inside it, and optionally
/// shrunk or grown to the largest size between resizeTextMinSize and resizeTextMaxSize that fits.
/// Sizes are in canvas units. Line breaks are worked out again only when the text, a setting, the
/// rectangle or the measurer changes.
/// </summary>
public class Text : Graphic
{
    [SerializeField] private string _text = "";
    [SerializeField] private int _fontSize = 14;
    [SerializeField] private FontStyle _fontStyle = FontStyle.Normal;
    [SerializeField] private float _lineSpacing = 1f;
    [SerializeField] private TextAnchor _alignment = TextAnchor.UpperLeft;
    [SerializeField] private bool _wrap = true;
    [SerializeField] private bool _resizeTextForBestFit;
    [SerializeField] private int _resizeTextMinSize = 10;
    [SerializeField] private int _resizeTextMaxSize = 40;

    private readonly List<TextLine> _lines = new(2);
    private List<TextLine>? _measureLines;
    private int _settingsVersion;
    private int _cachedSettingsVersion = -1;
    private string? _cachedText;
    private ITextMeasurer? _cachedMeasurer;
    private Vector2 _cachedBox;
    private float _cachedScale;
    private int _usedFontSize;

    public Text()
    {
        color = new Color(0.196f, 0.196f, 0.196f, 1f);
    }

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(_text, value, StringComparison.Ordinal)) { _text = value; return; }
            _text = value;
            PreferredSizeChanged();
        }
    }

    /// <summary>
    /// Sets the text from characters formatted elsewhere (a reused buffer): a new string is made only
    /// when they differ from the text there is, so writing the same number again costs nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(_text.AsSpan())) return;
        text = new string(value);
    }

    public int fontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, value);
    }

    public FontStyle fontStyle
    {
        get => _fontStyle;
        set { if (_fontStyle != value) { _fontStyle = value; _settingsVersion++; PreferredSizeChanged(); } }
    }

    /// <summary>Distance between lines as a multiple of the line height.</summary>
    public float lineSpacing
    {
        get => _lineSpacing;
        set { if (_lineSpacing != value) { _lineSpacing = value; _settingsVersion++; PreferredSizeChanged(); } }
    }

    public TextAnchor alignment
    {
        get => _alignment;
        set => _alignment = value;
    }

    public bool wrap
    {
        get => _wrap;
        set { if (_wrap != value) { _wrap = value; _settingsVersion++; PreferredSizeChanged(); } }
    }

    public bool resizeTextForBestFit
    {
        get => _resizeTextForBestFit;
        set { if (_resizeTextForBestFit != value) { _resizeTextForBestFit = value; _settingsVersion++; } }
    }

    public int resizeTextMinSize
    {
        get => _resizeTextMinSize;
        set => Set(ref _resizeTextMinSize, value);
    }

    public int resizeTextMaxSize
    {
        get => _resizeTextMaxSize;
        set => Set(ref _resizeTextMaxSize, value);
    }

    /// <summary>The size actually drawn at the last layout: fontSize, or the best fit when that is on.</summary>
    public int fontSizeUsedForBestFit
    {
        get { RefreshForCurrentRect(); return _usedFontSize; }
    }

    /// <summary>The width of the widest line without wrapping, in canvas units.</summary>
    public float preferredWidth
    {
        get
        {
            var m = Measurer();
            float widest = 0f;
            int start = 0;
            while (start <= _text.Length)
            {
                int end = _text.IndexOf('\n', start);
                if (end < 0) end = _text.Length;
                widest = MathF.Max(widest, m.MeasureWidth(_text.AsSpan(start, end - start).TrimEnd('\r'), _fontSize, _fontStyle));
                start = end + 1;
            }
            return widest;
        }
    }

    /// <summary>The height of all lines when wrapped at the current width, in canvas units.</summary>
    public float preferredHeight => PreferredHeightAt(rectTransform.rect.width);

    /// <summary>The height of all lines when wrapped at a width in canvas units.</summary>
    internal float PreferredHeightAt(float width)
    {
        var m = Measurer();
        _measureLines ??= new List<TextLine>(4);
        TextWrapper.Break(_text, _fontSize, _fontStyle, width, _wrap, m, _measureLines);
        return BlockHeight(_measureLines.Count, m.LineHeight(_fontSize, _fontStyle));
    }

    /// <summary>The lines of the last layout, positions not yet placed.</summary>
    internal List<TextLine> CachedLines => _lines;

    private void Set(ref int field, int value)
    {
        if (field == value) return;
        field = value;
        _settingsVersion++;
        PreferredSizeChanged();
    }

    private static ITextMeasurer Measurer() => World.Current is { } w ? UiSystem.For(w).textMeasurer : UiSystem.DefaultMeasurer;

    private float BlockHeight(int lineCount, float lineHeight)
        => lineCount == 0 ? 0f : lineHeight + (lineCount - 1) * lineHeight * _lineSpacing;

    private void RefreshForCurrentRect()
    {
        UiSystem.Find()?.EnsureLayout();
        var rt = rectTransform;
        var scale = rt.ScreenScale;
        EnsureLines(Measurer(), rt.LayoutRect.size * scale, scale.Y);
    }

    /// <summary>Lays the text out for a box in pixels; does nothing when nothing it depends on changed.</summary>
    internal void EnsureLines(ITextMeasurer measurer, Vector2 boxPixels, float pixelsPerUnit)
    {
        _text ??= "";
        if (ReferenceEquals(_cachedText, _text) && _cachedSettingsVersion == _settingsVersion && ReferenceEquals(_cachedMeasurer, measurer)
            && _cachedBox == boxPixels && _cachedScale == pixelsPerUnit)
        {
            return;
        }
        _cachedText = _text;
        _cachedSettingsVersion = _settingsVersion;
        _cachedMeasurer = measurer;
        _cachedBox = boxPixels;
        _cachedScale = pixelsPerUnit;

        int size = _fontSize;
        if (_resizeTextForBestFit)
        {
            int lo = Math.Min(_resizeTextMinSize, _resizeTextMaxSize);
            int hi = Math.Max(_resizeTextMinSize, _resizeTextMaxSize);
            size = lo;
            // Fitting shrinks as the size grows, so a binary search finds the largest that fits.
            while (lo <= hi)
            {
                int mid = lo + (hi - lo) / 2;
                if (Fits(measurer, mid, boxPixels, pixelsPerUnit)) { size = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
        }
        _usedFontSize = size;
        TextWrapper.Break(_text, size * pixelsPerUnit, _fontStyle, boxPixels.X, _wrap, measurer, _lines);
    }

    private bool Fits(ITextMeasurer measurer, int size, Vector2 box, float pixelsPerUnit)
    {
        float px = size * pixelsPerUnit;
        TextWrapper.Break(_text, px, _fontStyle, box.X, _wrap, measurer, _lines);
        if (BlockHeight(_lines.Count, measurer.LineHeight(px, _fontStyle)) > box.Y + 0.001f) return false;
        foreach (var line in _lines)
        {
            if (line.width > box.X + 0.001f) return false;
        }
        return true;
    }

    internal override void EmitShape(CanvasDrawList list, RectTransform rt, Color color, Vector2 offset, Rect clip)
    {
        if (string.IsNullOrEmpty(_text) || _fontSize <= 0) return;
        if (color.a <= 0f) return;
        var rect = rt.ScreenBox;
        rect.x += offset.X;
        rect.y += offset.Y;
        var scale = rt.ScreenScale;
        if (scale.Y <= 0f) return;
        var measurer = list.Measurer;
        EnsureLines(measurer, rt.LayoutRect.size * scale, scale.Y);

        float px = _usedFontSize * scale.Y;
        float lineHeight = measurer.LineHeight(px, _fontStyle);
        float advance = lineHeight * _lineSpacing;
        float block = BlockHeight(_lines.Count, lineHeight);
        int row = (int)_alignment / 3;
        int column = (int)_alignment % 3;
        float top = row switch
        {
            0 => rect.yMax,
            1 => rect.center.Y + block * 0.5f,
            _ => rect.yMin + block,
        };

        ref var cmd = ref list.Add(CanvasDrawKind.Text, this, rect, color, clip);
        cmd.text = _text;
        cmd.fontSize = px;
        cmd.fontStyle = _fontStyle;
        cmd.alignment = _alignment;
        cmd.wrap = _wrap;
        cmd.lineSpacing = _lineSpacing;
        cmd.lineHeight = lineHeight;
        cmd.firstLine = list.LineCount;
        cmd.lineCount = _lines.Count;
        for (int i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            float x = column switch
            {
                0 => rect.xMin,
                1 => rect.center.X - line.width * 0.5f,
                _ => rect.xMax - line.width,
            };
            line.position = new Vector2(x, top - i * advance);
            list.AddLine(line);
        }
    }
}
