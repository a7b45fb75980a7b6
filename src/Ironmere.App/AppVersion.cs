using System.Reflection;

namespace Ironmere.App;

/// <summary>
/// The game's version and the commit it was built from, both read from the build's informational version
/// ("0.1.0+&lt;commit&gt;"): the version is set once in Directory.Build.props, the commit is added by the SDK
/// from the git checkout it builds in (none when built outside one).
/// </summary>
public static class AppVersion
{
    /// <summary>How much of the commit id is shown: enough to find it, short enough for a title bar's neighbour.</summary>
    public const int CommitLength = 12;

    private static readonly (string Version, string? Commit) s_parts = Split(
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0");

    /// <summary>The version, as "0.1.0".</summary>
    public static string Version => s_parts.Version;

    /// <summary>The commit the build came from, shortened, or null.</summary>
    public static string? Commit => s_parts.Commit;

    /// <summary>What --version prints.</summary>
    public static string Line => Commit is null ? $"{GameRun.Title} {Version}" : $"{GameRun.Title} {Version} (commit {Commit})";

    /// <summary>The version and the shortened commit of an informational version; build metadata that is no commit id is dropped.</summary>
    public static (string Version, string? Commit) Split(string informational)
    {
        int plus = informational.IndexOf('+');
        if (plus < 0) return (informational, null);
        string version = informational[..plus];
        string meta = informational[(plus + 1)..];
        bool isCommit = meta.Length >= 7 && meta.All(char.IsAsciiHexDigit);
        return (version, isCommit ? meta[..Math.Min(CommitLength, meta.Length)].ToLowerInvariant() : null);
    }
}
