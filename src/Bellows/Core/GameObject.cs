/*
 * Holds one node of the scene tree, with its component list, activation state and teardown. The
 * parent-child links live in the transform, so work on a subtree recurses through
 * _transform.ChildList. Activation flows downwards: SetActive stores the object's own flag,
 * RefreshActive combines it with the parent's state and the owning scene, and components are told
 * only when the combined result changes. Components other than transforms enter through
 * AddExisting, whether built here or handed in. Teardown runs in ordered stages, each over the
 * whole subtree, so that hooks run before anything is detached or flagged destroyed.
 */
using System.Text;

namespace Bellows;

/// <summary>An object in a scene: a transform, a list of components, a name, a tag and a layer.</summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    /// <summary>
    /// The transform sits in slot 0: the constructor adds it first and ReplaceTransform writes to
    /// that index, so nothing may be inserted ahead of it.
    /// </summary>
    private readonly List<Component> _components = new(4);
    private Transform _transform;
    private bool _activeSelf = true;
    /// <summary>
    /// Cached combination of the own flag, the parent's state and scene membership. It begins
    /// false, so a new object is inactive despite _activeSelf being true until RefreshActive runs
    /// with OwnerScene set.
    /// </summary>
    private bool _activeInHierarchy;
    internal Scene? OwnerScene;
    internal bool DestroyPending;

    public GameObject() : this("GameObject") { }

    /// <summary>Creates a live object in the active scene (or a detached one when no engine runs).</summary>
    public GameObject(string name, params Type[] components) : this(name, World.Current?.Scenes.ActiveScene, components) { }

    /// <summary>
    /// The first Transform type in the list becomes the transform and the loop skips the others.
    /// Components are added without activation and the scene comes last, so none is activated
    /// before the full set is attached.
    /// </summary>
    private GameObject(string name, Scene? scene, Type[] components)
    {
        this.name = name;
        _transform = components.Any(t => typeof(Transform).IsAssignableFrom(t))
            ? (Transform)ComponentReserve.Make(components.First(t => typeof(Transform).IsAssignableFrom(t)))
            : ComponentReserve.Make<Transform>();
        _transform.Attach(this);
        _components.Add(_transform);
        foreach (var type in components)
        {
            if (typeof(Transform).IsAssignableFrom(type)) continue;
            AddComponentCore(type, activate: false);
        }
        if (scene is not null) scene.AddRoot(this);
    }

    /// <summary>An object outside every scene: the loader builds templates and scenes this way before they go live.</summary>
    internal static GameObject CreateDetached(string name, bool rectTransform = false)
        => new(name, null, rectTransform ? [RectTransformType ?? typeof(Transform)] : []);

    /// <summary>Set by the UI module so the loader can ask for a rect transform without knowing its type.</summary>
    internal static Type? RectTransformType { get; set; }

    public Transform transform => _transform;

    public string tag { get; set; } = Untagged;

    public int layer { get; set; }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy => _activeInHierarchy;

    /// <summary>
    /// Gives Scene.None instead of null for a template or a torn-down object, so callers need no
    /// null check.
    /// </summary>
    public Scene scene => OwnerScene ?? Scene.None;

    /// <summary>Templates and objects under construction have no scene and receive no lifecycle calls.</summary>
    public bool IsTemplate => OwnerScene is null;

    public bool CompareTag(string value) => string.Equals(tag, value, StringComparison.Ordinal);

    /// <summary>
    /// A root counts as having an active parent. Under an inactive parent only the flag is stored:
    /// RefreshActive computes false, finds no change and stops, and the flag takes effect when the
    /// parent is activated later.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        var parent = _transform.parent;
        RefreshActive(parent is null || parent.gameObject._activeInHierarchy);
    }

    /// <summary>
    /// An unchanged result ends the walk, because the descendants depend on this object only
    /// through that result. For example, when a parent wakes, a child with activeSelf false stays
    /// at false and its own children are not visited.
    /// </summary>
    internal void RefreshActive(bool parentActive)
    {
        bool now = OwnerScene is not null && _activeSelf && parentActive && !IsDestroyed;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (now)
        {
            // The flag is tested on each turn because a waking component may call
            // SetActive(false); the nested RefreshActive then deactivates the components, and this
            // loop must not go on waking the rest.
            for (int i = 0; i < _components.Count && _activeInHierarchy; i++)
            {
                var component = _components[i];
                component.HierarchyActivated();
                // A component that destroyed itself on waking has left the list; its successor now sits at i.
                if (i < _components.Count && !ReferenceEquals(_components[i], component)) i--;
            }
        }
        else
        {
            for (int i = 0; i < _components.Count; i++) _components[i].HierarchyDeactivated();
        }
        var children = _transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            // Passes the field rather than the local result, so a state change made by a hook
            // during this walk reaches the remaining children instead of a stale value.
            children[i].gameObject.RefreshActive(_activeInHierarchy);
        }
    }

    // ---- components --------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>
    /// A transform request never adds a second transform. An exact type match returns the present
    /// one; any other Transform type, base or derived, replaces it and carries its state over.
    /// Abstract and non-component types throw.
    /// </summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
        {
            if (_transform.GetType() == type) return _transform;
            ReplaceTransform((Transform)ComponentReserve.Make(type));
            return _transform;
        }
        return AddComponentCore(type, activate: true);
    }

    private Component AddComponentCore(Type type, bool activate)
    {
        var component = ComponentReserve.Make(type);
        AddExisting(component, activate);
        return component;
    }

    /// <summary>Adds an already-built component (the loader and Instantiate fill fields before activation).</summary>
    internal void AddExisting(Component component, bool activate)
    {
        if (component is Transform t)
        {
            ReplaceTransform(t);
            return;
        }
        // Attached and listed before activation, so that code run by HierarchyActivated can
        // already find the component through GetComponent. On an inactive object the call is left
        // to a later RefreshActive.
        component.Attach(this);
        _components.Add(component);
        if (activate && _activeInHierarchy) component.HierarchyActivated();
    }

    /// <summary>
    /// The replacement is attached and given the old state before it takes slot 0 and the
    /// _transform field, and TookOver runs only once the swap is complete. The old transform is
    /// flagged destroyed without a TearDown, so references kept to it fail IsAlive.
    /// </summary>
    private void ReplaceTransform(Transform replacement)
    {
        var old = _transform;
        replacement.Attach(this);
        old.MoveStateTo(replacement);
        _components[0] = replacement;
        _transform = replacement;
        old.IsDestroyed = true;
        replacement.TookOver();
    }

    /// <summary>
    /// Removal shifts later components down by one, which is why the waking loop in RefreshActive
    /// checks its slot again after each call.
    /// </summary>
    internal void RemoveComponentOnTearDown(Component component) => _components.Remove(component);

    /// <summary>
    /// The live list, not a copy: changes made while someone iterates over it are seen at once.
    /// </summary>
    internal List<Component> ComponentList => _components;

    /// <summary>
    /// Returns the first match in list order, or null. T may be an interface. Components only
    /// marked for destruction are still found; those flagged destroyed are not.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed) return _components[i];
        }
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>
    /// Appends to the list without clearing it, which lets CollectInChildren gather a whole subtree
    /// into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
        }
    }

    /// <summary>
    /// Depth first, with the object itself before its children. An inactive object ends the search
    /// of its whole branch unless includeInactive is set; templates are exempt, since without a
    /// scene they are never active.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = _transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsTemplate) return;
        GetComponents(list);
        var children = _transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = _transform; t is not null; t = t.parent)
        {
            var go = t.gameObject;
            // Skips the inactive object but keeps climbing, because an ancestor of an inactive
            // object may be active and hold the match.
            if (!includeInactive && !go._activeInHierarchy && !go.IsTemplate) continue;
            var found = go.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    // ---- messages ----------------------------------------------------------------------------

    /// <summary>Calls the named method on every behaviour of this object that has one.</summary>
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        bool received = false;
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is not Behaviour b || b.IsDestroyed) continue;
            // Counts as received only if the lookup succeeds and reports a call. Only destroyed
            // behaviours are skipped here, with no test of the active state.
            if (MethodCache.TryCall(b, methodName, value, out bool called) && called) received = true;
        }
        if (!received && options == SendMessageOptions.RequireReceiver)
        {
            Log.Error($"SendMessage {methodName} has no receiver on '{GetPath()}'.", this);
        }
    }

    /// <summary>SendMessage on this object and every descendant.</summary>
    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
    {
        SendMessage(methodName, value, SendMessageOptions.DontRequireReceiver);
        var children = _transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.BroadcastMessage(methodName, value, options);
    }

    // ---- look-ups ----------------------------------------------------------------------------

    /// <summary>Finds an active object by name, or by a path of names separated by '/'.</summary>
    public static GameObject? Find(string nameOrPath) => World.Current?.Scenes.Find(nameOrPath);

    public static GameObject? FindWithTag(string tag) => World.Current?.Scenes.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => World.Current?.Scenes.FindAllWithTag(tag) ?? [];

    /// <summary>The names from the root down, for messages.</summary>
    public string GetPath()
    {
        var sb = new StringBuilder();
        AppendPath(_transform, sb);
        return sb.ToString();
    }

    /// <summary>
    /// Recurses to the root before appending, so names come out top down: a Button under Panel
    /// under Canvas gives "Canvas/Panel/Button".
    /// </summary>
    private static void AppendPath(Transform t, StringBuilder sb)
    {
        if (t.parent is not null)
        {
            AppendPath(t.parent, sb);
            sb.Append('/');
        }
        sb.Append(t.gameObject.name);
    }

    // ---- destruction -------------------------------------------------------------------------

    internal override void MarkForDestroy()
    {
        // Flags the entire subtree and its components but leaves IsDestroyed alone, so look-ups
        // still work until the teardown.
        DestroyPending = true;
        for (int i = 0; i < _components.Count; i++) _components[i].DestroyPending = true;
        var children = _transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.MarkForDestroy();
    }

    /// <summary>Set on the whole subtree while a teardown runs, so hooks that destroy it again are no-ops.</summary>
    internal bool TearingDown;

    /// <summary>
    /// The order matters: deactivation comes first, then destroy notices, both while the parent
    /// links stand and IsDestroyed is false, so hooks can still look things up. Only then is the
    /// subtree detached and flagged destroyed.
    /// </summary>
    internal override void TearDown()
    {
        if (IsDestroyed || TearingDown) return;
        MarkForDestroy();
        MarkTearingDown();
        if (_activeInHierarchy) DeactivateForTearDown();
        NotifyDestroyed();
        _transform.DetachForTearDown();
        FinishTearDown();
    }

    private void MarkTearingDown()
    {
        TearingDown = true;
        var children = _transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.MarkTearingDown();
    }

    /// <summary>
    /// Clears the flag before calling the components, so their hooks already read the object as
    /// inactive. Children that are inactive are passed over, since nothing below them can be
    /// active.
    /// </summary>
    private void DeactivateForTearDown()
    {
        _activeInHierarchy = false;
        for (int i = 0; i < _components.Count; i++) _components[i].HierarchyDeactivated();
        var children = _transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].gameObject._activeInHierarchy) children[i].gameObject.DeactivateForTearDown();
        }
    }

    private void NotifyDestroyed()
    {
        for (int i = 0; i < _components.Count; i++) _components[i].NotifyDestroyedOnce();
        var children = _transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.NotifyDestroyed();
    }

    /// <summary>
    /// Last stage, run after every hook, because from here IsAlive and GetComponent reject these
    /// objects and components.
    /// </summary>
    private void FinishTearDown()
    {
        IsDestroyed = true;
        for (int i = 0; i < _components.Count; i++) _components[i].IsDestroyed = true;
        var children = _transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.FinishTearDown();
        OwnerScene = null;
    }

    /// <summary>Moves this subtree into a scene (or out of every scene) and refreshes activation.</summary>
    internal void SetSceneRecursive(Scene? scene)
    {
        // Writes only the scene reference; _activeInHierarchy keeps its value until RefreshActive
        // next runs on the object.
        OwnerScene = scene;
        var children = _transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.SetSceneRecursive(scene);
    }
}
