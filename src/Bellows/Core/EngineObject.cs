namespace Bellows;

/// <summary>Base of game objects, components and assets.</summary>
public abstract class EngineObject
{
    private static int s_nextId;

    private string _name = "";

    /// <summary>
    /// The yes/no state of the object and of its component and behaviour layers, kept in one byte so that
    /// a behaviour's own fields start close to its header, where a pass over many of them reads it.
    /// </summary>
    [Flags]
    private protected enum StateBits : byte
    {
        Destroyed = 1,
        DestroyPending = 2,
        DestroyNotified = 4,
        Enabled = 8,
        Awoken = 16,
        Started = 32,
        EnabledCalled = 64,
        InStartQueue = 128,
    }

    private protected StateBits Bits;

    private protected bool HasBit(StateBits bit) => (Bits & bit) != 0;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private protected void SetBit(StateBits bit, bool on) => Bits = on ? Bits | bit : Bits & ~bit;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_nextId);
    }

    public virtual string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public int InstanceId { get; }

    /// <summary>True once the object has been torn down; a pending destroy does not count until the end of the frame.</summary>
    public bool IsDestroyed { get => HasBit(StateBits.Destroyed); internal set => SetBit(StateBits.Destroyed, value); }

    /// <summary>The null test of the engine: false for a missing or destroyed object.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public static T Instantiate<T>(T original) where T : EngineObject => Cloner.Instantiate(original, null, false, null, null);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject
        => Cloner.Instantiate(original, parent, worldPositionStays, null, null);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
        => Cloner.Instantiate(original, parent, false, position, rotation);

    /// <summary>Destroys at the end of the frame (or after <paramref name="delay"/> seconds); a second call is a no-op.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!IsAlive(obj)) return;
        var world = World.Current;
        if (world is null) { DestroyImmediate(obj); return; }
        world.Destroyer.Schedule(obj, delay);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!IsAlive(obj)) return;
        obj.TearDown();
    }

    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        var go = obj switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (go is null || go.IsDestroyed) return;
        World.Require().Scenes.MoveToPersistent(go.transform.root.gameObject);
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.Current?.Scenes.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        World.Current?.Scenes.FindObjectsOfType(list, includeInactive);
        return list;
    }

    /// <summary>Called by the destroyer; subclasses release what they own.</summary>
    internal virtual void TearDown() => IsDestroyed = true;

    /// <summary>Marks the object as doomed so that it stops receiving engine calls at once.</summary>
    internal virtual void MarkForDestroy() { }

    public override string ToString() => $"{name} ({GetType().Name})";
}
