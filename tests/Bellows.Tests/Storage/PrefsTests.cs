/*
 * Checks that PrefsStore keeps typed settings in an SQLite file and treats a file it cannot use
 * with care. A second PrefsStore on the same folder plays the part of a restart, so whatever it
 * reads must have come from disk. OpenOther plays another program that locks the file or leaves
 * odd rows in it. Log.Capture collects what the store reports, and has to be opened before the
 * step whose messages are counted. A locked file is left in place, a file that is no usable
 * settings database is moved aside, and a damaged row only costs its own value.
 */
using Bellows.Storage;
using Microsoft.Data.Sqlite;

namespace Bellows.Tests;

public sealed class PrefsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a folder name of its own. The folder
    /// is not created here; tests that write files directly create it first.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bellows-prefs-tests", Guid.NewGuid().ToString("n"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void Values_survive_a_restart_with_their_kinds_and_deletes()
    {
        var store = new PrefsStore(_dir);
        store.SetInt("coins", 1200);
        store.SetFloat("volume", 0.25f);
        // Quotes and SQL in the value show that it is stored as data and not run as part of a
        // statement.
        store.SetString("name", "Smith's \"forge\"; DROP TABLE prefs");
        store.SetInt("gone", 1);
        store.Save();
        // The key is already on disk from the first save, so the second save has to remove a
        // stored row and not just forget a pending change.
        store.DeleteKey("gone");
        store.Save();

        var again = new PrefsStore(_dir);
        Assert.Equal(1200, again.GetInt("coins"));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.Equal("Smith's \"forge\"; DROP TABLE prefs", again.GetString("name"));
        Assert.False(again.HasKey("gone"));
        // A value read as another kind falls back to the default.
        Assert.Equal(7, again.GetInt("name", 7));
    }

    [Fact]
    public void Unsaved_changes_are_not_on_disk_and_a_corrupt_file_is_set_aside()
    {
        var store = new PrefsStore(_dir);
        store.SetInt("a", 1);
        Assert.False(new PrefsStore(_dir).HasKey("a"));

        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, PrefsStore.FileName), "this is not a database file at all, just text that is long enough");
        using var capture = Log.Capture();
        var broken = new PrefsStore(_dir);
        Assert.False(broken.HasKey("a"));
        Assert.Single(capture.Errors);
        Assert.Single(Directory.GetFiles(_dir, PrefsStore.FileName + ".corrupt-*"));
        // After the bad file is moved away the same store goes on working, and its next save makes
        // a fresh file that another store can read.
        broken.SetInt("b", 2);
        broken.Save();
        Assert.Equal(2, new PrefsStore(_dir).GetInt("b"));
    }

    [Fact]
    public void A_save_folder_that_cannot_be_made_logs_and_keeps_the_changes_unsaved()
    {
        // A file where the folder should be: the directory cannot be created.
        Directory.CreateDirectory(Path.GetDirectoryName(_dir)!);
        File.WriteAllText(_dir, "in the way");
        try
        {
            using var capture = Log.Capture();
            // The parent of this folder is a plain file, so creating it fails on each attempt.
            // Save reports that through the log without throwing, and the change stays pending.
            var store = new PrefsStore(Path.Combine(_dir, "inner"));
            store.SetInt("a", 1);
            store.Save();
            Assert.True(store.HasUnsavedChanges);
            Assert.Single(capture.Errors);
            // Said once for the failing spell, not at every save.
            store.SetInt("a", 2);
            store.Save();
            Assert.Single(capture.Errors);
        }
        finally
        {
            // Dispose removes only a directory, so the file standing at that path is deleted here.
            File.Delete(_dir);
        }
    }

    private string FilePath => Path.Combine(_dir, PrefsStore.FileName);

    /// <summary>Runs SQL on the settings file through a connection of its own, as another program would.</summary>
    private SqliteConnection OpenOther(string sql = "")
    {
        // SQLite creates a missing database file but not a missing folder.
        Directory.CreateDirectory(_dir);
        // Without pooling, disposing the connection really closes the file and releases its locks.
        // The caller owns the returned connection and must dispose it.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = FilePath, Pooling = false }.ToString());
        connection.Open();
        if (sql.Length > 0)
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
        return connection;
    }

    // The files set aside, without the journals that went with them.
    private string[] SetAside() => Directory.GetFiles(_dir, PrefsStore.FileName + ".corrupt-*").Where(f => !f.EndsWith("-wal", StringComparison.Ordinal)).ToArray();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_file_another_program_holds_locked_is_waited_for_and_never_set_aside(bool heldPastTheWait)
    {
        var first = new PrefsStore(_dir);
        first.SetInt("coins", 5);
        first.Save();

        // Another process in the middle of an exclusive transaction: nobody else may even read.
        var other = OpenOther("PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; INSERT INTO prefs VALUES ('other', 2, 'x')");
        // Disposing the connection rolls back its open transaction and frees the lock, so the
        // 'other' row never reaches the file. In the case held past the wait nothing is scheduled,
        // and the test lets go itself.
        var otherRolledBack = heldPastTheWait ? null : Task.Delay(300).ContinueWith(_ => other.Dispose(), TaskScheduler.Default);
        try
        {
            using var capture = Log.Capture();
            // The lock lasts about 300 ms in one case, well inside the 20 seconds allowed; in the
            // other it outlasts the half second, so the read gives up.
            var store = new PrefsStore(_dir) { BusyTimeout = TimeSpan.FromSeconds(heldPastTheWait ? 0.5 : 20) };
            if (!heldPastTheWait)
            {
                Assert.Equal(5, store.GetInt("coins"));
                // A wait that ends in a successful read is not worth a message.
                Assert.Empty(capture.Entries);
                return;
            }

            // The stored 5 could not be read, so the caller's default comes back.
            Assert.Equal(7, store.GetInt("coins", 7));
            var line = Assert.Single(capture.Entries);
            Assert.Equal(LogLevel.Error, line.Level);
            Assert.Contains(FilePath, line.Message);
            Assert.Contains("in use by another program", line.Message);
            Assert.Empty(SetAside());

            // This run does not write over a file it could not read.
            store.SetInt("coins", 9);
            store.Save();
            Assert.Single(capture.Entries);
            other.Dispose();
            // Still 5: the 9 set while the file was unreadable was not written, even though Save
            // was called.
            Assert.Equal(5, new PrefsStore(_dir).GetInt("coins"));
        }
        finally
        {
            // The delayed release must be over before Dispose deletes the folder. The call after
            // it covers the case with no task and does no harm when the connection is already
            // closed.
            otherRolledBack?.Wait(TimeSpan.FromSeconds(30));
            other.Dispose();
        }
    }

    /// <summary>
    /// The first text names the case in a failing assertion, the second adds the row. Kinds 0, 1
    /// and 2 are int, float and string. 99999999999 is beyond the int limit of 2147483647, and the
    /// last row is a sound string that the test then asks for as a number.
    /// </summary>
    public static TheoryData<string, string> DamagedRows => new()
    {
        { "no value", "INSERT INTO prefs VALUES ('coins', 0, NULL)" },
        { "no kind", "INSERT INTO prefs VALUES ('coins', NULL, '5')" },
        { "unknown kind", "INSERT INTO prefs VALUES ('coins', 7, '5')" },
        { "kind as text", "INSERT INTO prefs VALUES ('coins', 'int', '5')" },
        { "int that is no number", "INSERT INTO prefs VALUES ('coins', 0, 'many')" },
        { "int out of range", "INSERT INTO prefs VALUES ('coins', 0, '99999999999')" },
        { "float that is no number", "INSERT INTO prefs VALUES ('coins', 1, 'loud')" },
        { "read as another kind", "INSERT INTO prefs VALUES ('coins', 2, 'gold')" },
    };

    [Theory]
    [MemberData(nameof(DamagedRows))]
    public void A_stored_value_of_the_wrong_shape_reads_as_the_default_with_one_warning_naming_it(string kind, string insert)
    {
        // A table as an older or foreign writer might leave it: no NOT NULL, no type checks.
        using (OpenOther("CREATE TABLE prefs (key TEXT PRIMARY KEY, kind, value); INSERT INTO prefs VALUES ('name', 2, 'Ann'); " + insert)) { }

        using var capture = Log.Capture();
        var store = new PrefsStore(_dir);
        // The same bad key is read through two getters, yet only one warning may follow, so a
        // value polled again and again does not fill the log.
        int asInt = store.GetInt("coins", -1);
        float asFloat = store.GetFloat("coins", -1f);
        Assert.Equal((-1, -1f), (asInt, asFloat));
        Assert.Equal("Ann", store.GetString("name"));
        var warning = Assert.Single(capture.Entries);
        Assert.True(warning.Level == LogLevel.Warning, kind);
        Assert.Contains("'coins'", warning.Message);
        Assert.Empty(SetAside());

        // The row stays as it was until a new value is written over it.
        store.SetString("name", "Bo");
        store.Save();
        // Counts the row through a separate connection, since the store itself would only show the
        // default. Saving 'name' must not have dropped the row it could not understand.
        using (var other = OpenOther())
        using (var cmd = other.CreateCommand())
        {
            cmd.CommandText = "SELECT count(*) FROM prefs WHERE key = 'coins'";
            Assert.Equal(1L, cmd.ExecuteScalar());
        }
        store.SetInt("coins", 3);
        store.Save();
        Assert.Equal(3, new PrefsStore(_dir).GetInt("coins"));
        Assert.Single(capture.Entries);
    }

    [Fact]
    public void A_row_without_a_key_is_skipped_with_a_warning()
    {
        // SQLite lets a text primary key be NULL, so such a row can exist. The empty block closes
        // the connection before the store opens the file.
        using (OpenOther("CREATE TABLE prefs (key TEXT PRIMARY KEY, kind, value); INSERT INTO prefs VALUES (NULL, 0, '1'); INSERT INTO prefs VALUES ('coins', 0, '4')")) { }
        using var capture = Log.Capture();
        Assert.Equal(4, new PrefsStore(_dir).GetInt("coins"));
        Assert.Equal(LogLevel.Warning, Assert.Single(capture.Entries).Level);
    }

    public static TheoryData<string> FilesToReadFirst => ["rollback journal", "another program's database", "truncated", "empty", "one byte"];

    [Theory]
    [MemberData(nameof(FilesToReadFirst))]
    public void Opening_reads_the_file_as_it_is_before_anything_writes_to_it(string kind)
    {
        switch (kind)
        {
            case "rollback journal":
                // The only usable file of the five. Reading it must neither change a byte nor
                // switch it to a write-ahead log, which would leave a -wal file beside it.
                using (OpenOther("PRAGMA journal_mode = DELETE; CREATE TABLE prefs (key TEXT PRIMARY KEY, kind INTEGER NOT NULL, value TEXT NOT NULL); INSERT INTO prefs VALUES ('coins', 0, '12')")) { }
                break;
            case "another program's database":
                // A sound database without a prefs table is someone else's, so it is moved aside
                // whole and gets no table added.
                using (OpenOther("PRAGMA journal_mode = DELETE; CREATE TABLE scores (player TEXT, score INTEGER); INSERT INTO scores VALUES ('ann', 500)")) { }
                break;
            case "truncated":
                var store = new PrefsStore(_dir);
                // 500 values of 100 characters fill many pages, so cutting the file in half loses
                // real content.
                for (int i = 0; i < 500; i++) store.SetString("key" + i, new string('x', 100));
                store.Save();
                // Pooled connections keep the file open after the store is done. Clearing them
                // closes it, so that the bytes read next are complete and the file can be
                // overwritten.
                SqliteConnection.ClearAllPools();
                var whole = File.ReadAllBytes(FilePath);
                File.WriteAllBytes(FilePath, whole[..(whole.Length / 2)]);
                break;
            case "empty":
                Directory.CreateDirectory(_dir);
                File.WriteAllBytes(FilePath, []);
                break;
            case "one byte":
                Directory.CreateDirectory(_dir);
                File.WriteAllBytes(FilePath, [0x53]);
                break;
        }
        var before = File.ReadAllBytes(FilePath);

        using var capture = Log.Capture();
        var opened = new PrefsStore(_dir);
        int coins = opened.GetInt("coins", -1);
        if (kind == "rollback journal")
        {
            Assert.Equal(12, coins);
            Assert.Empty(capture.Entries);
            Assert.Equal(before, File.ReadAllBytes(FilePath));
            Assert.False(File.Exists(FilePath + "-wal"), "reading made a journal");
            return;
        }
        Assert.Equal(-1, coins);
        var line = Assert.Single(capture.Errors);
        var aside = Assert.Single(SetAside());
        Assert.Contains($"'{aside}'", line.Message);
        // The file set aside must equal the bytes taken before opening, so its content can still
        // be recovered from the path named in the log.
        Assert.Equal(before, File.ReadAllBytes(aside));
    }
}
