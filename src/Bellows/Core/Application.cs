namespace Bellows;

/// <summary>Facts about the running program, and its pause, focus and quit notices.</summary>
public static class Application
{
    private static World W => World.Require();

    public static bool isQuitting => World.Current?.ApplicationState.IsQuitting ?? false;

    public static bool isPlaying => World.Current is not null;

    public static bool isFocused => World.Current?.ApplicationState.IsFocused ?? true;

    public static bool isPaused => World.Current?.ApplicationState.IsPaused ?? false;

    public static int targetFrameRate
    {
        get => W.ApplicationState.TargetFrameRate;
        set => W.ApplicationState.TargetFrameRate = value;
    }

    /// <summary>The read-only content folder.</summary>
    public static string dataPath => W.ApplicationState.DataPath;

    /// <summary>The folder where saved values live.</summary>
    public static string persistentDataPath => W.ApplicationState.PersistentDataPath;

    public static NetworkReachability internetReachability => W.ApplicationState.Reachability;

    public static string version => W.ApplicationState.Version;

    public static string platform => W.ApplicationState.Platform;

    public static event Action? quitting
    {
        add => W.ApplicationState.Quitting += value;
        remove { if (World.Current is { } w) w.ApplicationState.Quitting -= value; }
    }

    public static event Action<bool>? focusChanged
    {
        add => W.ApplicationState.FocusChanged += value;
        remove { if (World.Current is { } w) w.ApplicationState.FocusChanged -= value; }
    }

    /// <summary>Asks the host to end the program after this frame.</summary>
    public static void Quit() => W.ApplicationState.QuitRequested = true;
}
