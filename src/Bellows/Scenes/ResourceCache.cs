using Bellows.Content;

namespace Bellows;

internal sealed class ResourceCache
{
    private readonly World _world;
    private readonly Dictionary<(string, Type), object?> _cache = new();

    public ResourceCache(World world) => _world = world;

    public object? Load(string path, Type type)
    {
        path = Normalise(path);
        if (type == typeof(TextAsset)) return LoadText(path);
        if (_cache.TryGetValue((path, type), out var cached) && (cached is not EngineObject eo || !eo.IsDestroyed)) return cached;
        object? loaded = null;
        var content = _world.Content;
        if (content is not null)
        {
            try
            {
                loaded = content.LoadResource(path, type);
            }
            catch (ContentException e)
            {
                _world.ReportContentError(e.Message);
                loaded = null;
            }
        }
        if (loaded is not null && !type.IsInstanceOfType(loaded)) loaded = null;
        _cache[(path, type)] = loaded;
        return loaded;
    }

    /// <summary>
    /// Text resources come from the content first, then from the writable folder under the save folder.
    /// Neither a miss nor a writable file is kept: the program writes those files while it runs, and
    /// the next look-up must see what is on disk now.
    /// </summary>
    private TextAsset? LoadText(string path)
    {
        var content = _world.Content;
        if (content is not null)
        {
            try
            {
                if (content.LoadResource(path, typeof(TextAsset)) is TextAsset shipped) return shipped;
            }
            catch (ContentException e)
            {
                _world.ReportContentError(e.Message);
            }
        }
        var file = WritableFile(path);
        if (file is null || !File.Exists(file)) return null;
        try
        {
            return new TextAsset(File.ReadAllText(file)) { name = ContentJson.LastSegment(path), ResourcePath = path };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{file}: the file cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Where a text resource at <paramref name="path"/> lives in the writable folder, or null when there is none.</summary>
    public string? WritableFile(string path)
    {
        var root = _world.ApplicationState.PersistentDataPath;
        if (string.IsNullOrEmpty(root) || ContentJson.NormalisePath(path) is not { } normalised) return null;
        foreach (var segment in normalised.Split('/'))
        {
            if (!Storage.SafeFileName.IsSafe(segment)) return null;
        }
        return Path.Combine(root, normalised + JsonContentProvider.TextFileExtension);
    }

    public IReadOnlyList<object> LoadAll(string folder, Type type)
    {
        var content = _world.Content;
        if (content is null) return [];
        try
        {
            return content.LoadAllResources(Normalise(folder), type);
        }
        catch (ContentException e)
        {
            _world.ReportContentError(e.Message);
            return [];
        }
    }

    public void Clear() => _cache.Clear();

    private static string Normalise(string path) => path.Replace('\\', '/').Trim('/');
}
