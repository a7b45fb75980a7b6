namespace Bellows;

internal sealed class ResourceCache
{
    private readonly World _world;
    private readonly Dictionary<(string, Type), object?> _cache = new();

    public ResourceCache(World world) => _world = world;

    public object? Load(string path, Type type)
    {
        path = Normalise(path);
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
