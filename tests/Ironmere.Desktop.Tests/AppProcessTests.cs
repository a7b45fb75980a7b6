/*
 * Tests the built executable from outside: each test starts it through AppProcess.Run and judges
 * the exit code, the console output and the files it leaves. Most headless runs take DISPLAY away,
 * and several read their results from a JSON report; the tests that need a window call
 * DisplayGuard.Require first. Saves, reports and pictures go into a temporary folder that Dispose
 * deletes. Where a test makes two runs their order matters, since the first writes the save that
 * the second must either continue or leave alone.
 */
using Ironmere.App.Diagnostics;
using System.Text.Json;
using Bellows.Desktop;

namespace Ironmere.Desktop.Tests;

/// <summary>The built executable, run as a separate process with the environment a player would have.</summary>
public sealed class AppProcessTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets a folder of its own. Only
    /// the path is chosen here; the folder itself appears when a test or the program makes it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ironmere-app-tests", Guid.NewGuid().ToString("n"));

    [Fact]
    public void Help_prints_the_usage_and_exits_zero()
    {
        var r = AppProcess.Run(["--help"]);
        Assert.Equal(0, r.ExitCode);
        Assert.StartsWith("Usage: Ironmere [options]", r.StdOut);
        Assert.Contains("--screenshot FILE", r.StdOut);
        Assert.Equal("", r.StdErr);
    }

    /// <summary>
    /// The line is split at spaces, so no argument may contain one. The long numbers sit at the
    /// edges of a 64-bit integer: -9223372036854775808 is the smallest, and has no positive
    /// counterpart, while 100000000000000000000 is beyond the largest. Both must end in a message,
    /// not in an overflow.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "ironmere: unknown option '--bogus'")]
    [InlineData("--frames many", "ironmere: --frames needs a whole number above 0, got 'many'")]
    [InlineData("--clock-offset -9223372036854775808", "ironmere: --clock-offset needs a whole number of seconds, at most 315360000 either way, got '-9223372036854775808'")]
    [InlineData("--seconds 100000000000000000000", "ironmere: --seconds can be at most 31536000 (a year), got '100000000000000000000'")]
    public void A_bad_command_line_gives_one_line_then_the_usage_and_exit_2(string line, string message)
    {
        var r = AppProcess.Run(line.Split(' '));
        Assert.Equal(HostExitCodes.Usage, r.ExitCode);
        Assert.Equal(message, r.ErrLines[0]);
        // Only one line may carry the program's prefix, so a second complaint about the same
        // mistake fails.
        Assert.Single(r.ErrLines, l => l.StartsWith("ironmere:", StringComparison.Ordinal));
        Assert.Equal("Usage: Ironmere [options]", r.ErrLines[1]);
    }

    [Fact]
    public void Without_a_display_it_says_so_in_one_line_and_never_opens_a_window()
    {
        // Null removes both variables, so the display of a desktop session that runs the tests
        // does not reach the child.
        var r = AppProcess.Run(["--frames", "5", "--save-dir", _dir], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(HostExitCodes.NoDisplay, r.ExitCode);
        // Compares all the lines, so an extra warning or a stack trace fails as well.
        Assert.Equal(["Ironmere needs a display: none was found (DISPLAY is not set). Run with --headless, or under xvfb-run."], r.ErrLines);
        Assert.Equal("", r.StdOut.Trim());
    }

    [Fact]
    public void A_headless_run_steps_the_frames_asked_and_writes_the_report()
    {
        // Neither this folder nor the one above it exists yet, so the run has to make both before
        // it can write the report.
        var report = Path.Combine(_dir, "out", "report.json");
        var saves = Path.Combine(_dir, "saves");
        var r = AppProcess.Run(["--headless", "--frames", "30", "--report", report, "--save-dir", saves], new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        Assert.True(Directory.Exists(saves), "the save folder is made when missing");

        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        Assert.Equal("Forge", root.GetProperty("scene").GetString());
        Assert.Equal("headless", root.GetProperty("mode").GetString());
        Assert.Equal(30, root.GetProperty("frames").GetInt32());
        // 30 frames make half a second because a headless frame is a fixed 1/60 s, whatever time
        // the run really takes. The 6 is the number of decimal places compared.
        Assert.Equal(0.5, root.GetProperty("secondsSimulated").GetDouble(), 6);
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
        Assert.Equal(0, root.GetProperty("exitCode").GetInt32());
    }

    [Fact]
    public void A_headless_autoplay_run_reports_the_economy_with_a_balanced_ledger()
    {
        var report = Path.Combine(_dir, "autoplay.json");
        var r = AppProcess.Run(["--headless", "--autoplay", "--seconds", "61", "--report", report, "--save-dir", Path.Combine(_dir, "saves")], new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");

        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        string[] numbers = ["simulatedSeconds", "frames", "balance", "startMoney", "earnedFromHits", "earnedFromWeapons", "spent", "weaponsRevealed", "blacksmiths", "upgradeLevel", "errorsLogged"];
        foreach (var key in numbers) Assert.True(root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number, $"{key} is a number in the report");
        Assert.Equal(61.0, root.GetProperty("simulatedSeconds").GetDouble(), 6);
        // 61 seconds at 60 frames each.
        Assert.Equal(3660, root.GetProperty("frames").GetInt32());
        Assert.Equal(1, root.GetProperty("earningsPerMinute").GetArrayLength());
        Assert.True(root.GetProperty("autoplay").GetBoolean());
        Assert.Equal(0, root.GetProperty("errorsLogged").GetInt32());
        Assert.True(root.GetProperty("ledgerBalanced").GetBoolean(), root.GetProperty("ledgerProblems").ToString());
        long balance = root.GetProperty("balance").GetInt64();
        // Works the balance out again from the report's other figures: starting money, plus each
        // source in paidIn, minus what was spent. Money that reached the balance without being
        // booked under a source would make the two differ.
        long sum = root.GetProperty("startMoney").GetInt64() + root.GetProperty("paidIn").EnumerateObject().Sum(p => p.Value.GetInt64()) - root.GetProperty("spent").GetInt64();
        Assert.Equal(sum, balance);
    }

    [Fact]
    public void A_second_run_with_the_clock_an_hour_on_pays_the_offline_earnings_once_and_books_them()
    {
        var saves = Path.Combine(_dir, "away");
        var headless = new Dictionary<string, string?> { ["DISPLAY"] = null };
        // Leaves a save behind at the ordinary time. The second run opens the same folder with its
        // clock 3600 seconds ahead, and that gap is the time away.
        var first = AppProcess.Run(["--headless", "--seconds", "2", "--save-dir", saves], headless);
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.StdErr}");

        var report = Path.Combine(_dir, "away.json");
        var r = AppProcess.Run(["--headless", "--autoplay", "--seconds", "10", "--clock-offset", "3600", "--save-dir", saves, "--report", report], headless);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");

        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        // An hour away (a second or two more: the wall clock ran between the runs) at the first level's 10 a minute.
        Assert.Equal(600, root.GetProperty("offlineEarningsPaid").GetInt64());
        // The payment must also be booked under its own source, or the balance would hold money
        // the ledger cannot explain.
        Assert.Equal(600, root.GetProperty("paidIn").GetProperty("offline_earnings").GetInt64());
        // One press and a total of 600 together show a single payment; a second one would have
        // booked 1200.
        Assert.Equal(1, root.GetProperty("presses").GetProperty("offline collect").GetInt32());
        Assert.Equal(0, root.GetProperty("errorsLogged").GetInt32());
        Assert.True(root.GetProperty("ledgerBalanced").GetBoolean(), root.GetProperty("ledgerProblems").ToString());
    }

    [Fact]
    public void In_a_window_the_scripted_player_buys_through_the_same_buttons()
    {
        DisplayGuard.Require();
        var report = Path.Combine(_dir, "window.json");
        // No environment is given, so the child inherits the display of the tests.
        var r = AppProcess.Run(["--autoplay", "--seconds", "3", "--report", report, "--save-dir", Path.Combine(_dir, "saves")]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");

        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        Assert.Equal("window", root.GetProperty("mode").GetString());
        Assert.Equal(0, root.GetProperty("errorsLogged").GetInt32());
        // Only a lower bound, as the exact number of presses is not what is tested; on failure the
        // message shows the counts for all buttons.
        Assert.True(root.GetProperty("presses").GetProperty("ingot").GetInt32() >= 1, root.GetProperty("presses").ToString());
        Assert.True(root.GetProperty("ingotsSpawned").GetInt32() >= 1, "a pressed ingot button put an ingot on the belt");
        Assert.True(root.GetProperty("ledgerBalanced").GetBoolean(), root.GetProperty("ledgerProblems").ToString());
    }

    [Fact]
    public void A_scene_that_does_not_load_is_one_line_and_a_failure()
    {
        var r = AppProcess.Run(["--headless", "--frames", "2", "--scene", "Nowhere", "--save-dir", _dir]);
        Assert.Equal(HostExitCodes.Failed, r.ExitCode);
        // Single also rules out a stack trace, which would add lines of its own.
        var line = Assert.Single(r.ErrLines);
        Assert.StartsWith("ironmere: Scene 'Nowhere' could not be loaded", line);
    }

    [Fact]
    public void A_windowed_run_saves_its_last_frame_at_the_size_asked()
    {
        DisplayGuard.Require();
        var shot = Path.Combine(_dir, "shot.png");
        var r = AppProcess.Run(["--screenshot", shot, "--frames", "3", "--size", "320x480", "--save-dir", _dir]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        var png = Screenshot.Load(shot);
        Assert.Equal((320, 480), (png.Width, png.Height));
    }

    /// <summary>
    /// The first value is put in place before the run, the second is the picture asked for. A name
    /// with an extension becomes a folder, so shot.png is taken by a folder; plain becomes a file,
    /// so plain/shot.png has no folder to go into.
    /// </summary>
    [Theory]
    [InlineData("shot.png", "shot.png", "there is a folder of that name")]
    [InlineData("plain", "plain/shot.png", "is a file, not a folder")]
    public void A_screenshot_that_cannot_be_written_says_why_once_and_fails_the_run(string inTheWay, string shot, string reason)
    {
        DisplayGuard.Require();
        // Nothing has run yet that could have made the folder, and the obstacle has to be there
        // before the program starts.
        Directory.CreateDirectory(_dir);
        // In the way of the picture: a folder by its name, or a file where its folder should be.
        if (Path.HasExtension(inTheWay)) Directory.CreateDirectory(Path.Combine(_dir, inTheWay));
        else File.WriteAllText(Path.Combine(_dir, inTheWay), "not a folder");
        var path = Path.Combine(_dir, shot);

        var r = AppProcess.Run(["--screenshot", path, "--frames", "3", "--size", "200x300", "--save-dir", Path.Combine(_dir, "saves")]);

        Assert.Equal(HostExitCodes.Failed, r.ExitCode);
        // Looks through both streams, as the message may be on either, with a line break between
        // them so that two lines do not run together. The full path marks a complaint about the
        // picture, so one reported twice gives two lines and fails Single.
        var said = (r.StdOut + "\n" + r.StdErr).Split('\n').Where(l => l.Contains(path, StringComparison.Ordinal)).ToList();
        var line = Assert.Single(said);
        Assert.Contains(reason, line);
        // This is how a line of a .NET stack trace begins; the failure has to be told as a
        // message.
        Assert.DoesNotContain("   at ", r.StdErr);
    }

    [Fact]
    public void A_headless_run_without_a_save_folder_leaves_the_players_save_untouched()
    {
        // The user's data folder is moved into the test's own folder, with a save already in it.
        var data = Path.Combine(_dir, "data");
        // On Linux .NET finds the user's data folder through XDG_DATA_HOME, or under HOME without
        // it. Moving both keeps the runs away from the real save of whoever runs the tests.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["XDG_DATA_HOME"] = data, ["HOME"] = Path.Combine(_dir, "home") };
        var players = Path.Combine(data, "Ironmere");
        // This run names the player's folder outright to fill it; the run under test gets the same
        // environment but no --save-dir.
        var seeded = AppProcess.Run(["--headless", "--autoplay", "--seconds", "30", "--save-dir", players], env, timeoutSeconds: 120);
        Assert.True(seeded.ExitCode == 0, $"exit {seeded.ExitCode}: {seeded.StdErr}");
        var before = Snapshot(players);
        // Without a save in the folder, the comparison below could pass by comparing nothing.
        Assert.Contains(before.Keys, k => k.EndsWith("saves.db", StringComparison.Ordinal));

        var report = Path.Combine(_dir, "r.json");
        var r = AppProcess.Run(["--headless", "--autoplay", "--seconds", "65", "--report", report], env, timeoutSeconds: 120);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");

        // A file added, removed or changed by even a byte makes the two differ.
        Assert.Equal(before, Snapshot(players));
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        // A fresh save: the run starts at the first stage of the first level with the starting money.
        Assert.Equal(180, json.RootElement.GetProperty("startMoney").GetInt64());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_games_log_lines_stay_off_the_console_unless_verbose_and_go_to_the_run_log(bool verbose)
    {
        var saves = Path.Combine(_dir, "saves");
        // The run has to last until the scripted player makes an upgrade, because the last check
        // wants that line in the log in both cases.
        List<string> args = ["--headless", "--autoplay", "--seconds", "40", "--save-dir", saves];
        if (verbose) args.Add("--verbose");
        var r = AppProcess.Run(args, new Dictionary<string, string?> { ["DISPLAY"] = null }, timeoutSeconds: 120);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");

        // One check for both cases: the line must be there when verbose is true and missing when
        // it is false.
        Assert.Equal(verbose, r.StdOut.Contains("Weapon Upgraded", StringComparison.Ordinal));
        if (!verbose) Assert.Equal("", r.StdOut.Trim());
        Assert.DoesNotContain("Weapon Upgraded", r.StdErr);
        // One run makes one log, so no file or a second one fails. The prefix comes from the
        // program's own constant, so renaming it there does not break the search.
        var file = Assert.Single(Directory.GetFiles(Path.Combine(saves, "logs"), RunLog.FilePrefix + "*.log"));
        Assert.Contains("Weapon Upgraded", File.ReadAllText(file));
    }

    /// <summary>
    /// Maps each file's path relative to the folder to the SHA-256 of its bytes, so names and
    /// contents count and file times do not. GetFiles throws if the folder is missing.
    /// </summary>
    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f), f => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f))));

    /// <summary>
    /// xUnit calls this after each case, passed or failed. The folder may never have been made, and
    /// an IOException, from a file still open for instance, is dropped so that cleaning up does not
    /// fail a test that passed.
    /// </summary>
    public void Dispose()
    {
        try
        {
            if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
        }
        catch (IOException) { }
    }
}
