namespace Bellows;

/// <summary>A piece of an object. Only behaviours receive lifecycle calls.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform transform => gameObject.transform;

    public override string name
    {
        get => _gameObject?.name ?? base.name;
        set { if (_gameObject is not null) _gameObject.name = value; else base.name = value; }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    internal bool DestroyPending { get => HasBit(StateBits.DestroyPending); set => SetBit(StateBits.DestroyPending, value); }

    internal void Attach(GameObject go) => _gameObject = go;

    internal bool IsAttached => _gameObject is not null;

    public bool CompareTag(string value) => gameObject.CompareTag(value);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
        => gameObject.TryGetComponent(out component);

    public Component? GetComponent(Type type) => gameObject.GetComponent(type);

    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);

    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => gameObject.SendMessage(methodName, value, options);

    internal override void MarkForDestroy() => DestroyPending = true;

    internal override void TearDown()
    {
        if (IsDestroyed) return;
        if (this is Transform)
        {
            Log.Error($"The transform of '{_gameObject?.GetPath()}' cannot be destroyed on its own; destroy the object instead.", this);
            return;
        }
        DestroyPending = true;
        // Destroyed from a teardown hook of its own object: that teardown tells it and drops it, and
        // taking it out of the list now would make the object's pass skip a neighbour.
        if (_gameObject is { TearingDown: true }) return;
        NotifyDestroyedOnce();
        _gameObject?.RemoveComponentOnTearDown(this);
        IsDestroyed = true;
    }

    private bool DestroyNotified { get => HasBit(StateBits.DestroyNotified); set => SetBit(StateBits.DestroyNotified, value); }

    /// <summary>Runs <see cref="Destroyed"/> at most once, however a hook re-enters the teardown.</summary>
    internal void NotifyDestroyedOnce()
    {
        if (DestroyNotified) return;
        DestroyNotified = true;
        Destroyed();
    }

    /// <summary>Called when the owning object enters or leaves the live hierarchy.</summary>
    internal virtual void HierarchyActivated() { }

    internal virtual void HierarchyDeactivated() { }

    /// <summary>Called once when the owner is torn down or the component removed.</summary>
    internal virtual void Destroyed() { }

    /// <summary>Lets components react to being copied by Instantiate after all fields are remapped.</summary>
    internal virtual void AfterClone() { }
}
