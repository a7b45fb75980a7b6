/*
 * Checks that the characters in shipped texts can be drawn by the desktop fonts. The test parses
 * the JSON files under the content root, and Texts walks a parsed document and yields its text
 * strings. Characters outside the set from UiFonts.Codepoints are gathered with their file, so one
 * failing run lists them together.
 */
using System.Text.Json;
using Bellows.Desktop.Ui;
using Ironmere.Tests.Fixtures;

namespace Ironmere.Desktop.Tests;

/// <summary>The desktop rasterises a fixed set of characters; a shipped text outside it draws as a blank box.</summary>
public sealed class ShippedTextGlyphTests
{

    private static readonly JsonDocumentOptions s_options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    [Fact]
    public void Every_authored_text_uses_only_characters_the_desktop_fonts_draw()
    {
        var drawn = new HashSet<int>(UiFonts.Codepoints());
        var missing = new List<string>();
        int texts = 0;
        foreach (var file in Directory.EnumerateFiles(ShippedGame.ContentRoot, "*.json", SearchOption.AllDirectories))
        {
            // Texts is lazy and reads from this document, so the loop over it must finish before
            // the document is disposed.
            using var doc = JsonDocument.Parse(File.ReadAllText(file), s_options);
            foreach (var value in Texts(doc.RootElement))
            {
                texts++;
                // A character beyond U+FFFF takes two chars, so the step is 2 there; stepping by 1
                // would land on the low half, where ConvertToUtf32 throws.
                for (int i = 0; i < value.Length; i += char.IsSurrogatePair(value, i) ? 2 : 1)
                {
                    int c = char.ConvertToUtf32(value, i);
                    if (c != '\n' && !drawn.Contains(c))
                        missing.Add($"{Path.GetRelativePath(ShippedGame.ContentRoot, file)}: U+{c:X4} in \"{value}\"");
                }
            }
        }
        // Without this, an empty folder or a changed component shape would leave nothing to check
        // and the test would pass.
        Assert.True(texts > 0, "no authored texts were found under " + ShippedGame.ContentRoot);
        Assert.True(missing.Count == 0, "characters the desktop does not draw:\n" + string.Join("\n", missing));
    }

    /// <summary>The "text" of every Text component in the document.</summary>
    private static IEnumerable<string> Texts(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            if (e.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String && type.GetString() == "Text"
                && e.TryGetProperty("text", out var text) && text.ValueKind == JsonValueKind.String)
                yield return text.GetString()!;
            foreach (var p in e.EnumerateObject())
                foreach (var t in Texts(p.Value)) yield return t;
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray())
                foreach (var t in Texts(item)) yield return t;
        }
    }
}
