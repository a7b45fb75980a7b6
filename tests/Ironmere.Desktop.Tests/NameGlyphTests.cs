/*
 * Checks that the shipped opponent names can be drawn, and that the reader which decides what a
 * font covers is right about known fonts. The first test gathers the code points of the names, has
 * UiFonts plan fonts for them, and looks for names left with an uncovered character. That plan is
 * only as good as the character map reader, which the second test checks against real font files.
 */
using System.Text.Json;
using Bellows.Desktop.Ui;

namespace Ironmere.Desktop.Tests;

/// <summary>Every opponent name the game ships draws: each character is in the UI font's set or in a font the desktop finds for it.</summary>
public sealed class NameGlyphTests
{
    private static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void Every_shipped_opponent_name_has_a_font_that_draws_it()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentRoot, "Resources", "Names", "OpponentNames.json")));
        var names = doc.RootElement.GetProperty("general").EnumerateArray()
            .Concat(doc.RootElement.GetProperty("restricted").EnumerateArray())
            .Select(e => e.GetString()!).ToList();
        // The exact count makes a name added to or dropped from either list show up here, since
        // the checks below would pass on a shortened list.
        Assert.Equal(455 + 271, names.Count);

        // Runes rather than chars, so a character stored as a surrogate pair counts as one code
        // point, the unit the font sets use.
        var used = names.SelectMany(n => n.EnumerateRunes()).Select(r => r.Value).ToHashSet();
        // The desktop plans its glyphs from the whole content, so the names are among what it rasterises.
        var fromContent = ContentCharacters.Scan(ContentRoot);
        // The names' characters must all be in the scanned set, which may hold more; those up to
        // 126 (the tilde) are left out of the comparison.
        Assert.Superset(used.Where(c => c > 126).ToHashSet(), fromContent);

        var plan = UiFonts.Plan(ContentRoot, used);
        // Drawable means the union of three sets: the font's standing code points, the extra ones
        // planned for the main font, and those each fallback takes.
        var drawn = new HashSet<int>(UiFonts.Codepoints());
        drawn.UnionWith(plan.Main);
        foreach (var (_, codepoints) in plan.Fallbacks) drawn.UnionWith(codepoints);
        var missing = names.Where(n => n.EnumerateRunes().Any(r => !drawn.Contains(r.Value))).ToList();
        Assert.True(missing.Count == 0, "names with characters no font draws:\n" + string.Join("\n", missing));
        Assert.Empty(plan.Missing);
        Assert.NotEmpty(plan.Fallbacks);
    }

    [Theory]
    [InlineData("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", 0x4F1F, true)]   // 伟
    [InlineData("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", 0x3055, true)]   // さ
    [InlineData("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", 0xBBFC, false)]  // 민: not in this one
    [InlineData("/usr/share/fonts/truetype/nanum/NanumGothic.ttf", 0xBBFC, true)]
    [InlineData("content/Fonts/DejaVuSans.ttf", 'A', true)]
    [InlineData("content/Fonts/DejaVuSans.ttf", 0x4F1F, false)]
    public void The_character_map_reader_agrees_with_the_fonts(string path, int codepoint, bool has)
    {
        // Paths under content/ resolve beside the test binaries; the others are absolute system
        // paths and stay as they are.
        string full = path.StartsWith("content/", StringComparison.Ordinal) ? Path.Combine(AppContext.BaseDirectory, path) : path;
        Assert.True(File.Exists(full), $"{full} is missing: run tools/setup");
        var coverage = FontCoverage.Read(File.ReadAllBytes(full));
        Assert.NotNull(coverage);
        Assert.Equal(has, coverage!.Has(codepoint));
    }
}
