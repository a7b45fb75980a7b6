namespace Bellows.Rendering;

/// <summary>
/// The enabled renderers, cameras and lights of one world, kept up to date as they are enabled and
/// disabled, so drawing never walks the scene graph.
/// </summary>
public sealed class RenderRegistry
{
    private readonly SlotList<Renderer, RendererSlot> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<ParticleSystem> _particleSystems = new();
    private readonly List<MeshDrawCommand> _queued = new();
    private World? _world;

    public static RenderRegistry For(World world) => world.GetService(static w =>
    {
        var registry = new RenderRegistry { _world = w };
        // Meshes queued for a frame are drawn in its render and forgotten when the next frame begins.
        w.AddSystem(FramePhase.EarlyUpdate, registry._queued.Clear);
        // Particles move after the late updates, so they are born where their emitters ended the frame.
        w.AddSystem(FramePhase.PreRender, registry.SimulateParticles);
        return registry;
    });

    internal static RenderRegistry? ForCurrent() => World.Current is { } w ? For(w) : null;

    /// <summary>In no particular order: removal swaps the last entry into the hole.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers.Items;

    /// <summary>In the order they were enabled; the first tagged "MainCamera" is the main one.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>Particle systems on active objects, in no particular order.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems;

    /// <summary>What <see cref="Graphics.DrawMesh(Mesh, System.Numerics.Matrix4x4, Material, int, Camera?, int)"/> queued this frame.</summary>
    public IReadOnlyList<MeshDrawCommand> QueuedMeshes => _queued;

    /// <summary>The render target reads go to (<see cref="RenderTexture.active"/>); null is the screen.</summary>
    public RenderTexture? ActiveRenderTexture { get; set; }

    /// <summary>Installed by a backend that draws; null when headless.</summary>
    public IPixelReader? PixelReader { get; set; }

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

    private struct RendererSlot : ISlotField<Renderer>
    {
        public static ref int Of(Renderer r) => ref r.RegistrySlot;
    }

    internal void Add(Renderer r)
    {
        if (!_renderers.Add(r)) return;
        r.Registry = this;
        Version++;
    }

    internal void Remove(Renderer r)
    {
        if (!_renderers.Remove(r)) return;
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

    internal void Queue(in MeshDrawCommand command) => _queued.Add(command);

    internal void Add(ParticleSystem p)
    {
        if (_particleSystems.Contains(p)) return;
        _particleSystems.Add(p);
        Version++;
    }

    internal void Remove(ParticleSystem p)
    {
        int i = _particleSystems.IndexOf(p);
        if (i < 0) return;
        _particleSystems[i] = _particleSystems[^1];
        _particleSystems.RemoveAt(_particleSystems.Count - 1);
        Version++;
    }

    private void SimulateParticles()
    {
        if (_world is null) return;
        float dt = _world.Time.deltaTime;
        var list = _particleSystems;
        for (int i = 0; i < list.Count; i++) list[i].Simulate(dt);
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
