using System.Text.Json;
using System.Text.Json.Serialization;

namespace VexaCore;

/// <summary>
/// Saved values as plain JSON text: numbers, booleans, strings, arrays and records by field name.
/// Nothing written names a type, so a save stays readable whatever the code's type names become.
/// </summary>
internal static class SavedValueCodec
{
    private static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        WriteIndented = false,
    };

    public static string Encode<T>(T value) => JsonSerializer.Serialize(value, s_options);

    /// <summary>The stored value read as T; false when the text does not hold a T (another kind, say).</summary>
    public static bool TryDecode<T>(string text, out T? value)
    {
        try
        {
            value = JsonSerializer.Deserialize<T>(text, s_options);
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            value = default;
            return false;
        }
    }

    // Dictionaries go as lists of key/value records, so any serialisable key type works, not only strings.
    public static string EncodeDictionary<TKey, TValue>(Dictionary<TKey, TValue>? dict) where TKey : notnull
    {
        var pairs = new List<SavedPair<TKey, TValue>>(dict?.Count ?? 0);
        if (dict is not null)
        {
            foreach (var kv in dict) pairs.Add(new SavedPair<TKey, TValue> { key = kv.Key, value = kv.Value });
        }
        return Encode(pairs);
    }

    public static Dictionary<TKey, TValue>? DecodeDictionary<TKey, TValue>(string text) where TKey : notnull
    {
        if (!TryDecode<List<SavedPair<TKey, TValue>>>(text, out var pairs) || pairs is null) return null;
        var dict = new Dictionary<TKey, TValue>(pairs.Count);
        foreach (var p in pairs)
        {
            if (p.key is not null) dict[p.key] = p.value!;
        }
        return dict;
    }
}
