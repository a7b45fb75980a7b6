using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bellows.Desktop.Ui;

/// <summary>
/// The UI's fonts, rasterised at a few sizes an octave apart and each drawn no more than twice as small
/// as it was made, so small labels stay crisp and large titles stay sharp. A size is rasterised the
/// first time text needs it. A missing or broken file falls back to the built-in font (raylib itself
/// does not fall back; it hands back an empty font).
/// </summary>
internal sealed unsafe class UiFonts : IDisposable
{
    /// <summary>
    /// The fonts that draw what the UI font lacks, in the order they are asked: one shipped in the content
    /// first, then those the system's font packages install (Chinese and Japanese, then Korean).
    /// </summary>
    internal static IEnumerable<string> FallbackCandidates(string contentRoot) =>
    [
        Path.Combine(contentRoot, "Fonts", "Fallback.ttf"),
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/nanum/NanumGothic.ttf",
    ];

    // raylib's own padding around each glyph in an atlas.
    private const int GlyphPadding = 4;

    /// <summary>The sizes glyphs are rasterised at, smallest first.</summary>
    private static ReadOnlySpan<int> Sizes => [16, 32, 64, 128];

    private const int TierCount = 4;

    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private readonly int[] _codepoints;
    private readonly Font?[] _regular = new Font?[TierCount];
    private readonly Font?[] _bold = new Font?[TierCount];
    private readonly List<Font> _loaded = new();
    private readonly List<(byte[] Data, int[] Codepoints)> _fallbacks = new();
    private readonly Dictionary<string, byte[]> _fileData = new();

    public UiFonts(string contentRoot)
    {
        _codepoints = Codepoints();
        var plan = Plan(contentRoot, ContentCharacters.Scan(contentRoot));
        if (plan.Main.Length > 0) _codepoints = [.. _codepoints, .. plan.Main];
        foreach (var (path, codepoints) in plan.Fallbacks) _fallbacks.Add((File.ReadAllBytes(path), codepoints));
        if (plan.Missing.Length > 0)
            Log.Warning($"No font found that draws {plan.Missing.Length} of the content's characters (first U+{plan.Missing[0]:X4}); they show as boxes.");
        _regularPath = Usable(Path.Combine(contentRoot, "Fonts", "DejaVuSans.ttf"));
        _boldPath = Usable(Path.Combine(contentRoot, "Fonts", "DejaVuSans-Bold.ttf")) ?? _regularPath;
        // Try one size now, so a broken file is found (and reported) at start-up rather than mid-game.
        if (_regularPath is not null)
        {
            _regular[0] = Load(_regularPath, 0);
            if (_regular[0] is null) _regularPath = null;
        }
        if (_regularPath is null) Log.Warning($"UI font not found or unreadable under '{contentRoot}/Fonts'; using the built-in font.");
    }

    public bool HasTrueType => _regularPath is not null;

    /// <summary>The built-in bitmap font needs the gap raylib's own text drawing gives it; the TTF has its spacing in its advances.</summary>
    public float SpacingFor(Bellows.UI.FontStyle style, float fontSize) => PathOf(style) is null ? fontSize / 10f : 0f;

    /// <summary>The font to draw and measure a style at a pixel size with.</summary>
    public Font For(Bellows.UI.FontStyle style, float fontSize)
    {
        var path = PathOf(style);
        if (path is null) return GetFontDefault();
        int tier = Tier(fontSize);
        var cache = style == Bellows.UI.FontStyle.Bold ? _bold : _regular;
        if (cache[tier] is { } font) return font;
        var loaded = Load(path, tier);
        // A size that fails to load after the first one did falls back to the nearest that loaded.
        cache[tier] = loaded ?? Nearest(cache, tier) ?? GetFontDefault();
        return cache[tier]!.Value;
    }

    /// <summary>The smallest rasterised size at least half the asked one, so glyphs are never shrunk by more than half.</summary>
    internal static int Tier(float fontSize)
    {
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] >= fontSize) return i;
        }
        return Sizes.Length - 1;
    }

    private string? PathOf(Bellows.UI.FontStyle style) => style == Bellows.UI.FontStyle.Bold ? _boldPath : _regularPath;

    private static string? Usable(string path) => File.Exists(path) ? path : null;

    /// <summary>
    /// Which of the wanted characters (beyond the fixed set) the UI font draws itself, which the fallback
    /// font draws, and which neither has. The UI font always goes first.
    /// </summary>
    internal static (int[] Main, List<(string Path, int[] Codepoints)> Fallbacks, int[] Missing) Plan(string contentRoot, IEnumerable<int> wanted)
    {
        var fixedSet = new HashSet<int>(Codepoints());
        var extra = wanted.Where(c => !fixedSet.Contains(c) && c > 32 && !char.IsControl((char)Math.Min(c, 0xFFFF))).Distinct().Order().ToList();
        var fallbacks = new List<(string, int[])>();
        if (extra.Count == 0) return ([], fallbacks, []);
        var main = Coverage(Path.Combine(contentRoot, "Fonts", "DejaVuSans.ttf"));
        var inMain = extra.Where(c => main?.Has(c) == true).ToArray();
        var rest = extra.Except(inMain).ToList();
        foreach (var path in FallbackCandidates(contentRoot))
        {
            if (rest.Count == 0) break;
            if (Coverage(path) is not { } coverage) continue;
            var drawn = rest.Where(coverage.Has).ToArray();
            if (drawn.Length == 0) continue;
            fallbacks.Add((path, drawn));
            rest = rest.Except(drawn).ToList();
        }
        return (inMain, fallbacks, rest.ToArray());
    }

    private static FontCoverage? Coverage(string path)
    {
        try
        {
            return File.Exists(path) ? FontCoverage.Read(File.ReadAllBytes(path)) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private Font? Load(string path, int tier)
    {
        if (_fallbacks.Count > 0) return LoadMerged(path, tier);
        var font = NativeFiles.LoadFont(path, Sizes[tier], _codepoints);
        if (!IsFontValid(font)) return null;
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _loaded.Add(font);
        return font;
    }

    /// <summary>
    /// One font of the UI font's glyphs and the fallback's, in one atlas, so text in any of the scripts
    /// draws and measures as one run.
    /// </summary>
    private Font? LoadMerged(string path, int tier)
    {
        if (!_fileData.TryGetValue(path, out var data))
        {
            try
            {
                data = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
            _fileData[path] = data;
        }
        int size = Sizes[tier];
        var parts = new List<(nint Glyphs, int Count)>();
        var main = Rasterise(data, _codepoints, size);
        if (main == null) return null;
        parts.Add(((nint)main, _codepoints.Length));
        foreach (var (fallback, codepoints) in _fallbacks)
        {
            var glyphsOf = Rasterise(fallback, codepoints, size);
            if (glyphsOf != null) parts.Add(((nint)glyphsOf, codepoints.Length));
        }
        int count = parts.Sum(p => p.Count);
        var glyphs = (GlyphInfo*)MemAlloc((uint)(count * sizeof(GlyphInfo)));
        int at = 0;
        foreach (var (part, n) in parts)
        {
            Buffer.MemoryCopy((void*)part, glyphs + at, (count - at) * sizeof(GlyphInfo), n * sizeof(GlyphInfo));
            at += n;
            // The glyph images now belong to the merged list; only the arrays go.
            MemFree((void*)part);
        }

        Rectangle* recs = null;
        var atlas = GenImageFontAtlas(glyphs, &recs, count, size, GlyphPadding, 0);
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = count,
            GlyphPadding = GlyphPadding,
            Texture = LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        UnloadImage(atlas);
        if (!IsFontValid(font))
        {
            UnloadFont(font);
            return null;
        }
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _loaded.Add(font);
        return font;
    }

    private static GlyphInfo* Rasterise(byte[] data, int[] codepoints, int size)
    {
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
            return LoadFontData(bytes, data.Length, size, cps, codepoints.Length, FontType.Default);
    }

    private static Font? Nearest(Font?[] cache, int tier)
    {
        for (int d = 1; d < cache.Length; d++)
        {
            if (tier - d >= 0 && cache[tier - d] is { } below) return below;
            if (tier + d < cache.Length && cache[tier + d] is { } above) return above;
        }
        return null;
    }

    /// <summary>Printable ASCII and Latin-1 plus the punctuation, currency and symbols game text uses.</summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>(230);
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([0x2022, 0x2026, 0x2013, 0x2014, 0x20AC, 0x2018, 0x2019, 0x201C, 0x201D, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2212, 0x261D, 0x2699]);
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var font in _loaded) UnloadFont(font);
        _loaded.Clear();
        Array.Clear(_regular);
        Array.Clear(_bold);
    }
}
