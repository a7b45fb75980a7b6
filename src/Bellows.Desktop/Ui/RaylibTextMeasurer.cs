using System.Text;
using Bellows.UI;
using static Raylib_cs.Raylib;

namespace Bellows.Desktop.Ui;

/// <summary>Text widths from the loaded font's own glyph advances, so wrapping and best fit match what is drawn.</summary>
internal sealed unsafe class RaylibTextMeasurer : ITextMeasurer
{
    private readonly UiFonts _fonts;
    private byte[] _scratch = new byte[256];

    public RaylibTextMeasurer(UiFonts fonts)
    {
        _fonts = fonts;
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style)
    {
        if (text.IsEmpty) return 0f;
        int max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_scratch.Length < max) _scratch = new byte[Math.Max(max, _scratch.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, _scratch);
        _scratch[n] = 0;
        fixed (byte* p = _scratch)
        {
            return MeasureTextEx(_fonts.For(style, fontSize), (sbyte*)p, fontSize, _fonts.SpacingFor(style, fontSize)).X;
        }
    }

    // raylib lays a line out in a box exactly the font size tall.
    public float LineHeight(float fontSize, FontStyle style) => fontSize;
}
