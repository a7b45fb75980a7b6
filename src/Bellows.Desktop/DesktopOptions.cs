namespace Bellows.Desktop;

/// <summary>How a host runs a world: window, limits and where the last frame goes.</summary>
public sealed class DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int DefaultTargetFps = 60;
    public const string DefaultTitle = "Bellows";

    public int Width { get; set; } = DefaultWidth;

    public int Height { get; set; } = DefaultHeight;

    /// <summary>The window's title; messages about the window name the program by it too.</summary>
    public string Title { get; set; } = DefaultTitle;

    /// <summary>Shown after the title in the window's title bar ("Title 1.2.0"), or null for the title alone.</summary>
    public string? Version { get; set; }

    /// <summary>The text of the window's title bar.</summary>
    public string WindowTitle => string.IsNullOrEmpty(Version) ? Title : $"{Title} {Version}";

    /// <summary>PNG files of the window's icon, one per size; the system picks the size it shows. None: the system's default.</summary>
    public IReadOnlyList<string> IconFiles { get; set; } = [];

    /// <summary>Stop after this many frames; 0 runs until the window closes or the game quits.</summary>
    public int FrameLimit { get; set; }

    /// <summary>Stop after this many seconds (real ones in a window, simulated ones headless); 0 for no limit.</summary>
    public double SecondsLimit { get; set; }

    /// <summary>Where to save the last frame as an image, or null.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Frames per second when the game does not ask for a rate of its own.</summary>
    public int TargetFps { get; set; } = DefaultTargetFps;

    /// <summary>The content folder; the UI painter finds its fonts there.</summary>
    public string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    public bool Antialiasing { get; set; } = true;

    /// <summary>Whether Escape closes the window as the close button does; off, Escape is a key like any other.</summary>
    public bool EscapeQuits { get; set; } = true;
}
