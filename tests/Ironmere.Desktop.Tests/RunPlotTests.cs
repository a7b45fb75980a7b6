/*
 * Checks the plot by starting the executable, decoding the PNG it leaves and counting pixels of
 * known colours, and checks the progress line by driving ProgressLine directly. The process tests
 * work in a temp folder that Dispose removes, and read exit codes and standard error for the
 * failure cases. The progress tests need no process: they set the simulated and wall time by hand,
 * call Tick or Finish, and compare the text written.
 */
using Bellows.Desktop;
using Ironmere.App.Diagnostics;
using SkiaSharp;

namespace Ironmere.Desktop.Tests;

/// <summary>The run plot and the progress line, through the built executable as a balancing run uses them.</summary>
public sealed class RunPlotTests : IDisposable
{
    /// <summary>
    /// Only a unique name is made here; a test that puts a file in the folder first has to create
    /// it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ironmere-plot-tests", Guid.NewGuid().ToString("n"));

    private static readonly Dictionary<string, string?> s_noDisplay = new() { ["DISPLAY"] = null };

    [Fact]
    public void A_headless_run_draws_the_balance_line_and_the_purchases_into_a_png_of_the_asked_size()
    {
        // Nothing here creates the "out" folder, so the run has to make the plot's parent folder
        // itself.
        var plot = Path.Combine(_dir, "out", "run.png");
        var r = AppProcess.Run(["--headless", "--autoplay", "--seconds", "150", "--save-dir", Path.Combine(_dir, "saves"), "--plot", plot, "--plot-size", "900x500"], s_noDisplay);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        Assert.Equal("", r.StdErr);

        using var image = SKBitmap.Decode(plot);
        Assert.NotNull(image);
        Assert.Equal((900, 500), (image.Width, image.Height));
        // The balance line is drawn in its own blue; the first blacksmith is bought within seconds, marked in green.
        Assert.True(Count(image, new SKColor(0x1f, 0x6f, 0xb4)) > 300, "the balance line is drawn");
        Assert.True(Count(image, new SKColor(0x2a, 0x9d, 0x3a)) > 20, "the blacksmith purchases are marked");
        // A thin dashed line falls between pixel rows as often as not, so its colour is told by its hue.
        Assert.True(CountOrange(image) > 100, "the earnings per minute are drawn");
        Assert.True(Count(image, SKColors.Black) > 200, "the axes are labelled");
    }

    [Fact]
    public void A_windowed_run_draws_its_plot_too()
    {
        DisplayGuard.Require();
        var plot = Path.Combine(_dir, "window.png");
        var r = AppProcess.Run(["--frames", "90", "--save-dir", Path.Combine(_dir, "saves"), "--plot", plot]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        using var image = SKBitmap.Decode(plot);
        // No --plot-size was given, so this is the default size.
        Assert.Equal((1200, 700), (image.Width, image.Height));
        Assert.True(Count(image, new SKColor(0x1f, 0x6f, 0xb4)) > 300, "the balance line is drawn");
    }

    [Fact]
    public void A_plot_that_cannot_be_written_says_why_in_one_line_and_exits_1()
    {
        Directory.CreateDirectory(_dir);
        // An ordinary file used as the parent folder blocks the write whatever rights the user
        // has.
        var blocker = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocker, "");
        var plot = Path.Combine(blocker, "run.png");
        var report = Path.Combine(_dir, "r.json");
        var r = AppProcess.Run(["--headless", "--frames", "30", "--save-dir", Path.Combine(_dir, "saves"), "--report", report, "--plot", plot], s_noDisplay);
        Assert.Equal(HostExitCodes.Failed, r.ExitCode);
        // Exactly one line is allowed. Only its start is compared, since the reason after the
        // colon is not pinned here.
        var line = Assert.Single(r.ErrLines);
        Assert.StartsWith($"ironmere: cannot write the plot to '{plot}': ", line);
        // A failed plot must not cost the run its report, even though the exit code is a failure.
        Assert.True(File.Exists(report), "the report is still written");
    }

    [Fact]
    public void A_bad_plot_value_is_refused_with_exit_2()
    {
        var r = AppProcess.Run(["--headless", "--frames", "3", "--plot", "run.svg"], s_noDisplay);
        Assert.Equal(HostExitCodes.Usage, r.ExitCode);
        // Only the first line is compared, which leaves further lines free to follow the refusal.
        Assert.Equal("ironmere: --plot writes a PNG: name a .png file, got 'run.svg'", r.ErrLines[0]);
    }

    [Fact]
    public void A_long_headless_run_writes_no_progress_when_standard_error_is_redirected()
    {
        // Long enough in wall time for several updates, were they shown.
        var r = AppProcess.Run(["--headless", "--autoplay", "--seconds", "900", "--save-dir", Path.Combine(_dir, "saves")], s_noDisplay);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        // The test captures the child's standard error, and that capture is the redirection which
        // must keep the progress line away.
        Assert.Equal("", r.StdErr);
        Assert.Equal("", r.StdOut);
    }

    /// <summary>Pixels whose hue is the earnings line's orange, at any blend with the white behind it.</summary>
    private static int CountOrange(SKBitmap image)
    {
        int n = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                var c = image.GetPixel(x, y);
                // Red must lead green, and green lead blue, by at least 25. An orange of (230,
                // 120, 20) has gaps of 110 and 100; mixed half with white it is about (242, 187,
                // 137), with gaps of 55 and 50, and still counts. Greys have no gaps, and the blue
                // and green marks fail because red is not their largest channel.
                if (c.Red >= c.Green + 25 && c.Green >= c.Blue + 25) n++;
            }
        }
        return n;
    }

    private static int Count(SKBitmap image, SKColor color)
    {
        int n = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                var c = image.GetPixel(x, y);
                // Each channel may differ by up to 8, so a red of 31 accepts 23 to 39. That lets
                // slight blending through but leaves out edge pixels mixed strongly with the
                // background.
                if (Math.Abs(c.Red - color.Red) <= 8 && Math.Abs(c.Green - color.Green) <= 8 && Math.Abs(c.Blue - color.Blue) <= 8) n++;
            }
        }
        return n;
    }

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>The progress line itself, on a clock the test moves.</summary>
public sealed class ProgressLineTests
{
    [Fact]
    public void It_rewrites_one_line_in_place_about_once_a_second_and_closes_it_at_the_end()
    {
        var output = new StringWriter();
        double simulated = 0;
        var wall = TimeSpan.Zero;
        // The lambdas read the captured variables, so assigning to simulated or wall before a Tick
        // is what moves the clocks.
        var line = new ProgressLine(output, () => simulated, () => wall, totalSeconds: 1800);

        wall = TimeSpan.FromMilliseconds(400);
        simulated = 200;
        line.Tick();
        // Only 0.4 seconds of wall time have passed, too little for a first update.
        Assert.Equal("", output.ToString());

        wall = TimeSpan.FromSeconds(1);
        simulated = 500;
        line.Tick();
        // 500 seconds is 8:20, and 500 / 1800 is 27.8%, shown as 27 because the percentage is cut
        // and not rounded. The speed is 500 simulated seconds over one of wall time.
        Assert.Equal("\rsimulated 0:08:20 of 0:30:00 (27%), 500× real time", output.ToString());

        // Frames within the next second write nothing more.
        wall = TimeSpan.FromSeconds(1.5);
        line.Tick();
        Assert.Equal(1, output.ToString().Count(c => c == '\r'));

        wall = TimeSpan.FromSeconds(2);
        simulated = 1700;
        line.Tick();
        // The speed covers the time since the last update: (1700 - 500) / (2 - 1) = 1200, where an
        // average over the whole run would give 850.
        Assert.EndsWith("\rsimulated 0:28:20 of 0:30:00 (94%), 1200× real time", output.ToString());
        Assert.DoesNotContain('\n', output.ToString());

        wall = TimeSpan.FromSeconds(2.25);
        simulated = 1800;
        line.Finish();
        // Finish writes although only a quarter of a second has passed since the last update,
        // giving 100 / 0.25 = 400, and then ends the line.
        Assert.EndsWith("\rsimulated 0:30:00 of 0:30:00 (100%), 400× real time" + Environment.NewLine, output.ToString());
    }

    [Fact]
    public void A_shorter_text_is_padded_over_the_longer_one_before_it()
    {
        var output = new StringWriter();
        double simulated = 0;
        var wall = TimeSpan.Zero;
        var line = new ProgressLine(output, () => simulated, () => wall, totalSeconds: null);
        wall = TimeSpan.FromSeconds(1);
        simulated = 100_000;
        line.Tick();
        wall = TimeSpan.FromSeconds(2);
        simulated = 100_005;
        line.Tick();
        var writes = output.ToString().Split('\r', StringSplitOptions.RemoveEmptyEntries);
        // 100,000 seconds is one day (86,400) plus 13,600, which is 3:46:40. Without a total there
        // is no "of" part and no percentage.
        Assert.Equal("simulated 1d 3:46:40, 100000× real time", writes[0]);
        // "5.0" is three characters shorter than "100000", so without the padding the tail of the
        // older text would stay on the terminal.
        Assert.Equal("simulated 1d 3:46:45, 5.0× real time".PadRight(writes[0].Length), writes[1]);
    }

    [Fact]
    public void A_run_too_short_for_an_update_leaves_the_terminal_untouched()
    {
        var output = new StringWriter();
        var line = new ProgressLine(output, () => 30, () => TimeSpan.FromMilliseconds(300), totalSeconds: 30);
        line.Tick();
        line.Finish();
        // Finish has no line to close when no Tick wrote one, so not even a newline may appear.
        Assert.Equal("", output.ToString());
    }

    /// <summary>
    /// Both conditions are needed: the run is headless and its standard error is not redirected.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void Only_a_headless_run_on_a_terminal_shows_it(bool headless, bool redirected, bool shown)
        => Assert.Equal(shown, ProgressLine.Wanted(headless, redirected));
}
