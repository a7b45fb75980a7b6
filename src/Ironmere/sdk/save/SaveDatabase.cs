using System.Globalization;
using Bellows;
using Microsoft.Data.Sqlite;

namespace VexaCore;

/// <summary>
/// The saved values on disk: one SQLite file in the save folder, WAL journal with full synchronous
/// commits, each save one immediate transaction. A commit is atomic, so a crash or kill in the middle
/// of a save leaves the previous save whole.
/// </summary>
/// <remarks>
/// Several processes may share the folder: each takes the write lock for the length of one save and
/// waits for the other's (busy timeout); each writes only the values it changed, so the last save to
/// commit wins, value by value.
/// </remarks>
internal sealed class SaveDatabase : IDisposable
{
    public const string FileName = "saves.db";
    private const int BusyTimeoutSeconds = 5;

    // SQLite's result codes for a file that is not, or no longer, a database.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int SqliteError = 1;

    private readonly string _path;
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;

    public SaveDatabase(string folder)
    {
        _path = Path.Combine(folder, FileName);
    }

    public string FilePath => _path;

    /// <summary>False when the file could not be read and must not be written over this run.</summary>
    public bool Writable { get; private set; } = true;

    /// <summary>
    /// Every stored row. A file that is not a database (garbage, truncated, damaged) is moved aside
    /// under a timestamped name and the run starts from defaults; a file that is only out of reach
    /// (locked too long, no permission) is left alone and this run does not save.
    /// </summary>
    public List<(string Name, string Bucket, string Value)> Load()
    {
        var rows = new List<(string, string, string)>();
        try
        {
            // Checked before anything is written to it, so a file set aside is the file as it was found.
            var connection = Open();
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
            Prepare(connection);
            return rows;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase or SqliteError)
        {
            SetAside(e.Message);
        }
        catch (CorruptSaveException e)
        {
            SetAside(e.Message);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Close();
            Writable = false;
            Log.Error($"The save file '{_path}' could not be opened ({e.Message}); values will not be saved this run.");
        }
        return [];
    }

    /// <summary>Writes the changed rows and removes the deleted ones in one transaction.</summary>
    public void Write(IEnumerable<(string Name, string Bucket, string Value)> changed, IEnumerable<string> deleted)
    {
        if (!Writable) throw new InvalidOperationException("The save file could not be read this run.");
        var connection = Connection();
        using var tx = connection.BeginTransaction(deferred: false);
        try
        {
            _delete!.Transaction = tx;
            foreach (var name in deleted)
            {
                _delete.Parameters[0].Value = name;
                _delete.ExecuteNonQuery();
            }
            _upsert!.Transaction = tx;
            foreach (var (name, bucket, value) in changed)
            {
                _upsert.Parameters[0].Value = name;
                _upsert.Parameters[1].Value = bucket;
                _upsert.Parameters[2].Value = value;
                _upsert.ExecuteNonQuery();
            }
            tx.Commit();
        }
        finally
        {
            _delete!.Transaction = null;
            _upsert!.Transaction = null;
        }
    }

    private SqliteConnection Connection()
    {
        if (_connection is not null) return _connection;
        Prepare(Open());
        return _connection!;
    }

    /// <summary>The file opened as it is; the connection becomes this object's (closed by <see cref="Close"/>).</summary>
    private SqliteConnection Open()
    {
        Close();
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = _path,
            Pooling = false,
            DefaultTimeout = BusyTimeoutSeconds,
        }.ToString());
        _connection = connection;
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = $"PRAGMA busy_timeout = {BusyTimeoutSeconds * 1000};";
        cmd.ExecuteNonQuery();
        return connection;
    }

    /// <summary>Switches the file to the save mode, makes the table if needed and readies the two statements.</summary>
    private void Prepare(SqliteConnection connection)
    {
        try
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = """
                PRAGMA journal_mode = WAL;
                PRAGMA synchronous = FULL;
                CREATE TABLE IF NOT EXISTS saved_values (name TEXT PRIMARY KEY NOT NULL, bucket TEXT NOT NULL, value TEXT NOT NULL);
                """;
            cmd.ExecuteNonQuery();

            _upsert = connection.CreateCommand();
            _upsert.CommandText = "INSERT INTO saved_values (name, bucket, value) VALUES ($name, $bucket, $value) ON CONFLICT(name) DO UPDATE SET bucket = excluded.bucket, value = excluded.value";
            _upsert.Parameters.Add("$name", SqliteType.Text);
            _upsert.Parameters.Add("$bucket", SqliteType.Text);
            _upsert.Parameters.Add("$value", SqliteType.Text);

            _delete = connection.CreateCommand();
            _delete.CommandText = "DELETE FROM saved_values WHERE name = $name";
            _delete.Parameters.Add("$name", SqliteType.Text);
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
            Log.Error($"The save file '{_path}' could not be read ({reason}) nor moved aside ({e.Message}); the game starts from defaults and will not save this run.");
            return;
        }
        Log.Error($"The save file '{_path}' could not be read ({reason}); it was moved to '{aside}' and the game starts from defaults.");
    }

    public void Close()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _upsert = null;
        _delete = null;
        _connection?.Dispose();
        _connection = null;
    }

    public void Dispose() => Close();
}
