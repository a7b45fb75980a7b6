using Bellows;

namespace VexaCore;

/// <summary>
/// Brings a saved number that decodes but lies outside what play can produce (a hand-edited or damaged
/// save: a level of a billion, an upgrade past its cap, a stamp decades ahead) back into range, with one
/// warning per key and world naming the key, what was stored and what is used instead.
/// </summary>
public static class SavedValueRange
{
    private sealed class Warned
    {
        public readonly HashSet<string> Keys = new(StringComparer.Ordinal);
    }

    public static int Fit(string key, int value, int min, int max, string? subKey = null)
        => (int)Fit(key, (long)value, min, max, subKey);

    public static long Fit(string key, long value, long min, long max, string? subKey = null)
    {
        if (value >= min && value <= max) return value;
        long fitted = value < min ? min : max;
        Report(key + subKey, value.ToString(System.Globalization.CultureInfo.InvariantCulture), $"{min} to {max}", fitted.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return fitted;
    }

    /// <summary>Says once per key and world that a stored value was replaced by <paramref name="used"/>.</summary>
    public static void Report(string fullKey, string stored, string range, string used)
    {
        var warned = World.Current?.GetService(_ => new Warned());
        if (warned is not null && !warned.Keys.Add(fullKey)) return;
        Log.Warning($"The saved value '{fullKey}' is {stored}, outside what the game can reach ({range}); it is read as {used}.");
    }
}
