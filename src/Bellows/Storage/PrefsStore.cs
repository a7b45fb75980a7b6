/*
 * Settings live in a dictionary that fills from the database on first use, and reads are answered
 * from that dictionary alone. Setters and deletes change it at once and record the key in one of
 * two pending sets, which Save replays in a single transaction and then empties. A key is never in
 * both sets, so the order of deletes and writes inside Save cannot matter. Dispose is a final
 * Save.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Bellows.Storage;

/// <summary>
/// The key/value settings of one world, kept in memory and written to an SQLite file in the save
/// folder in one transaction on Save and at quit. A file that cannot be read is set aside, not lost.
/// </summary>
public sealed class PrefsStore : IDisposable
{
    public const string FileName = "prefs.db";

    /// <summary>
    /// These numbers are written to the kind column and cast back on load, so changing one would
    /// misread files that already exist.
    /// </summary>
    private enum Kind : long
    {
        Int = 0,
        Float = 1,
        String = 2,
    }

    /// <summary>
    /// Each value is held as invariant text beside its kind, the same form as its database row, so
    /// loading and saving need no conversion.
    /// </summary>
    private readonly Dictionary<string, (Kind Kind, string Value)> _values = new(StringComparer.Ordinal);
    /// <summary>
    /// Keys whose current value is not yet on disk; each one is also present in _values, which Save
    /// relies on when it looks them up.
    /// </summary>
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private readonly HashSet<string> _deleted = new(StringComparer.Ordinal);
    private readonly string _path;
    /// <summary>
    /// Set before the read is attempted, so a failed load is not repeated by the next access.
    /// </summary>
    private bool _loaded;
    private bool _readFailed;

    public PrefsStore(string folder)
    {
        _path = Path.Combine(folder, FileName);
    }

    public string FilePath => _path;

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        // Without this check a mere read would create an empty database, since Open makes the
        // folder, file and table.
        if (!File.Exists(_path)) return;
        try
        {
            using var connection = Open();
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "SELECT key, kind, value FROM prefs";
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
            {
                _values[reader.GetString(0)] = ((Kind)reader.GetInt64(1), reader.GetString(2));
            }
        }
        catch (SqliteException e)
        {
            // Keep the unreadable file for inspection and start clean rather than overwrite it.
            var aside = _path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            SqliteConnection.ClearAllPools();
            try { File.Move(_path, aside); } catch (IOException) { }
            Log.Error($"The settings file '{_path}' could not be read ({e.Message}); it was kept as '{aside}' and settings start empty.");
            // Rows read before the failure are dropped too, so the world never runs on half of its
            // settings.
            _values.Clear();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file is there but out of reach: never write over what could not be read.
            _readFailed = true;
            Log.Error($"The settings file '{_path}' could not be opened ({e.Message}); settings will not be saved this run.");
        }
    }

    private SqliteConnection Open()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        // With pooling off, disposing the connection really closes the file, which lets it be
        // moved or deleted afterwards.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _path, Pooling = false }.ToString());
        connection.Open();
        using var cmd = connection.CreateCommand();
        // Full synchronisation makes a commit wait for the disk. The table is created here so that
        // the first save into a new file works.
        cmd.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY, kind INTEGER NOT NULL, value TEXT NOT NULL)";
        cmd.ExecuteNonQuery();
        return connection;
    }

    public bool HasKey(string key)
    {
        EnsureLoaded();
        return _values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        // A stored value of another kind counts as missing: after SetFloat("x", 1f) the text is
        // "1", yet GetInt("x", 5) returns 5.
        return _values.TryGetValue(key, out var v) && v.Kind == Kind.Int && int.TryParse(v.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        EnsureLoaded();
        return _values.TryGetValue(key, out var v) && v.Kind == Kind.Float && float.TryParse(v.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        EnsureLoaded();
        return _values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.Value : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, Kind.Int, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The round-trip format gives back exactly the same float when parsed, and the invariant
    /// culture keeps the file readable under any locale.
    /// </summary>
    public void SetFloat(string key, float value) => Set(key, Kind.Float, value.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>
    /// A null is stored as empty text because the value column is NOT NULL.
    /// </summary>
    public void SetString(string key, string value) => Set(key, Kind.String, value ?? "");

    private void Set(string key, Kind kind, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Loading must come first, or a later load would overwrite the new value with the old row.
        EnsureLoaded();
        _values[key] = (kind, value);
        _dirty.Add(key);
        // Setting a deleted key again cancels the pending delete; the upsert then replaces the old
        // row if it is still there.
        _deleted.Remove(key);
    }

    public void DeleteKey(string key)
    {
        EnsureLoaded();
        // A key that was set and deleted between saves is still recorded, and its DELETE simply
        // matches no row.
        if (_values.Remove(key)) _deleted.Add(key);
        _dirty.Remove(key);
    }

    public void DeleteAll()
    {
        EnsureLoaded();
        // The keys must be collected before the dictionary is cleared, as Save deletes row by row
        // from this set.
        foreach (var k in _values.Keys) _deleted.Add(k);
        _values.Clear();
        _dirty.Clear();
    }

    public bool HasUnsavedChanges => _dirty.Count > 0 || _deleted.Count > 0;

    /// <summary>Writes every change since the last save in one transaction.</summary>
    public void Save()
    {
        // After a failed read changes stay in memory only, and HasUnsavedChanges remains true.
        if (!HasUnsavedChanges || _readFailed) return;
        try
        {
            using var connection = Open();
            using var tx = connection.BeginTransaction();
            using (var delete = connection.CreateCommand())
            {
                delete.Transaction = tx;
                delete.CommandText = "DELETE FROM prefs WHERE key = $key";
                var p = delete.Parameters.Add("$key", SqliteType.Text);
                foreach (var k in _deleted) { p.Value = k; delete.ExecuteNonQuery(); }
            }
            using (var upsert = connection.CreateCommand())
            {
                upsert.Transaction = tx;
                upsert.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
                var pk = upsert.Parameters.Add("$key", SqliteType.Text);
                var pt = upsert.Parameters.Add("$kind", SqliteType.Integer);
                var pv = upsert.Parameters.Add("$value", SqliteType.Text);
                foreach (var k in _dirty)
                {
                    var (kind, value) = _values[k];
                    pk.Value = k; pt.Value = (long)kind; pv.Value = value;
                    upsert.ExecuteNonQuery();
                }
            }
            // The pending sets are cleared only once the commit has succeeded; an exception before
            // it disposes the transaction, which rolls everything back.
            tx.Commit();
            _dirty.Clear();
            _deleted.Clear();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // The changes stay in memory and marked unsaved, so the next save tries again.
            Log.Error($"Settings could not be saved to '{_path}': {e.Message}");
        }
    }

    public void Dispose() => Save();
}
