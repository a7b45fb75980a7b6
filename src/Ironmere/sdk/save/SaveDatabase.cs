using System.Globalization;
using Bellows;
using Bellows.Storage;
using Microsoft.Data.Sqlite;

namespace VexaCore;

/// <summary>
/// The saved values on disk: one SQLite file in the save folder, WAL journal with full synchronous
/// commits, each save one immediate transaction. A commit is atomic, so a crash or kill in the middle
/// of a save leaves the previous save whole; a new file is made whole beside its path and put in
/// place in one step, so a kill at the first start leaves no file or a whole one.
/// </summary>
/// <remarks>
/// Several processes may share the folder: each takes the write lock for the length of one save and
/// waits for the other's (busy timeout); each writes only the values it changed, so the last save to
/// commit wins, value by value.
/// </remarks>
internal sealed class SaveDatabase : IDisposable
{
    public const string FileName = "saves.db";
    private static readonly TimeSpan s_busyTimeout = TimeSpan.FromSeconds(5);

    private const string Setup = """
        PRAGMA journal_mode = WAL;
        PRAGMA synchronous = FULL;
        CREATE TABLE IF NOT EXISTS saved_values (name TEXT PRIMARY KEY NOT NULL, bucket TEXT NOT NULL, value TEXT NOT NULL);
        """;

    private readonly string _path;
    private readonly Action<SqliteConnection>? _beforeWrite;
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;
    private SqliteCommand? _begin;
    private SqliteCommand? _commit;
    private SqliteCommand? _rollback;

    /// <param name="beforeWrite">Run on the connection before each save's transaction; tests make SQLite refuse with it.</param>
    public SaveDatabase(string folder, Action<SqliteConnection>? beforeWrite = null)
    {
        _path = Path.Combine(folder, FileName);
        _beforeWrite = beforeWrite;
    }

    public string FilePath => _path;

    /// <summary>False when this run must not, or cannot, write the file (the log has said why, once).</summary>
    public bool Writable { get; private set; } = true;

    /// <summary>
    /// Every stored row. A file that is not a database (garbage, truncated, empty, damaged) is moved
    /// aside under a timestamped name and the run starts from defaults. A file that is only locked by
    /// another program is left alone: defaults, and this run does not save. A file in a folder that
    /// cannot be written (read-only, full) is read as it lies: the saved progress, and no saving.
    /// </summary>
    public List<(string Name, string Bucket, string Value)> Load()
    {
        SqliteFiles.RemoveStaleBuilds(_path);
        // A first start: the file is made before anything else, so this run knows whether it can save.
        if (!File.Exists(_path) && !MakeNew()) return [];
        List<(string, string, string)> rows;
        try
        {
            // SQLite would take a file of 0 or 1 byte for a new database and write over it.
            if (SqliteFiles.IsTooShort(_path, out long length))
                throw new CorruptSaveException(length == 0 ? "it is empty" : $"it is {length} byte(s) long, too short for a database");
            // Read before anything is written to it, so a file set aside is the file as it was found.
            rows = Read(Open());
        }
        catch (SqliteException e) when (SqliteFiles.IsDamage(e) || e.SqliteErrorCode == SqliteFiles.Error)
        {
            SetAside(e.Message);
            return [];
        }
        catch (CorruptSaveException e)
        {
            SetAside(e.Message);
            return [];
        }
        catch (SqliteException e) when (SqliteFiles.IsLockWait(e))
        {
            Close();
            Writable = false;
            Log.Error($"The save file '{_path}' is in use by another program ({e.Message}); the game starts from defaults and this run cannot save.");
            return [];
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // No journal or shared memory can be made beside it: read-only folder, or a full disk.
            Close();
            Writable = false;
            return ReadAsFound(e.Message);
        }

        try
        {
            if (SqliteFiles.IsReadOnly(_connection!))
            {
                Close();
                Writable = false;
                Log.Error(CannotWrite("the file or its folder is read-only"));
                return rows;
            }
            Prepare(_connection!);
            // Shared memory that cannot be written shows only when a write begins.
            using var probe = _connection!.CreateCommand();
            probe.CommandText = "BEGIN IMMEDIATE; ROLLBACK;";
            probe.ExecuteNonQuery();
        }
        catch (SqliteException e) when (SqliteFiles.IsLockWait(e))
        {
            // Another process is saving: the first save opens the file again and waits its turn.
            Close();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Close();
            Writable = false;
            Log.Error(CannotWrite(e.Message));
        }
        return rows;
    }

    private string CannotWrite(string reason) => $"The save file '{_path}' can be read but not written ({reason}); the saved progress is loaded, but this run cannot save.";

    private List<(string, string, string)> Read(SqliteConnection connection)
    {
        var rows = new List<(string, string, string)>();
        using (var check = connection.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check";
            var verdict = check.ExecuteScalar() as string;
            if (!string.Equals(verdict, "ok", StringComparison.Ordinal))
                throw new CorruptSaveException(verdict ?? "the integrity check gave no answer");
        }
        var (tables, ours) = Tables(connection);
        if (ours)
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "SELECT name, bucket, value FROM saved_values";
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
            {
                if (reader.IsDBNull(0) || reader.IsDBNull(1) || reader.IsDBNull(2))
                    throw new CorruptSaveException("its table of saved values is not the game's: a row has an empty field");
                rows.Add((reader.GetString(0), reader.GetString(1), reader.GetString(2)));
            }
        }
        else if (tables > 0)
        {
            throw new CorruptSaveException("it is another program's database, with no table of saved values");
        }
        return rows;
    }

    /// <summary>The file read as it lies, without journal or locks; this run does not write it.</summary>
    private List<(string, string, string)> ReadAsFound(string reason)
    {
        try
        {
            using var connection = SqliteFiles.OpenAsFound(_path);
            var rows = Read(connection);
            Log.Error(CannotWrite(reason));
            return rows;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or CorruptSaveException)
        {
            Log.Error($"The save file '{_path}' could not be opened ({reason}); the game starts from defaults and this run cannot save.");
            return [];
        }
    }

    /// <summary>Makes a new, empty save file; false (and said once) when the folder cannot take one.</summary>
    private bool MakeNew()
    {
        try
        {
            SqliteFiles.CreateNew(_path, Setup);
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Writable = false;
            Log.Error($"The save folder '{Path.GetDirectoryName(_path)}' cannot be written ({e.Message}); the game starts from defaults and this run cannot save.");
            return false;
        }
    }

    /// <summary>Writes the changed rows and removes the deleted ones in one transaction.</summary>
    public void Write(List<(string Name, string Bucket, string Value)> changed, HashSet<string> deleted)
    {
        if (!Writable) throw new InvalidOperationException("The save file could not be read this run.");
        var connection = Connection();
        _beforeWrite?.Invoke(connection);
        // The transaction is begun and ended by statements kept with the connection, like the two writes:
        // the BEGIN IMMEDIATE and COMMIT a transaction object runs, without making its commands at every save.
        _begin!.ExecuteNonQuery();
        bool committed = false;
        try
        {
            foreach (var name in deleted)
            {
                _delete!.Parameters[0].Value = name;
                _delete.ExecuteNonQuery();
            }
            foreach (var (name, bucket, value) in changed)
            {
                _upsert!.Parameters[0].Value = name;
                _upsert.Parameters[1].Value = bucket;
                _upsert.Parameters[2].Value = value;
                _upsert.ExecuteNonQuery();
            }
            _commit!.ExecuteNonQuery();
            committed = true;
        }
        finally
        {
            // Undone unless committed; SQLite itself may have rolled back already (a full disk, an I/O error).
            if (!committed && connection.State == System.Data.ConnectionState.Open && SQLitePCL.raw.sqlite3_get_autocommit(connection.Handle) == 0)
                _rollback!.ExecuteNonQuery();
        }
    }

    private SqliteConnection Connection()
    {
        if (_connection is not null) return _connection;
        // Gone since the start (removed by hand, say): made whole again rather than as an empty file.
        if (!File.Exists(_path)) SqliteFiles.CreateNew(_path, Setup);
        Prepare(Open());
        return _connection!;
    }

    /// <summary>The file opened as it is, never made; the connection becomes this object's (closed by <see cref="Close"/>).</summary>
    private SqliteConnection Open()
    {
        Close();
        _connection = SqliteFiles.Open(_path, SqliteOpenMode.ReadWrite, s_busyTimeout);
        return _connection;
    }

    /// <summary>Switches the file to the save mode, makes the table if needed and readies the statements of a save.</summary>
    private void Prepare(SqliteConnection connection)
    {
        try
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = Setup;
            cmd.ExecuteNonQuery();

            _upsert = connection.CreateCommand();
            _upsert.CommandText = "INSERT INTO saved_values (name, bucket, value) VALUES ($name, $bucket, $value) ON CONFLICT(name) DO UPDATE SET bucket = excluded.bucket, value = excluded.value";
            _upsert.Parameters.Add("$name", SqliteType.Text);
            _upsert.Parameters.Add("$bucket", SqliteType.Text);
            _upsert.Parameters.Add("$value", SqliteType.Text);

            _delete = connection.CreateCommand();
            _delete.CommandText = "DELETE FROM saved_values WHERE name = $name";
            _delete.Parameters.Add("$name", SqliteType.Text);

            _begin = connection.CreateCommand();
            _begin.CommandText = "BEGIN IMMEDIATE;";
            _commit = connection.CreateCommand();
            _commit.CommandText = "COMMIT;";
            _rollback = connection.CreateCommand();
            _rollback.CommandText = "ROLLBACK;";
        }
        catch
        {
            Close();
            throw;
        }
    }

    /// <summary>
    /// How many tables the file holds and whether the saved values' is one, in one look: another
    /// program starting on the same new file may make the table at any moment.
    /// </summary>
    private static (long Count, bool HasSavedValues) Tables(SqliteConnection connection)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT count(*), coalesce(sum(name = 'saved_values'), 0) FROM sqlite_master WHERE type = 'table'";
        using var reader = cmd.ExecuteReader();
        reader.Read();
        return (reader.GetInt64(0), reader.GetInt64(1) > 0);
    }

    private void SetAside(string reason)
    {
        Close();
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = _path + ".unreadable-" + stamp;
        for (int n = 2; File.Exists(aside); n++) aside = _path + ".unreadable-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(_path, aside);
            // The journal belongs to the old file; left in place it could be replayed into the new one.
            if (File.Exists(_path + "-wal")) File.Move(_path + "-wal", aside + "-wal");
            if (File.Exists(_path + "-shm")) File.Delete(_path + "-shm");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Writable = false;
            Log.Error($"The save file '{_path}' could not be read ({reason}) nor moved aside ({e.Message}); the game starts from defaults and this run cannot save.");
            return;
        }
        Log.Error($"The save file '{_path}' could not be read ({reason}); it was moved to '{aside}' and the game starts from defaults.");
        // The fresh file is made whole now, as at a first start.
        MakeNew();
    }

    public void Close()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _begin?.Dispose();
        _commit?.Dispose();
        _rollback?.Dispose();
        _upsert = null;
        _delete = null;
        _begin = null;
        _commit = null;
        _rollback = null;
        _connection?.Dispose();
        _connection = null;
    }

    public void Dispose() => Close();
}
