/*
 * Checks how CommandLine.Parse turns arguments into options and which message it throws for bad
 * ones. Most theories write the command line as one string and split it at single spaces, so no
 * value in them can hold a space; the tests that need an exact or empty argument pass an array
 * instead. Good lines are checked through the resulting properties, defaults included, and bad
 * ones through the full text of the CommandLineException.
 */
using Ironmere.App;

namespace Ironmere.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// EffectiveFrames is not simply the --frames value. A screenshot without a limit falls back to
    /// AppOptions.ScreenshotFrames, an explicit --frames 3 wins over that, and a limit in seconds
    /// leaves the frame limit at 0. The rows also fix that values may follow a space or an equals
    /// sign, that the size accepts a capital X, that 540 by 960 is the default, and that the
    /// largest int and 31536000 seconds are still accepted.
    /// </summary>
    [Theory]
    [InlineData("--frames 5 --size 300x400", 5, 300, 400)]
    [InlineData("--frames=7 --size=640X480", 7, 640, 480)]
    [InlineData("--screenshot out.png", AppOptions.ScreenshotFrames, 540, 960)]
    [InlineData("--screenshot out.png --frames 3", 3, 540, 960)]
    [InlineData("--screenshot out.png --seconds 2", 0, 540, 960)]
    [InlineData("--headless --seconds 0.5", 0, 540, 960)]
    [InlineData("--headless --frames 2147483647", int.MaxValue, 540, 960)]
    [InlineData("--headless --seconds 31536000", 0, 540, 960)]
    public void Good_command_lines_set_limits_and_size(string line, int frames, int width, int height)
    {
        var o = CommandLine.Parse(line.Split(' '));
        Assert.Equal(frames, o.EffectiveFrames);
        Assert.Equal((width, height), (o.Width, o.Height));
    }

    /// <summary>
    /// The extension check ignores case, as RUN.PNG shows, and the bounds 200 and 8192 are both
    /// allowed. The plot size can come before --plot, and it keeps its default of 1200 by 700 when
    /// no plot is asked for. The window size must stay at its own default throughout.
    /// </summary>
    [Theory]
    [InlineData("--headless --seconds 60 --plot run.png", "run.png", 1200, 700)]
    [InlineData("--plot=/tmp/r/RUN.PNG --plot-size 800x600 --frames 3", "/tmp/r/RUN.PNG", 800, 600)]
    [InlineData("--headless --frames 3 --plot-size=200x8192 --plot a.png", "a.png", 200, 8192)]
    [InlineData("--headless --frames 3", null, 1200, 700)]
    public void The_plot_takes_a_png_and_its_size_apart_from_the_window(string line, string? path, int width, int height)
    {
        var o = CommandLine.Parse(line.Split(' '));
        Assert.Equal(path, o.PlotPath);
        Assert.Equal((width, height), (o.PlotWidth, o.PlotHeight));
        Assert.Equal((540, 960), (o.Width, o.Height));
    }

    [Fact]
    public void Every_option_lands_in_its_place()
    {
        var o = CommandLine.Parse(["--headless", "--seconds", "1.5", "--save-dir", "/tmp/s", "--scene", "Forge", "--report", "r.json", "--autoplay"]);
        Assert.True(o.Headless);
        Assert.True(o.Autoplay);
        // Autoplay has to be asked for; a line without it leaves it off.
        Assert.False(CommandLine.Parse(["--frames", "1"]).Autoplay);
        Assert.Equal(1.5, o.Seconds);
        Assert.Equal("/tmp/s", o.SaveDir);
        Assert.Equal("Forge", o.Scene);
        Assert.Equal("r.json", o.ReportPath);
        Assert.True(CommandLine.Parse(["-h"]).Help);
    }

    /// <summary>
    /// A value that starts with a dash, as in "--clock-offset -60", must be read as the value and
    /// not as another option. The limit of 315360000 is included on both sides. Without the option
    /// the offset is null, which keeps "not given" apart from an offset of 0.
    /// </summary>
    [Theory]
    [InlineData("--clock-offset 3600", 3600L)]
    [InlineData("--clock-offset=-7200", -7200L)]
    [InlineData("--clock-offset -60", -60L)]
    [InlineData("--clock-offset 315360000", 315360000L)]
    [InlineData("--clock-offset -315360000", -315360000L)]
    [InlineData("--frames 1", null)]
    public void The_clock_offset_takes_whole_seconds_either_way(string line, long? offset)
        => Assert.Equal(offset, CommandLine.Parse(line.Split(' ')).ClockOffset);

    /// <summary>
    /// Several rows sit just past a boundary or in an overflow. A frame count of 2147483648 is a
    /// whole number above 0, so it must get the "at most" message, and so must one of twenty digits
    /// that no 64-bit integer holds. Infinity and NaN count as no number of seconds, while a huge
    /// finite value is too large. The lowest 64-bit offset matters because it has no positive
    /// counterpart: taking its absolute value with Math.Abs would throw an OverflowException
    /// instead of giving the message.
    /// </summary>
    [Theory]
    [InlineData("--autoplay=yes", "--autoplay takes no value, got 'yes'")]
    [InlineData("--demo ../Forge", "--demo takes a plain name such as 'motion', not '../Forge'")]
    [InlineData("play", "unexpected argument 'play'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "--frames needs a whole number above 0, got '0'")]
    [InlineData("--frames 2.5", "--frames needs a whole number above 0, got '2.5'")]
    [InlineData("--seconds -1", "--seconds needs a number of seconds above 0, got '-1'")]
    [InlineData("--size 540", "--size needs WIDTHxHEIGHT in pixels, like 540x960, got '540'")]
    [InlineData("--size 0x960", "--size needs WIDTHxHEIGHT in pixels, like 540x960, got '0x960'")]
    [InlineData("--frames 2 --frames 3", "--frames is given more than once")]
    [InlineData("--headless=yes", "--headless takes no value, got 'yes'")]
    [InlineData("--headless --frames 2 --screenshot a.png", "--screenshot needs a window; it cannot be used with --headless")]
    [InlineData("--headless", "--headless needs --frames or --seconds, or it would never end")]
    [InlineData("--screen options", "--screen takes one of start, game, level-complete, game-over, level-select, settings, not 'options'")]
    [InlineData("--clock-offset soon", "--clock-offset needs a whole number of seconds, at most 315360000 either way, got 'soon'")]
    [InlineData("--clock-offset 1.5", "--clock-offset needs a whole number of seconds, at most 315360000 either way, got '1.5'")]
    [InlineData("--clock-offset 400000000", "--clock-offset needs a whole number of seconds, at most 315360000 either way, got '400000000'")]
    [InlineData("--clock-offset -9223372036854775808", "--clock-offset needs a whole number of seconds, at most 315360000 either way, got '-9223372036854775808'")]
    [InlineData("--clock-offset 9223372036854775807", "--clock-offset needs a whole number of seconds, at most 315360000 either way, got '9223372036854775807'")]
    [InlineData("--clock-offset -99999999999999999999", "--clock-offset needs a whole number of seconds, at most 315360000 either way, got '-99999999999999999999'")]
    [InlineData("--clock-offset -315360001", "--clock-offset needs a whole number of seconds, at most 315360000 either way, got '-315360001'")]
    [InlineData("--seconds 31536000.5", "--seconds can be at most 31536000 (a year), got '31536000.5'")]
    [InlineData("--seconds 1000000000000000000000000000000", "--seconds can be at most 31536000 (a year), got '1000000000000000000000000000000'")]
    [InlineData("--seconds Infinity", "--seconds needs a number of seconds above 0, got 'Infinity'")]
    [InlineData("--seconds -Infinity", "--seconds needs a number of seconds above 0, got '-Infinity'")]
    [InlineData("--seconds NaN", "--seconds needs a number of seconds above 0, got 'NaN'")]
    [InlineData("--seconds 0", "--seconds needs a number of seconds above 0, got '0'")]
    [InlineData("--frames 2147483648", "--frames can be at most 2147483647, got '2147483648'")]
    [InlineData("--frames 99999999999999999999", "--frames can be at most 2147483647, got '99999999999999999999'")]
    [InlineData("--frames -5", "--frames needs a whole number above 0, got '-5'")]
    [InlineData("--frames 000", "--frames needs a whole number above 0, got '000'")]
    [InlineData("--headless --frames 2 --plot run.jpg", "--plot writes a PNG: name a .png file, got 'run.jpg'")]
    [InlineData("--headless --frames 2 --plot .png", "--plot writes a PNG: name a .png file, got '.png'")]
    [InlineData("--headless --frames 2 --plot out/", "--plot writes a PNG: name a .png file, got 'out/'")]
    [InlineData("--headless --frames 2 --plot a.png --plot-size 100x700", "--plot-size needs WIDTHxHEIGHT in pixels, like 1200x700, each side 200 to 8192, got '100x700'")]
    [InlineData("--headless --frames 2 --plot a.png --plot-size 9000x700", "--plot-size needs WIDTHxHEIGHT in pixels, like 1200x700, each side 200 to 8192, got '9000x700'")]
    [InlineData("--headless --frames 2 --plot a.png --plot-size wide", "--plot-size needs WIDTHxHEIGHT in pixels, like 1200x700, each side 200 to 8192, got 'wide'")]
    [InlineData("--headless --frames 2 --plot-size 800x600", "--plot-size needs --plot FILE.png")]
    [InlineData("--headless --frames 2 --plot a.png --plot b.png", "--plot is given more than once")]
    public void Bad_command_lines_say_what_is_wrong(string line, string problem)
    {
        // Assert.Throws accepts only this exact exception type, so a FormatException or
        // OverflowException escaping from number parsing fails the row.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(line.Split(' ')));
        // The whole message is compared, quoted value included, so a change of wording in the
        // parser must be repeated in the rows above.
        Assert.Equal(problem, e.Message);
    }

    /// <summary>
    /// The trailing --frames=2 gives the run a limit and must not be taken as the value of the
    /// option before it. For --frames itself it is also a second use, so the row fixes that the
    /// empty value is reported before the repetition.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--seconds")]
    [InlineData("--screenshot")]
    [InlineData("--size")]
    [InlineData("--save-dir")]
    [InlineData("--scene")]
    [InlineData("--report")]
    [InlineData("--demo")]
    [InlineData("--plot")]
    [InlineData("--plot-size")]
    public void An_empty_value_is_a_missing_value(string option)
    {
        // What a shell passes for --save-dir "$UNSET": an empty argument, which is no folder or file at all.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse([option, "", "--frames=2"]));
        Assert.Equal($"{option} needs a value", e.Message);
    }
}
