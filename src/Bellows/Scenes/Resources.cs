namespace Bellows;

/// <summary>Templates and assets by resource path (no extension), cached per world.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => World.Require().ResourceCache.Load(path, typeof(T)) as T;

    public static object? Load(string path, Type type) => World.Require().ResourceCache.Load(path, type);

    public static T[] LoadAll<T>(string folder) where T : class
        => World.Require().ResourceCache.LoadAll(folder, typeof(T)).OfType<T>().ToArray();

    /// <summary>
    /// The file a text resource at <paramref name="path"/> is read from in the writable folder (the save
    /// folder), or null when the path cannot name one there. Text resources written there are found by
    /// the next <see cref="Load{T}"/> of a <see cref="TextAsset"/>.
    /// </summary>
    public static string? WritableTextFile(string path) => World.Require().ResourceCache.WritableFile(path);

    /// <summary>Drops cached assets that nothing should hold any more (tests use this between runs).</summary>
    public static void UnloadUnusedAssets() => World.Current?.ResourceCache.Clear();
}
