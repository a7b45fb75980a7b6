using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;

namespace Bellows.Storage;

/// <summary>
/// What the engine's settings and the game's saves share about their SQLite files: how a file is
/// opened for reading, how a new one is made, and which of SQLite's answers mean what.
/// </summary>
public static partial class SqliteFiles
{
    /// <summary>
    /// The length of SQLite's file header: no database is shorter. SQLite itself takes a file of 0
    /// or 1 byte for a new, empty database and writes over it, so the stores look at the length first.
    /// </summary>
    public const int HeaderLength = 100;

    // SQLite's primary result codes.
    public const int Error = 1;
    public const int Permission = 3;
    public const int Busy = 5;
    public const int Locked = 6;
    public const int ReadOnly = 8;
    public const int IoError = 10;
    public const int Corrupt = 11;
    public const int Full = 13;
    public const int CannotOpen = 14;
    public const int NotADatabase = 26;

    /// <summary>Another connection held its lock past the wait: the file is fine, only busy.</summary>
    public static bool IsLockWait(SqliteException e) => e.SqliteErrorCode is Busy or Locked;

    /// <summary>The file is not a database, or a damaged one.</summary>
    public static bool IsDamage(SqliteException e) => e.SqliteErrorCode is Corrupt or NotADatabase;

    /// <summary>
    /// The folder or the disk refuses: no permission, a read-only file or folder, no room, an I/O
    /// error, or a side file (journal, shared memory) that cannot be made.
    /// </summary>
    public static bool IsOutOfReach(SqliteException e) => e.SqliteErrorCode is Permission or ReadOnly or IoError or Full or CannotOpen;

    /// <summary>
    /// Whether SQLite opened the file read-only: asked to read and write a file it may only read (a
    /// read-only folder, file or disk), it opens it for reading and says nothing until a write fails.
    /// </summary>
    public static bool IsReadOnly(SqliteConnection connection) => SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1;

    /// <summary>Whether the file is too short to be a database (see <see cref="HeaderLength"/>).</summary>
    public static bool IsTooShort(string path, out long length)
    {
        length = new FileInfo(path).Length;
        return length < HeaderLength;
    }

    /// <summary>
    /// A connection to an existing file, waiting up to <paramref name="busyTimeout"/> for other
    /// connections' locks. Opening writes nothing; with <paramref name="mode"/> ReadOnly nothing can be written.
    /// </summary>
    public static SqliteConnection Open(string path, SqliteOpenMode mode, TimeSpan busyTimeout)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            Pooling = false,
            // Whole seconds, and 0 would mean no end: at least one.
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(busyTimeout.TotalSeconds)),
        }.ToString());
        try
        {
            connection.Open();
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "PRAGMA busy_timeout = " + ((long)busyTimeout.TotalMilliseconds).ToString(CultureInfo.InvariantCulture);
            cmd.ExecuteNonQuery();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The file read as it lies on disk, without locks, journal or shared memory: the last resort when
    /// the folder allows no side files (read-only, or full). Changes still in a journal are not seen.
    /// </summary>
    public static SqliteConnection OpenAsFound(string path)
    {
        string full = Path.GetFullPath(path).Replace('\\', '/');
        // A URI file name: the few characters a URI gives a meaning to are escaped.
        string uri = "file:" + (full.StartsWith('/') ? "" : "/") + full.Replace("%", "%25", StringComparison.Ordinal).Replace("?", "%3f", StringComparison.Ordinal).Replace("#", "%23", StringComparison.Ordinal) + "?immutable=1";
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = uri, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        try
        {
            connection.Open();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Makes a new database at <paramref name="path"/> whole or not at all: it is built under a name of
    /// its own beside the path, set up by <paramref name="setupSql"/>, and put in place only if no file
    /// is there by then (another process starting on the same folder may have been first). A kill at any
    /// moment leaves no file or a whole one, never the empty file SQLite makes as it opens a new path.
    /// </summary>
    /// <returns>False when a file was there already; it is left as it was.</returns>
    /// <exception cref="IOException">The folder cannot be made or written, or the disk is full.</exception>
    /// <exception cref="SqliteException">SQLite could not make the file.</exception>
    public static bool CreateNew(string path, string setupSql)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        RemoveStaleBuilds(path);
        string building = path + BuildingMark + Guid.NewGuid().ToString("n");
        try
        {
            using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = building, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString()))
            {
                connection.Open();
                using var cmd = connection.CreateCommand();
                cmd.CommandText = setupSql;
                cmd.ExecuteNonQuery();
            }
            return PlaceUnlessPresent(building, path);
        }
        finally
        {
            foreach (var leftover in new[] { building, building + "-wal", building + "-shm", building + "-journal" })
            {
                try { File.Delete(leftover); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    private const string BuildingMark = ".new-";

    // Far longer than any build takes: a file this old is from a process killed while it built.
    private static readonly TimeSpan s_staleBuild = TimeSpan.FromMinutes(10);

    /// <summary>
    /// Removes what builds of <paramref name="path"/> killed half-way left beside it. Nothing is
    /// said: such a file never held anything but the empty set-up.
    /// </summary>
    public static void RemoveStaleBuilds(string path)
    {
        try
        {
            string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
            if (!Directory.Exists(folder)) return;
            foreach (var file in Directory.EnumerateFiles(folder, Path.GetFileName(path) + BuildingMark + "*"))
            {
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(file) > s_staleBuild) File.Delete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Gives <paramref name="source"/> the name <paramref name="path"/> in one step that fails when the name is taken.</summary>
    private static bool PlaceUnlessPresent(string source, string path)
    {
        if (!OperatingSystem.IsWindows())
        {
            // A hard link is made, or refused when the name exists, in one step; the source name is
            // removed afterwards. (A move without overwrite checks first and renames after.)
            if (Link(source, path) == 0) return true;
            int errno = Marshal.GetLastPInvokeError();
            if (errno == EExist) return false;
            if (!LinksUnsupported(errno))
                throw new IOException($"'{path}' could not be made: {Marshal.GetPInvokeErrorMessage(errno)}");
        }
        try
        {
            File.Move(source, path, overwrite: false);
            return true;
        }
        catch (IOException) when (File.Exists(path))
        {
            return false;
        }
    }

    private const int EExist = 17;

    // A file system without hard links (FAT on a memory stick, some network shares) answers one of these.
    private static bool LinksUnsupported(int errno) => errno is 1 /* EPERM */ or 18 /* EXDEV */ or 38 /* ENOSYS on Linux */ or 78 /* ENOSYS on macOS */ or 95 /* EOPNOTSUPP on Linux */ or 45 /* ENOTSUP on macOS */;

    [LibraryImport("libc", EntryPoint = "link", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Link(string existing, string newPath);
}
