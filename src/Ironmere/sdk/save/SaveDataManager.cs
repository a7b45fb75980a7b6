using System.Globalization;
using Bellows;

namespace VexaCore;

/// <summary>
/// Saved values by key + sub-key, held in memory and written to the save database. Only keys that a
/// registered bucket owns are stored; anything else is dropped and reads give the caller's default.
/// A save writes only what changed since the last one, in one transaction.
/// </summary>
/// <remarks>
/// A stored value that does not read as what is asked gives the caller's default, and the log names
/// it once; the stored text is kept as it was until the game stores a new value under that name.
/// </remarks>
public sealed class SaveDataManager : IDisposable
{
    private readonly Dictionary<string, BucketBase> m_keyBucketDict = new(StringComparer.Ordinal);
    private readonly List<BucketBase> m_buckets = [];
    private readonly Dictionary<string, Entry> m_values = new(StringComparer.Ordinal);
    // The same values looked up by the characters of a name, so a read with a sub-key needs no joined string.
    private readonly Dictionary<string, Entry>.AlternateLookup<ReadOnlySpan<char>> m_valuesByChars;
    private readonly HashSet<string> m_changed = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_deleted = new(StringComparer.Ordinal);
    // The rows of one save, kept from save to save (emptied after each).
    private readonly List<(string, string, string)> m_rowsToWrite = [];
    // Stored names already said not to decode this run.
    private readonly HashSet<string> m_reported = new(StringComparer.Ordinal);
    private readonly SaveDatabase m_database;
    // Why saves have failed this run: each reason is said once, not at every autosave. A disk that is
    // nearly full may take one save and refuse the next, so the first return to saving is said once too.
    private readonly HashSet<string> m_saveFailuresSaid = new(StringComparer.Ordinal);
    private bool m_failing;
    private bool m_recoverySaid;

    // A whole number stored with SetInt or SetLong is kept as the number (Text null) until its text is
    // needed, by a save or a read as another kind: the balance is stored on every payment, and its text
    // is the same JSON number either way.
    private readonly record struct Entry(string Bucket, string? Text, long Number = 0)
    {
        public string Value => Text ?? Number.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Opens the save file in <paramref name="saveFolder"/> and reads every stored value.</summary>
    public SaveDataManager(string saveFolder) : this(saveFolder, null) { }

    /// <param name="beforeWrite">Run on the database connection before each save; tests make SQLite refuse with it.</param>
    internal SaveDataManager(string saveFolder, Action<Microsoft.Data.Sqlite.SqliteConnection>? beforeWrite)
    {
        m_valuesByChars = m_values.GetAlternateLookup<ReadOnlySpan<char>>();
        m_database = new SaveDatabase(saveFolder, beforeWrite);
        foreach (var (name, bucket, value) in m_database.Load()) m_values[name] = new Entry(bucket, value);
    }

    public string FilePath => m_database.FilePath;

    public IReadOnlyList<BucketBase> Buckets => m_buckets;

    public bool HasUnsavedChanges => m_changed.Count > 0 || m_deleted.Count > 0;

    /// <summary>Registers the buckets' keys; a key registered twice belongs to the later bucket.</summary>
    public void RegisterBuckets(IEnumerable<BucketBase> buckets)
    {
        foreach (var bucket in buckets)
        {
            m_buckets.Add(bucket);
            bucket.AddKeys(m_keyBucketDict);
        }
    }

    /// <summary>Each bucket's migration: every transfer first, then every removal of old keys.</summary>
    public void RunMigrations()
    {
        foreach (var bucket in m_buckets) bucket.TransferAnyKeysToAnotherBucket(this);
        foreach (var bucket in m_buckets) bucket.RemoveAnyOldKeys(this);
    }

    public bool IsRegistered(string? key) => key is not null && m_keyBucketDict.ContainsKey(key);

    /// <summary>The stored name: the key and the sub-key joined end to end.</summary>
    public static string StoredName(string key, string? subKey) => string.IsNullOrEmpty(subKey) ? key : key + subKey;

    public int GetInt(string key, int defaultValue, string? subKey = null) => Get(key, subKey, defaultValue);
    public long GetLong(string key, long defaultValue, string? subKey = null)
    {
        if (IsRegistered(key) && TryFind(key, subKey, out _, out var entry) && entry.Text is null) return entry.Number;
        return Get(key, subKey, defaultValue);
    }
    public float GetFloat(string key, float defaultValue, string? subKey = null) => Get(key, subKey, defaultValue);
    public bool GetBool(string key, bool defaultValue, string? subKey = null) => Get(key, subKey, defaultValue);
    public string GetString(string key, string defaultValue, string? subKey = null) => Get(key, subKey, defaultValue);

    public void SetInt(string key, int value, string? subKey = null) => SetNumber(key, subKey, value);
    public void SetLong(string key, long value, string? subKey = null) => SetNumber(key, subKey, value);
    public void SetFloat(string key, float value, string? subKey = null) => Set(key, subKey, value);
    public void SetBool(string key, bool value, string? subKey = null) => Set(key, subKey, value);
    /// <summary>A null is stored as no text: later reads give their default.</summary>
    public void SetString(string key, string? value, string? subKey = null) => Set(key, subKey, value);

    /// <summary>The stored list, a fresh copy each time; an empty list when nothing is stored.</summary>
    public List<T> GetList<T>(string key, string? subKey = null) => Get<List<T>?>(key, subKey, null) ?? [];

    public void SetList<T>(string key, List<T>? list, string? subKey = null) => Set(key, subKey, list ?? []);

    public Dictionary<TKey, TValue> GetDictionary<TKey, TValue>(string key, string? subKey = null) where TKey : notnull
    {
        if (!TryGetText(key, subKey, out var name, out var text)) return [];
        if (!SavedValueCodec.TryDecodeDictionary<TKey, TValue>(text, out var dict, out var problem))
        {
            Report(name, problem);
            return [];
        }
        if (problem.Length > 0 && m_reported.Add(name))
            Log.Warning($"The saved value '{name}' is read without some of its entries ({problem}); the stored text is kept until the game stores a new value.");
        return dict ?? [];
    }

    /// <summary>
    /// Whether a value is stored under the name that does not read as <typeparamref name="T"/>. A
    /// migration leaves such a value where it is rather than drop what it cannot move.
    /// </summary>
    public bool HoldsUnreadable<T>(string key, string? subKey = null)
        => TryGetText(key, subKey, out _, out var text) && !SavedValueCodec.TryDecode<T>(text, out _, out _);

    public void SetDictionary<TKey, TValue>(string key, Dictionary<TKey, TValue>? dict, string? subKey = null) where TKey : notnull
    {
        if (!TryBucket(key, out var bucket)) return;
        Store(StoredName(key, subKey), bucket, SavedValueCodec.EncodeDictionary(dict));
    }

    public bool HasKey(string key, string? subKey = null) => IsRegistered(key) && TryFind(key, subKey, out _, out _);

    public void DeleteKey(string key, string? subKey = null)
    {
        if (!IsRegistered(key)) return;
        string name = StoredName(key, subKey);
        m_values.Remove(name);
        m_changed.Remove(name);
        m_deleted.Add(name);
        m_reported.Remove(name);
    }

    /// <summary>
    /// Puts every change on disk in one transaction. On failure the changes stay marked and the next
    /// save tries again; the log says each reason for failing once in a run, and when saves work again.
    /// </summary>
    public bool Save()
    {
        if (!HasUnsavedChanges) return true;
        if (!m_database.Writable) return false;
        var changed = m_rowsToWrite;
        changed.Clear();
        foreach (var name in m_changed)
        {
            var e = m_values[name];
            changed.Add((name, e.Bucket, e.Value));
        }
        try
        {
            m_database.Write(changed, m_deleted);
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            changed.Clear();
            // Drop the connection: a broken one must not poison the next attempt.
            m_database.Close();
            string failure = e is Microsoft.Data.Sqlite.SqliteException s ? "SQLite " + s.SqliteErrorCode.ToString(CultureInfo.InvariantCulture) : e.GetType().Name;
            if (m_saveFailuresSaid.Add(failure))
                Log.Error($"Saved values could not be written to '{m_database.FilePath}' ({e.Message}); the game plays on, keeps the changes and tries again at each save.");
            m_failing = true;
            return false;
        }
        changed.Clear();
        m_changed.Clear();
        m_deleted.Clear();
        if (m_failing && !m_recoverySaid)
        {
            Log.Info($"Saved values are written to '{m_database.FilePath}' again.");
            m_recoverySaid = true;
        }
        m_failing = false;
        return true;
    }

    /// <summary>Saves what is left and closes the file; a later call opens it again.</summary>
    public void Dispose()
    {
        Save();
        m_database.Close();
    }

    private T Get<T>(string key, string? subKey, T defaultValue)
    {
        if (!TryGetText(key, subKey, out var name, out var text)) return defaultValue;
        if (SavedValueCodec.TryDecode<T>(text, out var value, out var problem)) return value ?? defaultValue;
        Report(name, problem);
        return defaultValue;
    }

    private void Report(string name, string problem)
    {
        if (m_reported.Add(name))
            Log.Warning($"The saved value '{name}' cannot be read ({problem}); the game uses the default until it stores a new value.");
    }

    // The name is the stored one when found, and empty when not.
    private bool TryGetText(string key, string? subKey, out string name, out string text)
    {
        text = "";
        name = "";
        if (!IsRegistered(key) || !TryFind(key, subKey, out var found, out var entry)) return false;
        name = found!;
        text = entry.Value;
        return true;
    }

    // The entry stored under the key and sub-key joined, found without joining them into a new string
    // (buttons read their sub-keyed values on every coin); the name is the stored one, or null when missing.
    private bool TryFind(string key, string? subKey, out string? name, out Entry entry)
    {
        if (string.IsNullOrEmpty(subKey))
        {
            bool found = m_values.TryGetValue(key, out entry);
            name = found ? key : null;
            return found;
        }
        int length = key.Length + subKey.Length;
        if (length > 256)
        {
            string joined = key + subKey;
            bool found = m_values.TryGetValue(joined, out entry);
            name = found ? joined : null;
            return found;
        }
        Span<char> chars = stackalloc char[length];
        key.AsSpan().CopyTo(chars);
        subKey.AsSpan().CopyTo(chars[key.Length..]);
        return m_valuesByChars.TryGetValue(chars, out name, out entry);
    }

    private void Set<T>(string key, string? subKey, T value)
    {
        if (!TryBucket(key, out var bucket)) return;
        Store(StoredName(key, subKey), bucket, SavedValueCodec.Encode(value));
    }

    private void SetNumber(string key, string? subKey, long value)
    {
        if (!TryBucket(key, out var bucket)) return;
        if (TryFind(key, subKey, out var stored, out var old) && old.Bucket == bucket && !m_deleted.Contains(stored!) && Holds(old, value)) return;
        string name = stored ?? StoredName(key, subKey);
        m_values[name] = new Entry(bucket, null, value);
        Changed(name);
    }

    // Whether an entry already holds the number, as a number or as the very text it is written as.
    private static bool Holds(in Entry entry, long value)
    {
        if (entry.Text is null) return entry.Number == value;
        Span<char> digits = stackalloc char[20];
        return value.TryFormat(digits, out int written, default, CultureInfo.InvariantCulture) && entry.Text.AsSpan().SequenceEqual(digits[..written]);
    }

    private bool TryBucket(string? key, out string bucket)
    {
        bucket = "";
        if (key is null || !m_keyBucketDict.TryGetValue(key, out var b)) return false;
        bucket = b.GetBucketKey();
        return true;
    }

    private void Store(string name, string bucket, string text)
    {
        // Writing the value it already holds is no change: autosaves stay empty while nothing moves.
        if (m_values.TryGetValue(name, out var old) && old.Value == text && old.Bucket == bucket && !m_deleted.Contains(name)) return;
        m_values[name] = new Entry(bucket, text);
        Changed(name);
    }

    private void Changed(string name)
    {
        m_changed.Add(name);
        m_deleted.Remove(name);
        m_reported.Remove(name);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{m_values.Count} saved values in '{FilePath}'");
}
