namespace Bellows.Rendering;

/// <summary>
/// The enabled renderers, cameras and lights of one world, kept up to date as they are enabled and
/// disabled, so drawing never walks the scene graph.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<Renderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();

    public static RenderRegistry For(World world) => world.GetService(static _ => new RenderRegistry());

    internal static RenderRegistry? ForCurrent() => World.Current is { } w ? For(w) : null;

    /// <summary>In no particular order: removal swaps the last entry into the hole.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>In the order they were enabled; the first tagged "MainCamera" is the main one.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Light> Lights => _lights;

    public Color AmbientLight { get; set; } = new(0.42f, 0.44f, 0.5f);

    /// <summary>Bumped whenever a renderer, camera or light joins or leaves.</summary>
    public int Version { get; private set; }

    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
            {
                if (_cameras[i].CompareTag("MainCamera")) return _cameras[i];
            }
            return null;
        }
    }

    /// <summary>The first enabled directional light: the one the desktop shades with.</summary>
    public Light? MainLight
    {
        get
        {
            for (int i = 0; i < _lights.Count; i++)
            {
                if (_lights[i].type == LightType.Directional) return _lights[i];
            }
            return null;
        }
    }

    internal void Add(Renderer r)
    {
        if (r.RegistrySlot >= 0) return;
        r.RegistrySlot = _renderers.Count;
        r.Registry = this;
        _renderers.Add(r);
        Version++;
    }

    internal void Remove(Renderer r)
    {
        int slot = r.RegistrySlot;
        if (slot < 0 || slot >= _renderers.Count || _renderers[slot] != r) return;
        int last = _renderers.Count - 1;
        var moved = _renderers[last];
        _renderers[slot] = moved;
        moved.RegistrySlot = slot;
        _renderers.RemoveAt(last);
        r.RegistrySlot = -1;
        r.Registry = null;
        Version++;
    }

    internal void Add(Camera c)
    {
        if (_cameras.Contains(c)) return;
        _cameras.Add(c);
        Version++;
    }

    internal void Remove(Camera c)
    {
        if (_cameras.Remove(c)) Version++;
    }

    internal void Add(Light l)
    {
        if (_lights.Contains(l)) return;
        _lights.Add(l);
        Version++;
    }

    internal void Remove(Light l)
    {
        if (_lights.Remove(l)) Version++;
    }
}
