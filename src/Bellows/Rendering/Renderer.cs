using System.Numerics;

namespace Bellows.Rendering;

/// <summary>
/// Something the desktop draws: a mesh with one material per sub-mesh. <see cref="sharedMaterials"/>
/// are the authored (possibly shared) materials; the first read of <see cref="material"/> or
/// <see cref="materials"/> gives this renderer copies of its own, so changing them touches nothing else.
/// </summary>
public abstract class Renderer : Component
{
    [SerializeField] private bool _enabled = true;
    [SerializeField] private Material?[] _materials = [];

    // The copies this renderer made for itself, slot by slot; a slot whose material was replaced since is stale.
    private Material?[] _instances = [];

    // The arrays a change of slot count left behind, so a renderer that goes back and forth between two
    // counts (a kept copy put back to its template after its hits) allocates nothing.
    private Material?[] _spareMaterials = [];
    private Material?[] _spareInstances = [];

    private Bounds _worldBounds;
    private int _boundsTransformVersion = -1;
    private int _boundsSourceVersion = -1;
    private object? _boundsSource;

    internal int RegistrySlot = -1;
    internal RenderRegistry? Registry;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshRegistration();
        }
    }

    /// <summary>Enabled, on an active object, and inside the view of some enabled camera.</summary>
    public bool isVisible
    {
        get
        {
            if (Registry is not { } registry) return false;
            var b = bounds;
            for (int i = 0; i < registry.Cameras.Count; i++)
            {
                var cam = registry.Cameras[i];
                if ((cam.cullingMask & (1 << gameObject.layer)) != 0 && cam.IsVisible(b)) return true;
            }
            return false;
        }
    }

    // ---- materials ---------------------------------------------------------------------------

    public Material? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) _materials = new Material?[1];
            _materials[0] = value;
        }
    }

    public Material?[] sharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set => _materials = value is null ? [] : (Material?[])value.Clone();
    }

    /// <summary>The shared materials into a list the caller keeps, so a per-frame read allocates nothing.</summary>
    public void GetSharedMaterials(List<Material?> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        into.AddRange(_materials);
    }

    /// <summary>This renderer's own copy of its first material, made on first use.</summary>
    public Material material
    {
        get => InstanceAt(0);
        set
        {
            sharedMaterial = value;
            RememberInstance(0, value);
        }
    }

    /// <summary>This renderer's own copies of all its materials, made on first use.</summary>
    public Material[] materials
    {
        get
        {
            var result = new Material[_materials.Length];
            for (int i = 0; i < result.Length; i++) result[i] = InstanceAt(i);
            return result;
        }
        set
        {
            sharedMaterials = value;
            _instances = value is null ? [] : (Material?[])value.Clone();
        }
    }

    public int materialCount => _materials.Length;

    /// <summary>
    /// Sets <paramref name="count"/> slots to one material as this renderer's own (what assigning
    /// <see cref="materials"/> an array of it does), reusing the slots it has, so a change made every
    /// hit of a frame allocates nothing.
    /// </summary>
    public void SetAllMaterials(Material material, int count)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (_materials.Length != count) Resize(ref _materials, ref _spareMaterials, count);
        if (_instances.Length != count) Resize(ref _instances, ref _spareInstances, count);
        for (int i = 0; i < count; i++)
        {
            _materials[i] = material;
            _instances[i] = material;
        }
    }

    /// <summary>
    /// Puts back the shared materials of <paramref name="authored"/> (the template this renderer was copied
    /// from) and forgets every copy of its own, as a fresh copy of the template has them.
    /// </summary>
    internal void RestoreMaterials(Renderer authored)
    {
        var from = authored._materials;
        if (_materials.Length != from.Length) Resize(ref _materials, ref _spareMaterials, from.Length);
        from.AsSpan().CopyTo(_materials);
        Array.Clear(_instances);
    }

    private static void Resize(ref Material?[] slots, ref Material?[] spare, int count)
    {
        var previous = slots;
        slots = spare.Length == count ? spare : new Material?[count];
        spare = previous;
    }

    private Material InstanceAt(int slot)
    {
        if (_materials.Length <= slot) Array.Resize(ref _materials, slot + 1);
        var current = _materials[slot];
        if (current is not null && slot < _instances.Length && ReferenceEquals(_instances[slot], current)) return current;
        var copy = current is null ? Material.CreateDefault() : (Material)current.CloneAsset();
        _materials[slot] = copy;
        RememberInstance(slot, copy);
        return copy;
    }

    private void RememberInstance(int slot, Material? m)
    {
        if (_instances.Length <= slot) Array.Resize(ref _instances, Math.Max(slot + 1, _materials.Length));
        _instances[slot] = m;
    }

    /// <summary>The material a sub-mesh is drawn with, without making a copy.</summary>
    internal Material? MaterialForDraw(int slot) => slot < _materials.Length ? _materials[slot] : null;

    // ---- geometry ----------------------------------------------------------------------------

    /// <summary>The mesh the desktop draws for this renderer (its rest pose for a skinned one).</summary>
    internal abstract Mesh? RenderedMesh { get; }

    /// <summary>The box of what is drawn, in the object's own space.</summary>
    public virtual Bounds localBounds => RenderedMesh?.bounds ?? default;

    /// <summary>What the local box depends on, and its change counter, so the world box is cached.</summary>
    private protected virtual (object? source, int version) BoundsSource
        => RenderedMesh is { } m ? (m, m.Version) : (null, 0);

    /// <summary>The world-space box around what is drawn.</summary>
    public Bounds bounds
    {
        get
        {
            var t = transform;
            var (source, version) = BoundsSource;
            if (t.Version != _boundsTransformVersion || version != _boundsSourceVersion || !ReferenceEquals(source, _boundsSource))
            {
                _worldBounds = Transformed(localBounds, t.localToWorldMatrix);
                _boundsTransformVersion = t.Version;
                _boundsSourceVersion = version;
                _boundsSource = source;
            }
            return _worldBounds;
        }
    }

    /// <summary>The box around a box carried through a matrix (the usual absolute-value trick).</summary>
    internal static Bounds Transformed(Bounds local, Matrix4x4 m)
    {
        var c = Vector3.Transform(local.center, m);
        var e = local.extents;
        var x = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M12), MathF.Abs(m.M13)) * e.X;
        var y = new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23)) * e.Y;
        var z = new Vector3(MathF.Abs(m.M31), MathF.Abs(m.M32), MathF.Abs(m.M33)) * e.Z;
        return new Bounds(c, (x + y + z) * 2f);
    }

    // ---- registration ------------------------------------------------------------------------

    internal override void HierarchyActivated() => RefreshRegistration();

    internal override void HierarchyDeactivated() => Registry?.Remove(this);

    internal override void Destroyed() => Registry?.Remove(this);

    private void RefreshRegistration()
    {
        bool live = _enabled && IsAttached && !DestroyPending && !IsDestroyed && gameObject.activeInHierarchy;
        if (live)
        {
            if (Registry is null) RenderRegistry.ForCurrent()?.Add(this);
        }
        else
        {
            Registry?.Remove(this);
        }
    }
}
