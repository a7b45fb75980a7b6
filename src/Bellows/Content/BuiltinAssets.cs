namespace Bellows.Content;

/// <summary>Engine-made assets reached by paths under "Builtin/" (primitive meshes, the default material).</summary>
public static class BuiltinAssets
{
    public const string Prefix = "Builtin/";

    private static readonly Dictionary<string, Func<Asset>> s_factories = new(StringComparer.Ordinal);
    private static readonly object s_gate = new();

    public static void Register(string path, Func<Asset> factory)
    {
        lock (s_gate) s_factories[path] = factory;
    }

    /// <summary>A fresh asset for a builtin path, or null when nothing is registered there.</summary>
    public static Asset? Create(string path)
    {
        Func<Asset>? factory;
        lock (s_gate) s_factories.TryGetValue(path, out factory);
        return factory?.Invoke();
    }

    /// <summary>The registered paths under a folder, for loading a whole builtin folder.</summary>
    internal static IReadOnlyList<string> PathsUnder(string folder)
    {
        var prefix = folder.TrimEnd('/') + "/";
        lock (s_gate) return s_factories.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();
    }

    public static bool IsBuiltin(string path) => path.StartsWith(Prefix, StringComparison.Ordinal);
}
