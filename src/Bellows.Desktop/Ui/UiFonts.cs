using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bellows.Desktop.Ui;

/// <summary>
/// The UI's fonts, rasterised once at a large size and scaled down with filtering. A missing or broken
/// file falls back to the built-in font (raylib itself does not fall back; it hands back an empty font).
/// </summary>
internal sealed class UiFonts : IDisposable
{
    public const int BaseSize = 64;

    private readonly bool _regularLoaded;
    private readonly bool _boldLoaded;

    public UiFonts(string contentRoot)
    {
        var codepoints = Codepoints();
        _regularLoaded = TryLoad(Path.Combine(contentRoot, "Fonts", "DejaVuSans.ttf"), codepoints, out var regular);
        Regular = _regularLoaded ? regular : GetFontDefault();
        _boldLoaded = TryLoad(Path.Combine(contentRoot, "Fonts", "DejaVuSans-Bold.ttf"), codepoints, out var bold);
        Bold = _boldLoaded ? bold : Regular;
        if (!_regularLoaded) Log.Warning($"UI font not found or unreadable under '{contentRoot}/Fonts'; using the built-in font.");
    }

    public Font Regular { get; }

    public Font Bold { get; }

    /// <summary>The built-in bitmap font needs the gap raylib's own text drawing gives it; the TTF has its spacing in its advances.</summary>
    public float SpacingFor(Bellows.UI.FontStyle style, float fontSize)
    {
        bool loaded = style == Bellows.UI.FontStyle.Bold ? _boldLoaded || _regularLoaded : _regularLoaded;
        return loaded ? 0f : fontSize / 10f;
    }

    public Font For(Bellows.UI.FontStyle style) => style == Bellows.UI.FontStyle.Bold ? Bold : Regular;

    private static bool TryLoad(string path, int[] codepoints, out Font font)
    {
        font = default;
        if (!File.Exists(path)) return false;
        font = LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (!IsFontValid(font)) return false;
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return true;
    }

    /// <summary>Printable ASCII and Latin-1 plus the punctuation, currency and symbols game text uses.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>(230);
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([0x2022, 0x2026, 0x2013, 0x2014, 0x20AC, 0x2018, 0x2019, 0x201C, 0x201D, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2212]);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (_regularLoaded) UnloadFont(Regular);
        if (_boldLoaded) UnloadFont(Bold);
    }
}
