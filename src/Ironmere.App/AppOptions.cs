namespace Ironmere.App;

/// <summary>What the command line asked for.</summary>
public sealed class AppOptions
{
    public const int ScreenshotFrames = 120;

    public bool Help { get; set; }

    /// <summary>Print the version and the commit it was built from, and exit.</summary>
    public bool ShowVersion { get; set; }

    public int? Frames { get; set; }

    public double? Seconds { get; set; }

    public string? ScreenshotPath { get; set; }

    public int Width { get; set; } = Bellows.Desktop.DesktopOptions.DefaultWidth;

    public int Height { get; set; } = Bellows.Desktop.DesktopOptions.DefaultHeight;

    public string? SaveDir { get; set; }

    /// <summary>The content folder to run instead of the one beside the executable, or null.</summary>
    public string? ContentDir { get; set; }

    public bool Headless { get; set; }

    public string? Scene { get; set; }

    /// <summary>A screen of the game to open once it is up (a capture aid), or null.</summary>
    public string? Screen { get; set; }

    /// <summary>A showcase scene under content/Scenes/Demos, by its lower-case name.</summary>
    public string? Demo { get; set; }

    public string? ReportPath { get; set; }

    /// <summary>A PNG to draw the run's balance and earnings over simulated time into, or null.</summary>
    public string? PlotPath { get; set; }

    public int PlotWidth { get; set; } = Economy.RunPlot.DefaultWidth;

    public int PlotHeight { get; set; } = Economy.RunPlot.DefaultHeight;

    /// <summary>Whether --plot-size was given (it needs --plot).</summary>
    public bool PlotSizeGiven { get; set; }

    /// <summary>A scripted player presses the buy and upgrade buttons.</summary>
    public bool Autoplay { get; set; }

    /// <summary>The game's log lines go to the console as well as to the run's log file.</summary>
    public bool Verbose { get; set; }

    /// <summary>Seconds added to the wall clock the away earnings are measured by (a developer aid), or null.</summary>
    public long? ClockOffset { get; set; }

    /// <summary>The frame limit the run uses: a screenshot alone still ends the run.</summary>
    public int EffectiveFrames => Frames ?? (ScreenshotPath is not null && Seconds is null ? ScreenshotFrames : 0);
}
