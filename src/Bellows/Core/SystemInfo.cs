/*
 * Answers queries about the machine from the running world's application state or the platform's
 * Environment, with fixed fallbacks (8192 megabytes, "desktop") when no world runs.
 */
namespace Bellows;

public static class SystemInfo
{
    /// <summary>Memory of the machine in megabytes.</summary>
    public static int systemMemorySize => World.Current?.ApplicationState.SystemMemoryMegabytes ?? 8192;

    public static string deviceModel => Environment.MachineName;

    public static string operatingSystem => Environment.OSVersion.VersionString;

    public static string deviceUniqueIdentifier => World.Current?.ApplicationState.PersistentDataPath.GetHashCode().ToString("x8", System.Globalization.CultureInfo.InvariantCulture) ?? "desktop";
}
