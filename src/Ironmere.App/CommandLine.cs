/*
 * Turns the argument list into an AppOptions, or throws a CommandLineException carrying the one
 * line the user sees. Parse walks the arguments once, and Value moves its index on when an
 * option's value is the next argument. Small converters check each value as it is read, so the
 * first bad argument from the left is the one reported. Rules that join two options wait until the
 * loop is over, which lets options come in any order. Paths are kept as text; nothing here looks
 * for them on disk.
 */
using System.Globalization;

namespace Ironmere.App;

/// <summary>Reads the command line: "--name value" or "--name=value"; every problem is one line.</summary>
public static class CommandLine
{
    /// <summary>The usage, naming this machine's default save folder.</summary>
    public static string Usage => UsageText.Replace("{saves}", SaveFolder.Default, StringComparison.Ordinal);

    /// <summary>
    /// The literal is not interpolated, so {saves} stays as plain text until Usage replaces it.
    /// Figures such as 120 frames and 31536000 seconds are typed out, so a change to
    /// AppOptions.ScreenshotFrames or MaxSeconds has to be repeated here.
    /// </summary>
    private const string UsageText = """
        Usage: Ironmere [options]

          --help               show this help and exit
          --version            print the version and the commit it was built from, and exit
          --frames N           quit after N frames
          --seconds S          quit after S seconds of game time (at most a year: 31536000)
          --screenshot FILE    save the last frame as a PNG (quits after 120 frames unless --frames or --seconds says otherwise)
          --size WxH           window size in pixels (default 540x960)
          --save-dir DIR       where saved values and the run logs live (default: the user's data folder,
                               here: {saves}); a --headless run without it plays on a fresh
                               temporary folder, removed at the end
          --content DIR        the content folder to run (default: content beside the executable), to try
                               altered scenes, templates or configuration
          --headless           run without a window, with a fixed 1/60 s clock; needs --frames or --seconds
          --scene NAME         the scene to open (default: the first one in content/build.json)
          --demo NAME          open a showcase of the kit instead of the game (motion, ui)
          --report FILE        write the run's figures as JSON (frames, time, errors, the economy)
          --plot FILE.png      draw the run's balance and earnings per minute over simulated time, with the
                               blacksmith and upgrade purchases marked, into a PNG
          --plot-size WxH      the plot's size in pixels (default 1200x700)
          --autoplay           a scripted player buys ingots, blacksmiths and upgrades as they become affordable,
                               presses play and collects each stage's reward
          --screen NAME        open a screen once the game is up, for captures (start, game, level-complete,
                               game-over, level-select, settings: the game screen with the settings open)
          --verbose            the game's log lines on the console too (they always go to the run's log file
                               under the save folder's logs/; warnings and errors always reach standard error)
          --clock-offset S     move the wall clock the offline earnings are measured by S seconds (may be
                               negative): a second run on the same --save-dir then finds the player was away

        Exit codes: 0 done, 1 the run failed, 2 a bad command line, 3 no display.
        """;

    /// <summary>
    /// The largest window side --size takes, inclusive: 16384x1 passes and 16385x1 is refused.
    /// </summary>
    private const int MaxSide = 16384;

    /// <summary>
    /// Expects the options without the program's name, which would be refused as an unexpected
    /// argument. Options that are not given keep the defaults of AppOptions, where null stands for
    /// "not asked for".
    /// </summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        // Names are compared ordinally, and the switch below is just as strict about case:
        // --Frames is an unknown option, not a second --frames.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // A value left over after an option that takes none also ends here: in "--headless 5"
            // the 5 is the unexpected argument. The short form is matched whole, so "-h=1" is
            // refused too.
            if (!arg.StartsWith("--", StringComparison.Ordinal) && arg != "-h")
                throw new CommandLineException($"unexpected argument '{arg}'");
            string name = arg;
            string? inline = null;
            // Only the first '=' splits, so a value may hold more of them: "--save-dir=a=b" gives
            // the name --save-dir and the value "a=b". "--report=" gives an empty inline value
            // rather than null, which is how a missing value is told from an option without '='.
            int eq = arg.IndexOf('=');
            if (eq > 0)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            // Done before the duplicate check, so "-h --help" counts as the same option given
            // twice.
            if (name == "-h") name = "--help";
            if (!seen.Add(name)) throw new CommandLineException($"{name} is given more than once");

            switch (name)
            {
                case "--help":
                    NoValue(name, inline);
                    o.Help = true;
                    break;
                case "--version":
                    NoValue(name, inline);
                    o.ShowVersion = true;
                    break;
                case "--headless":
                    NoValue(name, inline);
                    o.Headless = true;
                    break;
                case "--frames":
                    o.Frames = PositiveInt(name, Value(name, inline, args, ref i));
                    break;
                case "--seconds":
                    o.Seconds = PositiveNumber(name, Value(name, inline, args, ref i));
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Value(name, inline, args, ref i);
                    break;
                case "--size":
                    (o.Width, o.Height) = Size(name, Value(name, inline, args, ref i), 1, MaxSide, "540x960");
                    break;
                case "--save-dir":
                    o.SaveDir = Value(name, inline, args, ref i);
                    break;
                case "--content":
                    o.ContentDir = Value(name, inline, args, ref i);
                    break;
                case "--demo":
                    o.Demo = DemoName(Value(name, inline, args, ref i));
                    break;
                case "--scene":
                    o.Scene = Value(name, inline, args, ref i);
                    break;
                case "--report":
                    o.ReportPath = Value(name, inline, args, ref i);
                    break;
                case "--plot":
                    o.PlotPath = PlotPath(Value(name, inline, args, ref i));
                    break;
                case "--plot-size":
                    (o.PlotWidth, o.PlotHeight) = Size(name, Value(name, inline, args, ref i), MinPlotSide, MaxPlotSide, "1200x700");
                    o.PlotSizeGiven = true;
                    break;
                case "--screen":
                    o.Screen = StartScreens.Parse(Value(name, inline, args, ref i));
                    break;
                case "--autoplay":
                    NoValue(name, inline);
                    o.Autoplay = true;
                    break;
                case "--verbose":
                    NoValue(name, inline);
                    o.Verbose = true;
                    break;
                case "--clock-offset":
                    o.ClockOffset = Offset(name, Value(name, inline, args, ref i));
                    break;
                default:
                    throw new CommandLineException($"unknown option '{name}'");
            }
        }
        // Help and version skip the rules below, so "--help --headless" is accepted. Single values
        // were already checked in the loop, so "--help --frames 0" still fails.
        if (o.Help || o.ShowVersion) return o;
        if (o.Headless && o.ScreenshotPath is not null)
            throw new CommandLineException("--screenshot needs a window; it cannot be used with --headless");
        // The plot's width and height have defaults, so they cannot show whether the user set
        // them; the separate flag can.
        if (o.PlotSizeGiven && o.PlotPath is null)
            throw new CommandLineException("--plot-size needs --plot FILE.png");
        // The 120 frames a screenshot implies cannot end such a run, because --screenshot with
        // --headless was refused above.
        if (o.Headless && o.Frames is null && o.Seconds is null)
            throw new CommandLineException("--headless needs --frames or --seconds, or it would never end");
        return o;
    }

    /// <summary>
    /// Sees only the "--name=value" form, and refuses "--headless=" as well, since an empty inline
    /// value is not null. A value after a space is left for the loop to reject.
    /// </summary>
    private static void NoValue(string name, string? inline)
    {
        if (inline is not null) throw new CommandLineException($"{name} takes no value, got '{inline}'");
    }

    /// <summary>
    /// Gives the inline value if there is one, otherwise takes the next argument and advances the
    /// caller's index. It must run once per option, or a second argument would be swallowed.
    /// </summary>
    private static string Value(string name, string? inline, IReadOnlyList<string> args, ref int i)
    {
        if (inline is not null)
        {
            if (inline.Length == 0) throw new CommandLineException($"{name} needs a value");
            return inline;
        }
        // An empty argument (an unset shell variable, say) is no value: as a path it would crash the run later.
        if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new CommandLineException($"{name} needs a value");
        // Stepping onto the value keeps the loop from reading it as an option. Only a double dash
        // marks an option, so "--clock-offset -60" takes -60 as its value, while a value that
        // starts with "--" has to be written inline.
        return args[++i];
    }

    /// <summary>
    /// Takes digits only, from 1 to int.MaxValue: a sign, a space or a separator, as in "+5" or
    /// "1,000", is refused.
    /// </summary>
    private static int PositiveInt(string name, string text)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) || v <= 0)
        {
            // All digits and still no int: a whole number, only too big for the frame counter.
            if (text.Length > 0 && text.All(char.IsAsciiDigit) && text.TrimStart('0').Length > 0)
                throw new CommandLineException($"{name} can be at most {int.MaxValue}, got '{text}'");
            // Zero comes here and not to the "at most" message, because trimming the zeros of "0"
            // or "000" leaves nothing. So do "-5" and "1.5", which are not all digits.
            throw new CommandLineException($"{name} needs a whole number above 0, got '{text}'");
        }
        return v;
    }

    /// <summary>
    /// A year of game time. Frames are counted in 32 bits, which at 60 a second hold some 414 days; past
    /// that a run could never reach its end.
    /// </summary>
    public const double MaxSeconds = 365.0 * 24 * 3600;

    /// <summary>
    /// Takes digits with an optional decimal point, such as "0.5"; signs, exponents and a decimal
    /// comma are refused. Writing the test as !(v &gt; 0) also turns away NaN, which v &lt;= 0
    /// would let through.
    /// </summary>
    private static double PositiveNumber(string name, string text)
    {
        if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double v) || !(v > 0) || double.IsInfinity(v))
            throw new CommandLineException($"{name} needs a number of seconds above 0, got '{text}'");
        // The limit itself is allowed: 31536000 passes and 31536000.5 does not.
        if (v > MaxSeconds)
            throw new CommandLineException($"{name} can be at most {MaxSeconds.ToString(CultureInfo.InvariantCulture)} (a year), got '{text}'");
        return v;
    }

    // Ten years either way: the away stamp is whole seconds in 32 bits, which a bigger jump ahead would overflow.
    private const long MaxClockOffset = 10L * 365 * 24 * 3600;

    /// <summary>
    /// A leading sign is allowed and zero is accepted, so the range is -315360000 to 315360000
    /// inclusive.
    /// </summary>
    private static long Offset(string name, string text)
    {
        // Compared both ways rather than through Math.Abs, which overflows on long.MinValue.
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) || v < -MaxClockOffset || v > MaxClockOffset)
            throw new CommandLineException($"{name} needs a whole number of seconds, at most {MaxClockOffset} either way, got '{text}'");
        return v;
    }

    // Below this the axes and legend leave no room for the data; past the top Skia would be asked for gigabytes.
    private const int MinPlotSide = 200;
    private const int MaxPlotSide = 8192;

    /// <summary>
    /// The extension may be in any case, but something must stand before it: "out/a.PNG" passes,
    /// while "out/.png" has a file name of just four characters and is refused.
    /// </summary>
    private static string PlotPath(string value)
    {
        if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || Path.GetFileName(value).Length <= ".png".Length)
            throw new CommandLineException($"--plot writes a PNG: name a .png file, got '{value}'");
        return value;
    }

    /// <summary>
    /// Needs exactly two runs of digits around one x or X, with both sides inside the inclusive
    /// bounds: "800x600" gives (800, 600), while "800x" and "800x600x2" fail. Every failure gives
    /// the same message, built with the caller's example.
    /// </summary>
    private static (int, int) Size(string name, string text, int minSide, int maxSide, string example)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= minSide && w <= maxSide && h >= minSide && h <= maxSide)
        {
            return (w, h);
        }
        // The range is spelled out only when the minimum is above 1, so --plot-size adds ", each
        // side 200 to 8192" and --size adds nothing.
        string range = minSide > 1 ? $", each side {minSide} to {maxSide}" : "";
        throw new CommandLineException($"{name} needs WIDTHxHEIGHT in pixels, like {example}{range}, got '{text}'");
    }

    // Demo names become part of a content path, so only plain names are taken.
    private static string DemoName(string value)
    {
        // With no dots or slashes allowed, a name cannot lead out of the demos folder.
        // DemoScenes.SceneFor reads the first character, so an empty name must not get past here.
        if (value.Length == 0 || value.Length > 40 || !value.All(c => char.IsAsciiLetterOrDigit(c) || c == '-'))
            throw new CommandLineException($"--demo takes a plain name such as 'motion', not '{value}'");
        // SceneFor raises just the first letter, so "MOTION" becomes "motion" here and
        // "Demos/Motion" there.
        return value.ToLowerInvariant();
    }
}
