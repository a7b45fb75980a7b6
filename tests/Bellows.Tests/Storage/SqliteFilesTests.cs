/*
 * Checks that SqliteFiles.CreateNew puts a finished database at a path only if nothing is there
 * yet, even when several threads try at once, and that RemoveStaleBuilds clears old leftovers of
 * such builds. Builds use names with ".new-" after the target's name, which is what the tests look
 * for.
 */
using Bellows.Storage;
using Microsoft.Data.Sqlite;

namespace Bellows.Tests;

public sealed class SqliteFilesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bellows-sqlite-files-tests", Guid.NewGuid().ToString("n"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private const string Setup = "PRAGMA journal_mode = WAL; CREATE TABLE t (x)";

    [Fact]
    public void A_new_file_is_made_whole_and_a_file_already_there_is_left_as_it_was()
    {
        // The "inner" folder does not exist yet, so CreateNew has to make it.
        string path = Path.Combine(_dir, "inner", "a.db");
        Assert.True(SqliteFiles.CreateNew(path, Setup));
        // Read-only mode does not create a missing file, so opening it proves that one was placed.
        using (var connection = SqliteFiles.Open(path, SqliteOpenMode.ReadOnly, TimeSpan.FromSeconds(1)))
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "SELECT count(*) FROM t";
            Assert.Equal(0L, cmd.ExecuteScalar());
        }

        string other = Path.Combine(_dir, "b.db");
        File.WriteAllText(other, "not ours");
        Assert.False(SqliteFiles.CreateNew(other, Setup));
        Assert.Equal("not ours", File.ReadAllText(other));
        // Nothing of the building is left behind either way.
        Assert.Empty(Directory.GetFiles(_dir, "*.new-*", SearchOption.AllDirectories));
    }

    [Fact]
    public void Of_many_makers_racing_for_one_path_exactly_one_places_its_file()
    {
        const int Makers = 6;
        for (int round = 0; round < 20; round++)
        {
            string path = Path.Combine(_dir, $"race{round}.db");
            Directory.CreateDirectory(_dir);
            // Holds the makers until all six have arrived, so their calls overlap. The timeout on
            // the wait keeps the test from hanging if too few threads turn up.
            using var start = new Barrier(Makers);
            var placed = new bool[Makers];
            Parallel.For(0, Makers, new ParallelOptions { MaxDegreeOfParallelism = Makers }, i =>
            {
                start.SignalAndWait(TimeSpan.FromSeconds(30));
                // Each maker writes only its own slot, so the array needs no lock.
                placed[i] = SqliteFiles.CreateNew(path, Setup);
            });
            Assert.Equal(1, placed.Count(p => p));
        }
    }

    [Fact]
    public void What_a_build_killed_half_way_left_is_removed_once_it_is_old_and_nothing_else()
    {
        Directory.CreateDirectory(_dir);
        string path = Path.Combine(_dir, "a.db");
        // Only the first two should go: old builds of a.db, with their journal. The others are too
        // recent, belong to b.db, or are not builds.
        string[] names = ["a.db.new-old", "a.db.new-old-wal", "a.db.new-recent", "b.db.new-old", "a.db.unreadable-old"];
        foreach (var name in names) File.WriteAllBytes(Path.Combine(_dir, name), []);
        foreach (var name in names.Where(n => n.Contains("old", StringComparison.Ordinal)))
            File.SetLastWriteTimeUtc(Path.Combine(_dir, name), DateTime.UtcNow.AddHours(-1));

        SqliteFiles.RemoveStaleBuilds(path);

        Assert.Equal(["a.db.new-recent", "a.db.unreadable-old", "b.db.new-old"], Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
    }
}
