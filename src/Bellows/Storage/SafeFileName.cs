namespace Bellows.Storage;

/// <summary>
/// Checks a name that will become part of a file name: one plain segment, never a path. Ids a game
/// builds file names from (a level id, a recording's name) go through this before any disk is touched.
/// </summary>
public static class SafeFileName
{
    public const int MaxLength = 120;

    private static readonly string[] s_reserved = ["CON", "PRN", "AUX", "NUL", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9", "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9"];

    /// <summary>Why <paramref name="name"/> cannot be a file name, or null when it can.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "the name is empty";
        string shown = Show(name);
        if (name.Length > MaxLength) return $"'{shown}' is longer than {MaxLength} characters";
        foreach (char c in name)
        {
            if (char.IsControl(c)) return $"'{shown}' holds a control character";
            if (c is '/' or '\\') return $"'{shown}' holds a path separator";
            if (c is ':' or '*' or '?' or '"' or '<' or '>' or '|') return $"'{shown}' holds '{c}', which a file name cannot";
        }
        if (name.Contains("..", StringComparison.Ordinal)) return $"'{shown}' holds \"..\"";
        if (name.Trim().Length == 0 || name.EndsWith('.') || name.EndsWith(' ')) return $"'{shown}' ends in a dot or a space";
        var stem = name.Split('.')[0];
        if (s_reserved.Contains(stem, StringComparer.OrdinalIgnoreCase)) return $"'{shown}' is a device name";
        return null;
    }

    public static bool IsSafe(string? name) => Problem(name) is null;

    // Control characters shown as escapes, and a long name cut, so the message itself stays one clean line.
    private static string Show(string name)
    {
        var cut = name.Length > 60 ? name[..60] + "…" : name;
        var sb = new System.Text.StringBuilder(cut.Length);
        foreach (char c in cut) sb.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString());
        return sb.ToString();
    }
}
