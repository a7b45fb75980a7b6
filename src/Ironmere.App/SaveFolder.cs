namespace Ironmere.App;

/// <summary>
/// Where a player's saves live when --save-dir does not say: the data folder each platform's users
/// expect (Linux: $XDG_DATA_HOME or ~/.local/share; Windows: %APPDATA%; macOS: ~/Library/Application
/// Support), in a folder named after the game. Saves in the folder earlier builds used stay where they
/// are and are used from there, so no player loses progress and no file of theirs is moved.
/// </summary>
public static class SaveFolder
{
    public const string FolderName = "Ironmere";

    /// <summary>The file whose presence means a folder holds a player's progress.</summary>
    public const string SaveFile = "saves.db";

    public enum Platform
    {
        Linux,
        Windows,
        MacOS,
    }

    public static Platform Current =>
        OperatingSystem.IsWindows() ? Platform.Windows : OperatingSystem.IsMacOS() ? Platform.MacOS : Platform.Linux;

    /// <summary>The default save folder on this machine for this user.</summary>
    public static string Default => Choose(Preferred(Current, Environment.GetEnvironmentVariable, Home, RoamingAppData), Legacy, HoldsSave);

    /// <summary>The folder the platform's convention gives.</summary>
    public static string Preferred(Platform platform, Func<string, string?> env, string home, string roamingAppData)
    {
        string dataHome = platform switch
        {
            Platform.Windows => roamingAppData,
            Platform.MacOS => Path.Combine(home, "Library", "Application Support"),
            // A relative XDG_DATA_HOME is to be ignored, as the base directory convention says.
            _ => env("XDG_DATA_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share"),
        };
        return Path.Combine(dataHome, FolderName);
    }

    /// <summary>
    /// The folder to use: the preferred one, unless only the folder of earlier builds holds a save, which is
    /// then kept in use where it is.
    /// </summary>
    public static string Choose(string preferred, string legacy, Func<string, bool> holdsSave)
    {
        if (PathsEqual(preferred, legacy)) return preferred;
        return holdsSave(legacy) && !holdsSave(preferred) ? legacy : preferred;
    }

    /// <summary>The default of earlier builds: the local application data folder as .NET names it, which on Windows is %LOCALAPPDATA%.</summary>
    public static string Legacy => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), FolderName);

    private static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);

    private static string RoamingAppData => Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);

    private static bool HoldsSave(string folder) => File.Exists(Path.Combine(folder, SaveFile));

    private static bool PathsEqual(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(a), Path.TrimEndingDirectorySeparator(b), OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);
}
