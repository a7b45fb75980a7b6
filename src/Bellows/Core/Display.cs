namespace Bellows;

/// <summary>The size of the window (or the simulated screen) in pixels.</summary>
public static class Display
{
    public static int width => World.Current?.DisplayState.Width ?? 540;

    public static int height => World.Current?.DisplayState.Height ?? 960;

    public static float dpi => World.Current?.DisplayState.Dpi ?? 96f;
}
