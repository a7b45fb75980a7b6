using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Bellows.Storage;

/// <summary>
/// The key/value settings of one world, kept in memory and written to an SQLite file in the save
/// folder in one transaction on Save and at quit.
/// </summary>
/// <remarks>
/// Opening only reads, through a read-only connection: the file is read as it was found before
/// anything (table, journal mode, journal) is written to it. A file that is not a settings database
/// is set aside, not lost. A file another program holds locked is waited for, then left alone: this
/// run reads defaults and does not write over it. A row that cannot be used reads as the default,
/// with one warning naming its key, and stays on disk until a new value is written over it.
/// </remarks>
public sealed class PrefsStore : IDisposable
{
    public const string FileName = "prefs.db";

    // Run before every save; on a file already set up it writes nothing.
    private const string Setup = "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY, kind INTEGER NOT NULL, value TEXT NOT NULL)";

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

    private readonly Dictionary<string, (Kind Kind, string Value)> _values = new(StringComparer.Ordinal);
    // Keys whose stored row could not be used: they read as the default until a value is set.
    private readonly HashSet<string> _unusable = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private readonly HashSet<string> _deleted = new(StringComparer.Ordinal);
    private readonly string _path;
    private bool _loaded;
    private bool _readFailed;
    // Why saves have failed this run: each reason is logged once, not at every save; so is the first
    // save that works again after them.
    private readonly HashSet<string> _saveFailuresSaid = new(StringComparer.Ordinal);
    private bool _failing;
    private bool _recoverySaid;

    public PrefsStore(string folder)
    {
        _path = Path.Combine(folder, FileName);
    }

    public string FilePath => _path;

    /// <summary>How long a read or a save waits for another program's lock on the file.</summary>
    internal TimeSpan BusyTimeout { get; init; } = TimeSpan.FromSeconds(5);

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        if (!File.Exists(_path)) return;
        try
        {
            if (SqliteFiles.IsTooShort(_path, out long length))
            {
                SetAside(length == 0 ? "it is empty" : $"it is {length} byte(s) long, too short for a database");
                return;
            }
            using var connection = SqliteFiles.Open(_path, SqliteOpenMode.ReadOnly, BusyTimeout);
            Read(connection);
        }
        catch (SqliteException e) when (SqliteFiles.IsLockWait(e))
        {
            // Busy is not damaged: what was read stays, and nothing is written over the file.
            _readFailed = true;
            Log.Error($"The settings file '{_path}' is in use by another program ({e.Message}); settings read as their defaults and will not be saved this run.");
        }
        catch (SqliteException e) when (SqliteFiles.IsDamage(e) || e.SqliteErrorCode == SqliteFiles.Error)
        {
            SetAside(e.Message);
        }
        catch (InvalidDataException e)
        {
            SetAside(e.Message);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // A folder that allows no journal or shared memory (read-only, or a full disk): the file
            // as it lies. Saves are tried as usual and fail without harm.
            try
            {
                using var connection = SqliteFiles.OpenAsFound(_path);
                Read(connection);
            }
            catch (Exception again) when (again is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
            {
                _readFailed = true;
                Log.Error($"The settings file '{_path}' could not be opened ({e.Message}); settings read as their defaults and will not be saved this run.");
            }
        }
    }

    private void Read(SqliteConnection connection)
    {
        using (var check = connection.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check";
            var verdict = check.ExecuteScalar() as string;
            if (!string.Equals(verdict, "ok", StringComparison.Ordinal))
                throw new InvalidDataException(verdict ?? "the integrity check gave no answer");
        }
        using (var tables = connection.CreateCommand())
        {
            tables.CommandText = "SELECT count(*), coalesce(sum(name = 'prefs'), 0) FROM sqlite_master WHERE type = 'table'";
            using var reader = tables.ExecuteReader();
            reader.Read();
            if (reader.GetInt64(1) == 0)
            {
                if (reader.GetInt64(0) > 0) throw new InvalidDataException("it is another program's database, with no table of settings");
                // A database with nothing in it yet.
                return;
            }
        }
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM prefs";
        using var rows = cmd.ExecuteReader();
        while (rows.Read())
        {
            if (rows.IsDBNull(0))
            {
                Log.Warning($"The settings file '{_path}' holds a row without a key; it is left out.");
                continue;
            }
            string key = rows.GetString(0);
            if (Unusable(rows) is { } problem)
            {
                _unusable.Add(key);
                Log.Warning($"The setting '{key}' in '{_path}' cannot be used ({problem}); it reads as the default until a new value is stored.");
                continue;
            }
            _values[key] = ((Kind)rows.GetInt64(1), rows.GetString(2));
        }
    }

    /// <summary>What is wrong with the row's kind and value; null when they can be used.</summary>
    private static string? Unusable(SqliteDataReader row)
    {
        if (row.IsDBNull(1)) return "it has no kind";
        if (row.GetFieldType(1) != typeof(long)) return $"its kind is '{Preview(row.GetValue(1).ToString())}', not a number";
        long number = row.GetInt64(1);
        if (!Enum.IsDefined((Kind)number)) return $"its kind {number.ToString(CultureInfo.InvariantCulture)} is unknown";
        if (row.IsDBNull(2)) return "it has no value";
        string value = row.GetString(2);
        return (Kind)number switch
        {
            Kind.Int when !int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _) => $"it should hold a whole number but holds '{Preview(value)}'",
            Kind.Float when !float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out _) => $"it should hold a number but holds '{Preview(value)}'",
            _ => null,
        };
    }

    private static string Preview(string? text)
    {
        text ??= "";
        return text.Length <= 40 ? text : text[..40] + "…";
    }

    private void SetAside(string reason)
    {
        _values.Clear();
        _unusable.Clear();
        string stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string aside = _path + ".corrupt-" + stamp;
        for (int n = 2; File.Exists(aside); n++) aside = _path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(_path, aside);
            // The journal belongs to the old file; left in place it could be replayed into the new one.
            if (File.Exists(_path + "-wal")) File.Move(_path + "-wal", aside + "-wal");
            if (File.Exists(_path + "-shm")) File.Delete(_path + "-shm");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _readFailed = true;
            Log.Error($"The settings file '{_path}' could not be read ({reason}) nor moved aside ({e.Message}); settings read as their defaults and will not be saved this run.");
            return;
        }
        Log.Error($"The settings file '{_path}' could not be read ({reason}); it was kept as '{aside}' and settings start empty.");
    }

    public bool HasKey(string key)
    {
        EnsureLoaded();
        return _values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
        => TryRead(key, Kind.Int, out var text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => TryRead(key, Kind.Float, out var text) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => TryRead(key, Kind.String, out var text) ? text : defaultValue;

    /// <summary>The stored text when the key holds that kind; a value of another kind is said once and reads as the default.</summary>
    private bool TryRead(string key, Kind kind, out string text)
    {
        EnsureLoaded();
        text = "";
        if (!_values.TryGetValue(key, out var stored)) return false;
        if (stored.Kind == kind)
        {
            text = stored.Value;
            return true;
        }
        if (_warned.Add(key)) Log.Warning($"The setting '{key}' holds {Describe(stored.Kind)}, not {Describe(kind)}; it reads as the default.");
        return false;
    }

    private static string Describe(Kind kind) => kind switch
    {
        Kind.Int => "a whole number",
        Kind.Float => "a number",
        _ => "text",
    };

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
        EnsureLoaded();
        _values[key] = (kind, value);
        _unusable.Remove(key);
        _warned.Remove(key);
        _dirty.Add(key);
        _deleted.Remove(key);
    }

    public void DeleteKey(string key)
    {
        EnsureLoaded();
        if (_values.Remove(key) | _unusable.Remove(key)) _deleted.Add(key);
        _dirty.Remove(key);
    }

    public void DeleteAll()
    {
        EnsureLoaded();
        _deleted.UnionWith(_values.Keys);
        _deleted.UnionWith(_unusable);
        _values.Clear();
        _unusable.Clear();
        _dirty.Clear();
    }

    public bool HasUnsavedChanges => _dirty.Count > 0 || _deleted.Count > 0;

    /// <summary>Writes every change since the last save in one transaction.</summary>
    public void Save()
    {
        if (!HasUnsavedChanges || _readFailed) return;
        try
        {
            // A new file is made whole beside the path and put in place, so a kill leaves none or a whole one.
            if (!File.Exists(_path)) SqliteFiles.CreateNew(_path, Setup);
            using var connection = SqliteFiles.Open(_path, SqliteOpenMode.ReadWrite, BusyTimeout);
            using (var setup = connection.CreateCommand())
            {
                setup.CommandText = Setup;
                setup.ExecuteNonQuery();
            }
            using var tx = connection.BeginTransaction(deferred: false);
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
            tx.Commit();
            _dirty.Clear();
            _deleted.Clear();
            if (_failing && !_recoverySaid)
            {
                Log.Info($"Settings are saved to '{_path}' again.");
                _recoverySaid = true;
            }
            _failing = false;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // The changes stay in memory and marked unsaved, so the next save tries again.
            string failure = e is SqliteException s ? "SQLite " + s.SqliteErrorCode.ToString(CultureInfo.InvariantCulture) : e.GetType().Name;
            if (_saveFailuresSaid.Add(failure)) Log.Error($"Settings could not be saved to '{_path}' ({e.Message}); they are kept and the next save tries again.");
            _failing = true;
        }
    }

    public void Dispose() => Save();
}
