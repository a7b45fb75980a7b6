/*
 * Covers what a released build shows and leaves behind: its version line and window title, its
 * save folder, its log file and its icons. Some tests call the pure helpers with made-up values,
 * while others start the real program through AppProcess and read its output and files. Tests that
 * write to disk do so under one temporary folder per instance, which Dispose removes.
 */
using Ironmere.App.Diagnostics;
using Bellows;
using Bellows.Desktop;
using Ironmere.App;

namespace Ironmere.Desktop.Tests;

/// <summary>What a player's download leans on: the version it names, where it keeps saves, the log it leaves.</summary>
public sealed class ReleaseBuildTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ironmere-release-tests", Guid.NewGuid().ToString("n"));

    /// <summary>
    /// Several tests never create the folder, hence the existence check, and an IOException during
    /// clean-up does not fail a test that passed.
    /// </summary>
    public void Dispose()
    {
        try
        {
            if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
        }
        catch (IOException) { }
    }

    /// <summary>
    /// The part after the plus sign counts as a commit only if it is hexadecimal and long enough.
    /// It is lower-cased and cut to 12 digits, while a 10-digit one is kept whole; "local.build" is
    /// not hexadecimal and "abc" is too short, so both give null.
    /// </summary>
    [Theory]
    [InlineData("0.1.0+25994cec1a4d2a3e5460b9e354b9ee1ed2c11a80", "0.1.0", "25994cec1a4d")]
    [InlineData("1.2.3-beta.1+ABCDEF0123", "1.2.3-beta.1", "abcdef0123")]
    [InlineData("0.1.0", "0.1.0", null)]
    [InlineData("0.1.0+local.build", "0.1.0", null)]
    [InlineData("0.1.0+abc", "0.1.0", null)]
    public void The_informational_version_splits_into_version_and_short_commit(string informational, string version, string? commit)
    {
        Assert.Equal((version, commit), AppVersion.Split(informational));
    }

    [Fact]
    public void Version_prints_the_built_version_and_commit_and_starts_nothing()
    {
        // Both display variables are passed as null, as printing the version must not depend on a
        // window.
        var r = AppProcess.Run(["--version"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(0, r.ExitCode);
        Assert.Equal("", r.StdErr);
        var line = r.StdOut.Trim();
        // Built in a git checkout, the commit is the one the tests run from.
        Assert.Matches(@"^Ironmere \d+\.\d+\.\d+\S* \(commit [0-9a-f]{12}\)$", line);
        Assert.StartsWith($"Ironmere {AppVersion.Version} ", line);
        // The version flag is still recognised when other options follow it.
        Assert.True(CommandLine.Parse(["--version", "--frames", "3"]).ShowVersion);
    }

    /// <summary>
    /// Only Linux heeds XDG_DATA_HOME, and only when it holds an absolute path: empty, unset and
    /// relative values fall back to .local/share under the home folder. The macOS and Windows cases
    /// set it too, to show that it is ignored there.
    /// </summary>
    [Theory]
    [InlineData(SaveFolder.Platform.Linux, "/data/me", "/data/me/Ironmere")]
    [InlineData(SaveFolder.Platform.Linux, "", "/home/me/.local/share/Ironmere")]
    [InlineData(SaveFolder.Platform.Linux, null, "/home/me/.local/share/Ironmere")]
    [InlineData(SaveFolder.Platform.Linux, "relative/data", "/home/me/.local/share/Ironmere")]
    [InlineData(SaveFolder.Platform.MacOS, "/data/me", "/home/me/Library/Application Support/Ironmere")]
    [InlineData(SaveFolder.Platform.Windows, "/data/me", "/roaming/Ironmere")]
    public void The_save_folder_follows_each_platforms_convention(SaveFolder.Platform platform, string? xdgDataHome, string expected)
    {
        // Answers for this one variable and gives null for others, so the machine's own
        // environment cannot sway the result.
        string? Env(string name) => name == "XDG_DATA_HOME" ? xdgDataHome : null;
        Assert.Equal(expected, SaveFolder.Preferred(platform, Env, "/home/me", "/roaming"));
    }

    /// <summary>
    /// The old folder wins in one case of four: it holds a save and the new one does not. With
    /// saves in both, or in neither, the new folder is chosen.
    /// </summary>
    [Theory]
    [InlineData(false, false, "new")]
    [InlineData(true, false, "old")]
    [InlineData(true, true, "new")]
    [InlineData(false, true, "new")]
    public void A_save_only_the_old_default_folder_holds_is_used_where_it_is(bool oldHasSave, bool newHasSave, string chosen)
    {
        // The names are plain labels and the lookup is a lambda, so no disk is touched.
        Assert.Equal(chosen, SaveFolder.Choose("new", "old", f => f == "old" ? oldHasSave : newHasSave));
    }

    [Fact]
    public void Without_save_dir_the_run_saves_in_the_data_folder_help_names()
    {
        // A home of its own, so no player's folder is touched.
        string home = Path.Combine(_dir, "home dir é");
        // The data folder differs from the default under HOME, so finding the save there proves
        // the variable was followed. The space and the accented letter in the path are exercised
        // along the way.
        string data = Path.Combine(home, "data");
        Directory.CreateDirectory(home);
        DisplayGuard.Require();
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = data };
        var help = AppProcess.Run(["--help"], env);
        string expected = Path.Combine(data, "Ironmere");
        // The help text must name the same folder that the next run is then seen to write to.
        Assert.Contains($"here: {expected})", help.StdOut);

        // A window run: a headless one without --save-dir plays on a temporary folder of its own.
        var r = AppProcess.Run(["--frames", "30"], env);
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.True(File.Exists(Path.Combine(expected, SaveFolder.SaveFile)), "the progress is saved in the data folder");
        // Assert.Single demands exactly one log for this version, so the --help run above must not
        // have left one of its own.
        string log = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(expected, RunLog.FolderName), $"Ironmere-{AppVersion.Version}-*.log")));
        Assert.StartsWith(AppVersion.Line + ", started ", log);
        Assert.Contains($"saves: {expected}", log);
    }

    [Fact]
    public void The_log_file_starts_with_its_header_gets_every_line_and_gives_the_sink_back()
    {
        Directory.CreateDirectory(_dir);
        // Log.Sink is shared static state: a test that did not get it back would send later log
        // lines to the wrong place.
        var before = Log.Sink;
        var output = new StringWriter();
        var error = new StringWriter();
        string path;
        using (var log = RunLog.Install(_dir, verbose: false, output, error, header: "header"))
        {
            path = log.FilePath!;
            Assert.StartsWith(RunLog.FilePrefix, Path.GetFileName(path));
            Log.Warning("the anvil is cold");
            Log.Info("a plain line");
        }
        // Checked after the using block, since disposing the log is what restores the sink; the
        // file is read only then as well.
        Assert.Same(before, Log.Sink);
        // With verbose off, the file still gets both lines, the error writer gets only the
        // warning, and the output writer gets nothing.
        Assert.Equal(["header", "Warning: the anvil is cold", "a plain line"], File.ReadAllLines(path));
        Assert.Equal("", output.ToString());
        Assert.Equal("Warning: the anvil is cold" + Environment.NewLine, error.ToString());
    }

    [Fact]
    public void A_folder_that_takes_no_file_gives_no_log_and_gives_the_sink_back()
    {
        Directory.CreateDirectory(_dir);
        // An ordinary file sits where the log's folder should be, so no log can be created inside
        // it; Install must then return an object with a null path rather than throw.
        File.WriteAllText(Path.Combine(_dir, "not-a-folder"), "");
        var before = Log.Sink;
        using (var log = RunLog.Install(Path.Combine(_dir, "not-a-folder"), verbose: false, TextWriter.Null, TextWriter.Null, header: "header"))
        {
            Assert.Null(log.FilePath);
        }
        Assert.Same(before, Log.Sink);
    }

    [Fact]
    public void The_window_title_carries_the_version_and_the_shipped_icons_are_found()
    {
        // The version is appended to the title after a space, and without one the title stands
        // alone with no trailing space.
        Assert.Equal("Ironmere 0.1.0", new DesktopOptions { Title = "Ironmere", Version = "0.1.0" }.WindowTitle);
        Assert.Equal("Ironmere", new DesktopOptions { Title = "Ironmere" }.WindowTitle);
        var icons = GameRun.IconFiles(GameRun.ContentRoot).Select(Path.GetFileName).ToArray();
        Assert.Contains("icon-32.png", icons);
        Assert.Contains("icon-256.png", icons);
        // A content folder that does not exist gives an empty list, not an exception.
        Assert.Empty(GameRun.IconFiles(Path.Combine(_dir, "no content")));
    }
}
