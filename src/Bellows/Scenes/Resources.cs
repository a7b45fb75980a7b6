namespace Bellows;

/// <summary>Templates and assets by resource path (no extension), cached per world.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => World.Require().ResourceCache.Load(path, typeof(T)) as T;

    public static object? Load(string path, Type type) => World.Require().ResourceCache.Load(path, type);

    public static T[] LoadAll<T>(string folder) where T : class
        => World.Require().ResourceCache.LoadAll(folder, typeof(T)).OfType<T>().ToArray();

    /// <summary>Drops cached assets that nothing should hold any more (tests use this between runs).</summary>
    public static void UnloadUnusedAssets() => World.Current?.ResourceCache.Clear();
}
