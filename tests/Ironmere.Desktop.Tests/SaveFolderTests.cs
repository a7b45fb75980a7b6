/*
 * Runs the executable headless against save folders that are blocked or damaged, then judges it by
 * its exit code, its standard error and the JSON report it writes. Play does the run and the
 * checks common to all cases, and SaveLine picks out the one complaint about saving. Tests that
 * need to know what was kept play again on the same folder and compare the starting money with the
 * earlier balance.
 */
using System.Text.Json;

namespace Ironmere.Desktop.Tests;

/// <summary>
/// The executable on save folders it cannot use as usual: it plays on, says once what it cannot do,
/// and loses nothing of what was saved. Runs as any user: root writes through mode bits, so what a
/// read-only folder refuses is put in the way by hand.
/// </summary>
public sealed class SaveFolderTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ironmere-save-folder-tests", Guid.NewGuid().ToString("n"));

    private static readonly Dictionary<string, string?> s_headless = new() { ["DISPLAY"] = null };

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
        }
        catch (IOException) { }
    }

    /// <summary>A headless run long enough for two autosaves, its report beside the save folder.</summary>
    private (AppProcess.Result Run, JsonElement Report) Play(string saveDir, bool autoplay = false)
    {
        // Only the parent folder is made here. The save folder is left as the test arranged it,
        // which may mean missing.
        Directory.CreateDirectory(_dir);
        string report = Path.Combine(_dir, Guid.NewGuid().ToString("n") + ".json");
        List<string> args = ["--headless", "--seconds", "65", "--save-dir", saveDir, "--report", report];
        if (autoplay) args.Add("--autoplay");
        var r = AppProcess.Run(args, s_headless, timeoutSeconds: 120);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        // No line may appear twice, which catches a complaint repeated at each autosave.
        Assert.Equal(r.ErrLines.Distinct().Count(), r.ErrLines.Length);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        // The element belongs to the document, which is disposed on return, so the caller gets a
        // clone that outlives it.
        return (r, json.RootElement.Clone());
    }

    /// <summary>
    /// Fails on no match as well as on two, so it also proves that the problem was reported just
    /// once.
    /// </summary>
    private static string SaveLine(AppProcess.Result r) => Assert.Single(r.ErrLines, l => l.Contains("saves.db", StringComparison.Ordinal) || l.Contains("save folder", StringComparison.Ordinal));

    [Theory]
    [InlineData("under a file")]
    [InlineData("under /proc")]
    public void A_save_folder_that_cannot_be_made_plays_from_defaults_and_says_so_once(string kind)
    {
        string saveDir;
        if (kind == "under a file")
        {
            Directory.CreateDirectory(_dir);
            File.WriteAllText(Path.Combine(_dir, "in-the-way"), "a file, not a folder");
            saveDir = Path.Combine(_dir, "in-the-way", "saves");
        }
        else
        {
            // The proc file system takes no new folders, even from root.
            saveDir = "/proc/self/ironmere-saves";
        }

        var (r, report) = Play(saveDir, autoplay: true);
        Assert.Contains("this run cannot save", SaveLine(r));
        // 65 seconds at 60 frames each is 3900, so the run went its full length despite having
        // nowhere to save.
        Assert.Equal(3900, report.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void Progress_in_a_folder_that_cannot_be_written_loads_and_the_run_says_once_that_it_cannot_save()
    {
        string saves = Path.Combine(_dir, "saves");
        var (_, first) = Play(saves, autoplay: true);
        long saved = first.GetProperty("balance").GetInt64();
        Assert.True(saved > 0, "the first run earned something to save");
        // The bytes are kept to show later that the blocked run left the file exactly as it was.
        var before = File.ReadAllBytes(Path.Combine(saves, "saves.db"));

        // SQLite cannot make its journal beside the file, as in a read-only folder.
        Directory.CreateDirectory(Path.Combine(saves, "saves.db-wal"));
        var (r, second) = Play(saves, autoplay: true);
        Assert.Contains("the saved progress is loaded, but this run cannot save", SaveLine(r));
        // Starting with the first run's balance shows that the file was read, not replaced by
        // defaults.
        Assert.Equal(saved, second.GetProperty("startMoney").GetInt64());
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(saves, "saves.db")));

        // With the obstacle gone the third run starts from the first run's balance, because
        // nothing the second run earned could be stored.
        Directory.Delete(Path.Combine(saves, "saves.db-wal"));
        var (again, third) = Play(saves);
        Assert.Equal("", again.StdErr);
        Assert.Equal(saved, third.GetProperty("startMoney").GetInt64());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_save_file_of_no_or_one_byte_is_set_aside_in_one_line_and_the_next_run_is_quiet(int length)
    {
        string saves = Path.Combine(_dir, "saves");
        Directory.CreateDirectory(saves);
        File.WriteAllBytes(Path.Combine(saves, "saves.db"), new byte[length]);

        var (r, _) = Play(saves);
        var line = SaveLine(r);
        Assert.Contains("could not be read", line);
        var aside = Assert.Single(Directory.GetFiles(saves, "saves.db.unreadable-*"));
        Assert.Contains(aside, line);
        // The bad file is moved aside with its length intact, not deleted or overwritten.
        Assert.Equal(length, new FileInfo(aside).Length);

        // The first run must leave a folder that the next one can use without complaint.
        var (again, _) = Play(saves);
        Assert.Equal("", again.StdErr);
    }
}
