/*
 * Installs a run log into a throwaway folder, writes through the static Log, and compares what
 * reached the file, the output writer and the error writer. An installed log is in force until its
 * using scope ends, so messages are sent inside the scope. Log.Sink is shared by the whole
 * process, and one test checks that it is put back. Dispose removes the folder afterwards.
 */
using Bellows;
using Ironmere.App.Diagnostics;

namespace Ironmere.Desktop.Tests;

/// <summary>The run's log: a file per run under the save folder, a quiet console unless asked.</summary>
public sealed class RunLogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ironmere-run-log-tests", Guid.NewGuid().ToString("n"));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Info_lines_reach_the_file_and_the_console_only_when_verbose_while_warnings_and_errors_reach_standard_error(bool verbose)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        string? file;
        using (var log = RunLog.Install(_dir, verbose, output, error))
        {
            file = log.FilePath;
            Log.Info("Weapon Upgraded");
            Log.Warning("the belt is full");
            Log.Error("a template is missing");
        }

        // Carriage returns are dropped so the expected text holds whichever newline the platform
        // writes.
        Assert.Equal(verbose ? "Weapon Upgraded\n" : "", output.ToString().Replace("\r", ""));
        Assert.Equal("Warning: the belt is full\nError: a template is missing\n", error.ToString().Replace("\r", ""));
        Assert.NotNull(file);
        Assert.StartsWith(Path.Combine(_dir, RunLog.FolderName), file);
        Assert.Equal(["Weapon Upgraded", "Warning: the belt is full", "Error: a template is missing"], File.ReadAllLines(file!));
    }

    [Fact]
    public void Only_the_latest_runs_keep_their_files_and_the_sink_before_comes_back()
    {
        var before = Log.Sink;
        var start = new DateTime(2030, 5, 1, 12, 0, 0);
        var files = new List<string>();
        // Three runs more than the limit, so the three earliest files have to go.
        for (int i = 0; i < RunLog.KeptFiles + 3; i++)
        {
            using var log = RunLog.Install(_dir, verbose: false, TextWriter.Null, TextWriter.Null, start.AddMinutes(i));
            Log.Info("run " + i);
            files.Add(log.FilePath!);
            // The files are really written within moments of each other, so each gets its run's
            // own minute as write time to make its age plain.
            File.SetLastWriteTimeUtc(log.FilePath!, start.AddMinutes(i).ToUniversalTime());
        }

        // Both sides are sorted because GetFiles promises no order.
        var left = Directory.GetFiles(Path.Combine(_dir, RunLog.FolderName)).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(files.TakeLast(RunLog.KeptFiles).Order(StringComparer.Ordinal), left);
        Assert.Equal(before, Log.Sink);
    }

    [Fact]
    public void A_save_folder_that_takes_no_files_leaves_the_log_on_the_console()
    {
        Directory.CreateDirectory(_dir);
        // A plain file stands where the save folder should be, so no folder can be made beneath
        // it.
        string blocked = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocked, "not a folder");
        var error = new StringWriter();
        using (var log = RunLog.Install(blocked, verbose: false, TextWriter.Null, error))
        {
            Assert.Null(log.FilePath);
            Log.Warning("still said");
        }
        Assert.Contains("still said", error.ToString());
    }

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
        }
        catch (IOException) { }
    }
}
