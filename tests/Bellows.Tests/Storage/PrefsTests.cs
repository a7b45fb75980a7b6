/*
 * Tests a preferences store against a real folder on disk. Opening a second store on the same
 * folder stands in for restarting the program, because it can know only what was saved. The tests
 * cover a round trip with deletes, a corrupt file and a folder that cannot be created.
 */
using Bellows.Storage;

namespace Bellows.Tests;

public sealed class PrefsTests : IDisposable
{
    /// <summary>
    /// Just a path at this point; nothing is created. The GUID keeps each test instance in its own
    /// folder, so runs do not see each other's files.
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
        // Quotes and SQL text must come back unchanged, which fails if values are pasted into a
        // statement.
        store.SetString("name", "Smith's \"forge\"; DROP TABLE prefs");
        store.SetInt("gone", 1);
        store.Save();
        // The key is already on disk from the first save, so the second save has to remove it
        // there, not just forget it in memory.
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

        // The first store has not saved, so the folder may not exist yet and writing the file
        // would throw.
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, PrefsStore.FileName), "this is not a database file at all, just text that is long enough");
        using var capture = Log.Capture();
        var broken = new PrefsStore(_dir);
        Assert.False(broken.HasKey("a"));
        Assert.Single(capture.Errors);
        // The bad file is kept under a new name, which frees the normal name for the save below.
        Assert.Single(Directory.GetFiles(_dir, PrefsStore.FileName + ".corrupt-*"));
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
            var store = new PrefsStore(Path.Combine(_dir, "inner"));
            store.SetInt("a", 1);
            store.Save();
            // Save reports the failure through the log, not by throwing, and the change still
            // counts as unsaved.
            Assert.True(store.HasUnsavedChanges);
            Assert.Single(capture.Errors);
        }
        finally
        {
            // Here the path is a file, which Dispose would pass over because it looks for a
            // directory.
            File.Delete(_dir);
        }
    }
}
