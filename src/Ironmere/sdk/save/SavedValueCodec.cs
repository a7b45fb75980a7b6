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

    /// <summary>
    /// The stored value read as T; false when the text does not hold a T (another kind, say, or text
    /// that is no JSON), with what is wrong in <paramref name="problem"/>. Stored null reads as null.
    /// </summary>
    public static bool TryDecode<T>(string text, out T? value, out string problem)
    {
        try
        {
            value = JsonSerializer.Deserialize<T>(text, s_options);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            value = default;
            problem = $"it holds {Preview(text)}, which is not {Describe(typeof(T))}";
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

    /// <summary>
    /// The stored dictionary; false when the text is no list of key/value records. Entries without a
    /// key are left out, and said in <paramref name="problem"/> while the rest is read.
    /// </summary>
    public static bool TryDecodeDictionary<TKey, TValue>(string text, out Dictionary<TKey, TValue>? dict, out string problem) where TKey : notnull
    {
        dict = null;
        if (!TryDecode<List<SavedPair<TKey, TValue>>>(text, out var pairs, out problem)) return false;
        if (pairs is null) return true;
        dict = new Dictionary<TKey, TValue>(pairs.Count);
        int keyless = 0;
        foreach (var p in pairs)
        {
            if (p is null || p.key is null) keyless++;
            else dict[p.key] = p.value!;
        }
        if (keyless > 0) problem = $"{keyless} of its {pairs.Count} entries have no key and are left out";
        return true;
    }

    /// <summary>The start of a stored text, for a log line.</summary>
    private static string Preview(string text) => text.Length <= 60 ? text : text[..60] + "…";

    private static string Describe(Type type) => Describe(type, plural: false);

    private static string Describe(Type type, bool plural)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) || type == typeof(uint) || type == typeof(ulong))
            return plural ? "whole numbers" : "a whole number in range";
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal)) return plural ? "numbers" : "a number";
        if (type == typeof(bool)) return plural ? "true/false values" : "true or false";
        if (type == typeof(string)) return "text";
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var item = type.GetGenericArguments()[0];
            if (item.IsGenericType && item.GetGenericTypeDefinition() == typeof(SavedPair<,>)) return plural ? "lists of key/value entries" : "a list of key/value entries";
            return (plural ? "lists of " : "a list of ") + Describe(item, plural: true);
        }
        return plural ? type.Name + " records" : $"a {type.Name} record";
    }
}
