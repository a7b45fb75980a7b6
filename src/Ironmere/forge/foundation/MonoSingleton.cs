using Bellows;

namespace VexaCore.Utils;

/// <summary>
/// One scene component per type, reached through <see cref="Instance"/>: the placed one when the scenes
/// hold it, else a new object made for it. Its object survives scene loads and <see cref="Init"/> runs
/// once per type and run.
/// </summary>
public abstract class MonoSingleton<T> : Behaviour where T : MonoSingleton<T>
{
    private static readonly PerWorld<T?> s_instance = new();
    private static readonly PerWorld<bool> s_isInitialized = new();

    // Each world has its own instance: a new world (a new run, a new test) finds or makes its own.

    /// <summary>True when <see cref="Instance"/> made this component rather than finding it.</summary>
    public bool isTemporaryInstance { get; private set; }

    public static bool Exist => IsAlive(s_instance.Value);

    public static T? Instance
    {
        get
        {
            if (IsAlive(s_instance.Value)) return s_instance.Value;
            // Nothing new is made while the world quits: its objects are going.
            if (Application.isQuitting) return null;

            var found = FindPlaced();
            if (found is not null) s_instance.Value = found;
            else if (!TryCreate()) return null;

            if (!s_isInitialized.Value) Initialize(s_instance.Value!);
            return s_instance.Value;
        }
    }

    /// <summary>Set-up of the singleton, run once when its first instance is registered.</summary>
    protected abstract void Init();

    /// <summary>Subclasses that override this must call it first and stop when the component was destroyed.</summary>
    protected override void Awake()
    {
        if (!IsAlive(s_instance.Value)) s_instance.Value = (T)this;
        else if (!ReferenceEquals(s_instance.Value, this))
        {
            DestroyImmediate(this);
            return;
        }
        if (!s_isInitialized.Value) Initialize(s_instance.Value);
    }

    private static void Initialize(T instance)
    {
        // The flag goes first: marking the object can wake a placed instance whose own Awake checks it.
        s_isInitialized.Value = true;
        if (World.Current is not null) DontDestroyOnLoad(instance.gameObject);
        instance.Init();
    }

    /// <summary>
    /// A placed, enabled component whose object is switched on. During a scene load the objects are
    /// not awake yet, so the look-up goes by the authored switches rather than the live state; a
    /// manager asking for another one from its set-up then finds the one in the scene.
    /// </summary>
    private static T? FindPlaced()
    {
        foreach (var candidate in FindObjectsOfType<T>(includeInactive: true))
        {
            if (candidate.enabled && IsSwitchedOn(candidate.transform)) return candidate;
        }
        return null;
    }

    private static bool IsSwitchedOn(Transform? t)
    {
        for (; t is not null; t = t.parent)
        {
            if (!t.gameObject.activeSelf) return false;
        }
        return true;
    }

    private static bool TryCreate()
    {
        if (typeof(T).IsAbstract || World.Current is null) return false;
        var go = new GameObject(typeof(T).FullName ?? typeof(T).Name);
        // Registered before it wakes, so Init already sees how it came to be.
        go.SetActive(false);
        var created = go.AddComponent<T>();
        created.isTemporaryInstance = true;
        s_instance.Value = created;
        go.SetActive(true);
        return true;
    }
}
