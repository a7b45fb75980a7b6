using Bellows;
using Microsoft.Data.Sqlite;
using VexaCore;
using VexaGameplay;

namespace Ironmere.Tests.Sdk;

/// <summary>
/// A save folder the game may read but not write (read-only, or a full disk), and saves that start
/// failing during a run. The tests run as any user, root included, for whom a read-only mode bit
/// stops nothing: they put in the way what such a folder refuses (the side files SQLite needs beside
/// the database, the folder itself), or have SQLite refuse the write as a full disk would.
/// </summary>
public sealed class UnwritableSaveTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ironmere-unwritable", Guid.NewGuid().ToString("n"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
        try { File.Delete(_dir); } catch (IOException) { }
    }

    private string DatabasePath => Path.Combine(_dir, SaveDatabase.FileName);

    /// <summary>The messages logged, with no message twice: a problem is said once, not at every save.</summary>
    private static List<string> SaidOnce(LogCapture log)
    {
        var messages = log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Equal(messages.Distinct().Count(), messages.Count);
        return messages;
    }

    /// <summary>A run that plays on: autosaves, a pause, an explicit save, and then quits.</summary>
    private static void PlayAndQuit(SdkFixture sdk)
    {
        Vexa.SetLong("simple_bank_money", 900);
        sdk.World.StepSeconds(LatticeHost.AutosaveSeconds * 2 + 1);
        sdk.World.World.SetPaused(true);
        sdk.World.World.SetPaused(false);
        Vexa.SetInt("current_xp", 3);
        Vexa.Save();
    }

    [Theory]
    [InlineData("-shm")]
    [InlineData("-wal")]
    public void Progress_in_a_folder_that_cannot_be_written_loads_and_the_run_says_once_that_it_cannot_save(string sideFile)
    {
        using (new SdkFixture(_dir))
        {
            Vexa.SetLong("simple_bank_money", 500);
            Vexa.SetList("unlocked_items", new List<string> { "axe" });
        }
        var before = File.ReadAllBytes(DatabasePath);
        // What SQLite makes beside the database to read and write it cannot be made: a folder is in its place.
        Directory.CreateDirectory(DatabasePath + sideFile);

        using (var log = Log.Capture())
        {
            using (var sdk = new SdkFixture(_dir))
            {
                Assert.Equal(500, Vexa.GetLong("simple_bank_money", 0));
                Assert.Equal(["axe"], Vexa.GetList<string>("unlocked_items"));
                PlayAndQuit(sdk);
            }
            var line = Assert.Single(SaidOnce(log), m => m.Contains(SaveDatabase.FileName, StringComparison.Ordinal));
            Assert.Contains(DatabasePath, line);
            Assert.Contains("the saved progress is loaded, but this run cannot save", line);
        }
        Assert.Equal(before, File.ReadAllBytes(DatabasePath));
        Assert.Empty(Directory.GetFiles(_dir, "*unreadable*"));

        // Once the folder can be written again, nothing of the last save is missing.
        Directory.Delete(DatabasePath + sideFile);
        using var again = new SdkFixture(_dir);
        Assert.Empty(again.World.LogCapture.Entries);
        Assert.Equal(500, Vexa.GetLong("simple_bank_money", 0));
    }

    [Theory]
    [InlineData("a file where the folder should be")]
    [InlineData("under a folder no one may write")]
    public void A_save_folder_that_cannot_be_made_starts_from_defaults_and_says_once_that_it_cannot_save(string kind)
    {
        string folder;
        if (kind == "a file where the folder should be")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_dir)!);
            File.WriteAllText(_dir, "in the way");
            folder = Path.Combine(_dir, "saves");
        }
        else
        {
            // Not even root makes folders in the kernel's own.
            folder = Path.Combine("/proc/self", "ironmere-saves");
        }

        using var log = Log.Capture();
        using (var sdk = new SdkFixture(folder))
        {
            Assert.Equal(0, Vexa.GetLong("simple_bank_money", 0));
            PlayAndQuit(sdk);
        }
        var line = Assert.Single(SaidOnce(log), m => m.Contains(SaveDatabase.FileName, StringComparison.Ordinal) || m.Contains("save folder", StringComparison.Ordinal));
        Assert.Contains("this run cannot save", line);
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "a full disk", "PRAGMA max_page_count = 1" },
        { "a file turned read-only", "PRAGMA query_only = 1" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Saves_that_start_failing_are_said_once_kept_and_written_when_the_disk_takes_them_again(string refusal, string pragma)
    {
        bool refusing = false;
        var log = Log.Capture();
        try
        {
            using (var save = new SaveDataManager(_dir, connection =>
            {
                if (!refusing) return;
                using var cmd = connection.CreateCommand();
                cmd.CommandText = pragma;
                cmd.ExecuteNonQuery();
            }))
            {
                save.RegisterBuckets([new BucketCore(), new BucketGameplaySubmodule(), new BucketGameplay()]);
                save.SetLong("simple_bank_money", 1);
                Assert.True(save.Save());

                refusing = true;
                var items = Enumerable.Range(0, 2000).Select(i => "item number " + i).ToList();
                for (int autosave = 0; autosave < 4; autosave++)
                {
                    save.SetLong("simple_bank_money", 2 + autosave);
                    save.SetList("unlocked_items", items);
                    Assert.False(save.Save(), refusal);
                    Assert.True(save.HasUnsavedChanges);
                }
                var line = Assert.Single(log.Entries);
                Assert.Equal(LogLevel.Error, line.Level);
                Assert.Contains(save.FilePath, line.Message);
                Assert.Contains("tries again", line.Message);

                refusing = false;
                Assert.True(save.Save());
                Assert.Equal(2, log.Entries.Count);
                Assert.Equal(LogLevel.Info, log.Entries[1].Level);

                // A disk that takes one save and refuses the next is not said again at every turn.
                for (int turn = 0; turn < 4; turn++)
                {
                    refusing = turn % 2 == 0;
                    save.SetLong("simple_bank_money", 10 + turn);
                    // Longer each turn, so the file must grow to take it.
                    items.AddRange(Enumerable.Range(0, 1000).Select(i => $"turn {turn} item {i}"));
                    save.SetList("unlocked_items", items.ToList());
                    Assert.Equal(!refusing, save.Save());
                }
                Assert.Equal(2, log.Entries.Count);
            }
            using var reopened = new SaveDataManager(_dir);
            reopened.RegisterBuckets([new BucketCore(), new BucketGameplaySubmodule(), new BucketGameplay()]);
            Assert.Equal(13, reopened.GetLong("simple_bank_money", 0));
            Assert.Equal(6000, reopened.GetList<string>("unlocked_items").Count);
        }
        finally
        {
            log.Dispose();
        }
    }

    [Fact]
    public void A_save_file_another_program_holds_locked_is_left_alone_and_this_run_does_not_save()
    {
        using (new SdkFixture(_dir)) Vexa.SetLong("simple_bank_money", 500);
        using (var other = new SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
        {
            other.Open();
            using (var cmd = other.CreateCommand())
            {
                cmd.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; DELETE FROM saved_values WHERE 0";
                cmd.ExecuteNonQuery();
            }
            using var log = Log.Capture();
            using (var sdk = new SdkFixture(_dir))
            {
                Assert.Equal(0, Vexa.GetLong("simple_bank_money", 0));
                PlayAndQuit(sdk);
            }
            var line = Assert.Single(SaidOnce(log));
            Assert.Contains("in use by another program", line);
            Assert.Empty(Directory.GetFiles(_dir, "*unreadable*"));
        }
        using var after = new SdkFixture(_dir);
        Assert.Equal(500, Vexa.GetLong("simple_bank_money", 0));
    }
}
