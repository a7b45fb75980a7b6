using System.Globalization;
using Bellows;

namespace VexaCore;

/// <summary>
/// Saved values by key + sub-key, held in memory and written to the save database. Only keys that a
/// registered bucket owns are stored; anything else is dropped and reads give the caller's default.
/// A save writes only what changed since the last one, in one transaction.
/// </summary>
public sealed class SaveDataManager : IDisposable
{
    private readonly Dictionary<string, BucketBase> m_keyBucketDict = new(StringComparer.Ordinal);
    private readonly List<BucketBase> m_buckets = [];
    private readonly Dictionary<string, Entry> m_values = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_changed = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_deleted = new(StringComparer.Ordinal);
    private readonly SaveDatabase m_database;

    private readonly record struct Entry(string Bucket, string Value);

    /// <summary>Opens the save file in <paramref name="saveFolder"/> and reads every stored value.</summary>
    public SaveDataManager(string saveFolder)
    {
        m_database = new SaveDatabase(saveFolder);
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
    public long GetLong(string key, long defaultValue, string? subKey = null) => Get(key, subKey, defaultValue);
    public float GetFloat(string key, float defaultValue, string? subKey = null) => Get(key, subKey, defaultValue);
    public bool GetBool(string key, bool defaultValue, string? subKey = null) => Get(key, subKey, defaultValue);
    public string GetString(string key, string defaultValue, string? subKey = null) => Get(key, subKey, defaultValue);

    public void SetInt(string key, int value, string? subKey = null) => Set(key, subKey, value);
    public void SetLong(string key, long value, string? subKey = null) => Set(key, subKey, value);
    public void SetFloat(string key, float value, string? subKey = null) => Set(key, subKey, value);
    public void SetBool(string key, bool value, string? subKey = null) => Set(key, subKey, value);
    /// <summary>A null is stored as no text: later reads give their default.</summary>
    public void SetString(string key, string? value, string? subKey = null) => Set(key, subKey, value);

    /// <summary>The stored list, a fresh copy each time; an empty list when nothing is stored.</summary>
    public List<T> GetList<T>(string key, string? subKey = null)
    {
        if (TryGetText(key, subKey, out var text) && SavedValueCodec.TryDecode<List<T>>(text, out var list) && list is not null)
            return list;
        return [];
    }

    public void SetList<T>(string key, List<T>? list, string? subKey = null) => Set(key, subKey, list ?? []);

    public Dictionary<TKey, TValue> GetDictionary<TKey, TValue>(string key, string? subKey = null) where TKey : notnull
    {
        if (TryGetText(key, subKey, out var text) && SavedValueCodec.DecodeDictionary<TKey, TValue>(text) is { } dict)
            return dict;
        return [];
    }

    public void SetDictionary<TKey, TValue>(string key, Dictionary<TKey, TValue>? dict, string? subKey = null) where TKey : notnull
    {
        if (!TryBucket(key, out var bucket)) return;
        Store(StoredName(key, subKey), bucket, SavedValueCodec.EncodeDictionary(dict));
    }

    public bool HasKey(string key, string? subKey = null) => IsRegistered(key) && m_values.ContainsKey(StoredName(key, subKey));

    public void DeleteKey(string key, string? subKey = null)
    {
        if (!IsRegistered(key)) return;
        string name = StoredName(key, subKey);
        m_values.Remove(name);
        m_changed.Remove(name);
        m_deleted.Add(name);
    }

    /// <summary>
    /// Puts every change on disk in one transaction. On failure the changes stay marked and the next
    /// save tries again; the log says why.
    /// </summary>
    public bool Save()
    {
        if (!HasUnsavedChanges) return true;
        if (!m_database.Writable) return false;
        var changed = new List<(string, string, string)>(m_changed.Count);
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
            // Drop the connection: a broken one must not poison the next attempt.
            m_database.Close();
            Log.Error($"Saved values could not be written to '{m_database.FilePath}': {e.Message}");
            return false;
        }
        m_changed.Clear();
        m_deleted.Clear();
        return true;
    }

    /// <summary>Saves what is left and closes the file; a later call opens it again.</summary>
    public void Dispose()
    {
        Save();
        m_database.Close();
    }

    private T Get<T>(string key, string? subKey, T defaultValue)
        => TryGetText(key, subKey, out var text) && SavedValueCodec.TryDecode<T>(text, out var value) && value is not null ? value : defaultValue;

    private bool TryGetText(string key, string? subKey, out string text)
    {
        text = "";
        if (!IsRegistered(key) || !m_values.TryGetValue(StoredName(key, subKey), out var entry)) return false;
        text = entry.Value;
        return true;
    }

    private void Set<T>(string key, string? subKey, T value)
    {
        if (!TryBucket(key, out var bucket)) return;
        Store(StoredName(key, subKey), bucket, SavedValueCodec.Encode(value));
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
        m_changed.Add(name);
        m_deleted.Remove(name);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{m_values.Count} saved values in '{FilePath}'");
}
