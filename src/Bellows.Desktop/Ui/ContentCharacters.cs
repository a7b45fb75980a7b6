using System.Text;
using System.Text.Json;

namespace Bellows.Desktop.Ui;

/// <summary>The characters the content's texts use: every string of every JSON file under the content folder.</summary>
internal static class ContentCharacters
{
    private static readonly JsonReaderOptions s_options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static SortedSet<int> Scan(string contentRoot)
    {
        var found = new SortedSet<int>();
        if (!Directory.Exists(contentRoot)) return found;
        foreach (var file in Directory.EnumerateFiles(contentRoot, "*.json", SearchOption.AllDirectories))
        {
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            // Files without a byte above ASCII add nothing; most of the content is numbers.
            if (!HasNonAscii(bytes)) continue;
            try
            {
                var reader = new Utf8JsonReader(bytes, s_options);
                while (reader.Read())
                {
                    if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName)) continue;
                    Add(reader.GetString(), found);
                }
            }
            catch (JsonException)
            {
                // A broken file is the content loader's to report.
            }
        }
        return found;
    }

    private static bool HasNonAscii(byte[] bytes)
    {
        foreach (byte b in bytes)
        {
            if (b >= 0x80) return true;
        }
        return false;
    }

    private static void Add(string? text, SortedSet<int> found)
    {
        if (string.IsNullOrEmpty(text)) return;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value > 126) found.Add(rune.Value);
        }
    }
}
