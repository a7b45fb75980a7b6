/*
 * Holds the loaded scenes in load order, with the persistent scene kept outside that list so that
 * neither a single load nor an unload touches it. QueueLoad and QueueUnload only record work;
 * ProcessPending later passes it to LoadNow and UnloadNow, which change the list, wake or destroy
 * roots, raise the events and complete the operation. Look-ups run through Visit, which drives
 * small struct visitors over the live hierarchy with an explicit stack, while Walk hands out
 * objects lazily from copies. Both go through the loaded scenes first and the persistent one last.
 */
namespace Bellows;

/// <summary>The loaded scenes of one world, the active one, the persistent one, and scene operations in flight.</summary>
internal sealed class SceneRegistry
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly World _world;
    private readonly List<Scene> _loaded = new();
    private readonly List<PendingOp> _pending = new();
    /// <summary>
    /// Null until Persistent is first read. Code that only looks reads this field instead, so a
    /// look-up does not create the scene.
    /// </summary>
    private Scene? _persistent;

    /// <summary>
    /// A load uses Name and Mode and has no Target; an unload uses Target and ignores Mode.
    /// </summary>
    private readonly record struct PendingOp(bool Load, string Name, Scene? Target, LoadSceneMode Mode, AsyncOperation Operation);

    public SceneRegistry(World world)
    {
        _world = world;
        var untitled = new Scene("Untitled", "", -1) { isLoaded = true };
        _loaded.Add(untitled);
        ActiveScene = untitled;
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>
    /// This is the live list, not a copy, and it leaves out the persistent scene. A load or unload
    /// during a foreach over it breaks the enumeration.
    /// </summary>
    public IReadOnlyList<Scene> Loaded => _loaded;

    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    public event Action<Scene, Scene>? ActiveSceneChanged;

    public Scene Persistent
    {
        get
        {
            if (_persistent is null)
            {
                _persistent = new Scene(PersistentSceneName, "", -1) { isLoaded = true };
            }
            return _persistent;
        }
    }

    private int SceneCount => _loaded.Count + (_persistent is null ? 0 : 1);

    /// <summary>
    /// The persistent scene takes the index after the last loaded one: with two loaded scenes it is
    /// SceneAt(2). The index must be below SceneCount, or _persistent may be null here.
    /// </summary>
    private Scene SceneAt(int index) => index < _loaded.Count ? _loaded[index] : _persistent!;

    /// <summary>
    /// Runs lazily over the live list, so a caller that may load or unload on the way must take
    /// ToArray first.
    /// </summary>
    private IEnumerable<Scene> AllScenes()
    {
        foreach (var s in _loaded) yield return s;
        if (_persistent is not null) yield return _persistent;
    }

    public bool SetActive(Scene scene)
    {
        // The persistent scene is refused too: its isLoaded is true, but it is not in _loaded.
        if (!scene.isLoaded || !_loaded.Contains(scene)) return false;
        if (scene == ActiveScene) return true;
        var old = ActiveScene;
        ActiveScene = scene;
        ActiveSceneChanged?.Invoke(old, scene);
        return true;
    }

    /// <summary>
    /// When one name is loaded twice, the scene loaded earlier is returned.
    /// </summary>
    public Scene? GetByName(string name)
    {
        foreach (var s in AllScenes())
        {
            if (s.name == name) return s;
        }
        return null;
    }

    public void MoveToPersistent(GameObject root)
    {
        if (root.OwnerScene == Persistent) return;
        if (root.transform.parent is not null)
        {
            Log.Warning($"DontDestroyOnLoad only works for root objects; '{root.GetPath()}' has a parent.", root);
            return;
        }
        // InsertRoot only adds to the new scene's list, so the root must leave its old list first
        // or it would be listed in both.
        root.OwnerScene?.RemoveRoot(root);
        Persistent.InsertRoot(root, -1);
        // A root taken out of a scene that is still being built would otherwise never wake: the load
        // only wakes the roots it still owns. Live roots are already awake, so this changes nothing for them.
        root.RefreshActive(true);
    }

    // ---- operations --------------------------------------------------------------------------

    public AsyncOperation QueueLoad(string name, LoadSceneMode mode)
    {
        var op = new AsyncOperation();
        _pending.Add(new PendingOp(true, name, null, mode, op));
        return op;
    }

    public AsyncOperation QueueUnload(Scene scene)
    {
        var op = new AsyncOperation();
        // The scene itself is kept, not just its name, so the right one goes when two loaded
        // scenes share a name.
        _pending.Add(new PendingOp(false, scene.name, scene, LoadSceneMode.Additive, op));
        return op;
    }

    public bool HasPending => _pending.Count > 0;

    /// <summary>Carries out the operations queued during the previous frame, in order.</summary>
    public void ProcessPending()
    {
        if (_pending.Count == 0) return;
        // Copied and cleared before anything runs, so an operation queued by a handler or a waking
        // object waits for the next call instead of changing the list under this loop.
        var ops = _pending.ToArray();
        _pending.Clear();
        foreach (var op in ops)
        {
            if (op.Load) LoadNow(op.Name, op.Mode, op.Operation);
            else UnloadNow(op.Target!, op.Operation);
        }
    }

    public Scene? LoadNow(string name, LoadSceneMode mode, AsyncOperation? operation = null)
    {
        var content = _world.Content;
        IReadOnlyList<GameObject> roots;
        try
        {
            if (content is null) throw new InvalidOperationException("no content folder is attached to the engine");
            if (!content.HasScene(name)) throw new ContentException($"Scenes/{name}.scene.json", "", "", "no such scene");
            // The roots are built before any old scene is unloaded, so a load that fails returns
            // null and leaves the loaded scenes as they were, even in Single mode.
            roots = content.BuildScene(name);
        }
        catch (Exception e)
        {
            // Whatever the content source throws, the frame goes on and nothing of the scene is live.
            var quoted = Content.ContentJson.Clip(name);
            // Expected kinds of error give their message alone; others add the type and stack
            // trace, since the message may not show where they arose.
            _world.ReportContentError(e is ContentException or InvalidOperationException or IOException
                ? $"Scene '{quoted}' could not be loaded: {e.Message}"
                : $"Scene '{quoted}' could not be loaded: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            if (operation is not null) { operation.error = e.Message; operation.Complete(); }
            return null;
        }

        if (mode == LoadSceneMode.Single)
        {
            // UnloadNow removes from _loaded, hence the copy. With replacing set, ActiveScene
            // still points at the unloaded scene until the new one takes over below.
            foreach (var s in _loaded.ToArray()) UnloadNow(s, null, replacing: true);
        }

        // Position of the first match in the build list, or -1 when the name is not listed: with
        // "A", "B" in the list, loading "B" gives 1.
        int buildIndex = -1;
        if (content is not null)
        {
            for (int i = 0; i < content.BuildList.Count; i++)
            {
                if (content.BuildList[i] == name) { buildIndex = i; break; }
            }
        }
        var scene = new Scene(name, $"Scenes/{name}.scene.json", buildIndex) { isLoaded = true };
        _loaded.Add(scene);
        // An additive load leaves a live active scene alone and so does not mark a level load
        // either. In Single mode the old scene passed to the event is already unloaded, and the
        // new one has no roots yet.
        if (mode == LoadSceneMode.Single || ActiveScene is null || !ActiveScene.isLoaded)
        {
            var old = ActiveScene;
            ActiveScene = scene;
            if (old is not null && old != scene) ActiveSceneChanged?.Invoke(old, scene);
            _world.Time.MarkLevelLoaded();
        }
        // Everything is built before anything wakes, so Awake sees the whole scene.
        foreach (var root in roots) scene.InsertRoot(root, -1);
        foreach (var root in roots)
        {
            // An earlier root's Awake may have destroyed this one or moved it to another scene;
            // MoveToPersistent wakes what it takes.
            if (!root.IsDestroyed && root.OwnerScene == scene) root.RefreshActive(true);
        }
        RaiseLoaded(scene, mode);
        operation?.Complete();
        return scene;
    }

    private void RaiseLoaded(Scene scene, LoadSceneMode mode)
    {
        var handlers = SceneLoaded;
        if (handlers is null) return;
        // Handlers are called one by one, so one that throws is logged and the rest still run, as
        // does the completion after them.
        foreach (Action<Scene, LoadSceneMode> h in handlers.GetInvocationList())
        {
            try { h(scene, mode); }
            catch (Exception e) { Log.Error($"A sceneLoaded handler threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }

    /// <param name="replacing">A single load is about to make its own scene active, so no stand-in "Untitled" scene is made.</param>
    public void UnloadNow(Scene scene, AsyncOperation? operation, bool replacing = false)
    {
        // A scene queued for unloading twice lands here the second time, and that operation
        // completes with an error. The persistent scene also stops here, as it is not in _loaded.
        if (!scene.isLoaded || !_loaded.Contains(scene))
        {
            if (operation is not null) { operation.error = $"scene '{scene.name}' is not loaded"; operation.Complete(); }
            return;
        }
        foreach (var root in scene.Roots.ToArray()) EngineObject.DestroyImmediate(root);
        scene.isLoaded = false;
        _loaded.Remove(scene);
        // Keeps a loaded scene active: with A and B loaded and A active, unloading A makes B
        // active; unloading the only scene makes a fresh "Untitled" one active.
        if (ActiveScene == scene && !replacing)
        {
            if (_loaded.Count == 0) _loaded.Add(new Scene("Untitled", "", -1) { isLoaded = true });
            var old = ActiveScene;
            ActiveScene = _loaded[0];
            ActiveSceneChanged?.Invoke(old, ActiveScene);
        }
        var handlers = SceneUnloaded;
        if (handlers is not null)
        {
            foreach (Action<Scene> h in handlers.GetInvocationList())
            {
                try { h(scene); }
                catch (Exception e) { Log.Error($"A sceneUnloaded handler threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
            }
        }
        operation?.Complete();
    }

    /// <summary>Tears down every scene, persistent objects included (the end of a run).</summary>
    public void UnloadAll()
    {
        foreach (var s in AllScenes().ToArray())
        {
            // Only the roots are destroyed; the scenes stay listed and no unload event is raised.
            foreach (var root in s.Roots.ToArray()) EngineObject.DestroyImmediate(root);
        }
    }

    // ---- look-ups ----------------------------------------------------------------------------

    public GameObject? Find(string nameOrPath)
    {
        // A slash anchors the search at a root: "/World/Door/Knob" looks for "Door/Knob" under a
        // root "World", and "/World" matches roots only, while plain "World" matches at any depth.
        // If the path fails under one root, later roots of the same name are tried.
        if (nameOrPath.Contains('/'))
        {
            var trimmed = nameOrPath.TrimStart('/');
            int slash = trimmed.IndexOf('/');
            string rootName = slash < 0 ? trimmed : trimmed[..slash];
            string rest = slash < 0 ? "" : trimmed[(slash + 1)..];
            for (int i = 0; i < SceneCount; i++)
            {
                foreach (var r in SceneAt(i).Roots)
                {
                    if (r.name != rootName || !r.activeInHierarchy) continue;
                    var t = rest.Length == 0 ? r.transform : r.transform.Find(rest);
                    if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            }
            return null;
        }
        var finder = new NameFinder(nameOrPath);
        // Passed by ref because the finder is a struct: the walk must write Found into this local,
        // not into a copy.
        Visit(ref finder, false);
        return finder.Found;
    }

    public GameObject? FindWithTag(string tag)
    {
        var finder = new TagFinder(tag);
        Visit(ref finder, false);
        return finder.Found;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var collector = new TagCollector(tag, new List<GameObject>());
        Visit(ref collector, false);
        return collector.Results.ToArray();
    }

    public T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        var finder = new TypeFinder<T>(includeInactive);
        // The flag is used twice: the walk skips inactive objects by it, and the finder skips
        // disabled behaviours.
        Visit(ref finder, includeInactive);
        return finder.Found;
    }

    /// <summary>
    /// Matches are appended; results is not cleared first.
    /// </summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive) where T : class
    {
        var collector = new TypeCollector<T>(results, includeInactive);
        Visit(ref collector, includeInactive);
    }

    /// <summary>
    /// Every object of every loaded scene, depth first in sibling order, from a copy taken as the walk
    /// reaches each level, so callers may change the hierarchy while they walk. Look-ups use
    /// <see cref="Visit"/>, which copies nothing.
    /// </summary>
    public IEnumerable<GameObject> Walk(bool includeInactive)
    {
        foreach (var s in AllScenes().ToArray())
        {
            foreach (var r in s.Roots.ToArray())
            {
                foreach (var go in WalkFrom(r, includeInactive)) yield return go;
            }
        }
    }

    private static IEnumerable<GameObject> WalkFrom(GameObject go, bool includeInactive)
    {
        // Tested when the walk gets here, so an object destroyed since its level was copied is
        // skipped. Skipping an object skips everything below it.
        if (go.IsDestroyed || (!includeInactive && !go.activeInHierarchy)) yield break;
        yield return go;
        // Copied only after the caller has had go, so changes it made to the children are seen.
        foreach (var c in go.transform.ChildList.ToArray())
        {
            foreach (var d in WalkFrom(c.gameObject, includeInactive)) yield return d;
        }
    }

    /// <summary>What a look-up does with each object it reaches; true ends the walk.</summary>
    private interface IObjectVisitor
    {
        bool Visit(GameObject go);
    }

    // The walk's own stack, kept between look-ups so a steady frame that finds objects allocates
    // nothing. Visitors run no game code, but a nested walk still gets a stack of its own.
    private readonly Stack<GameObject> _walkStack = new();
    /// <summary>
    /// True while _walkStack is in use. Only the walk that set it clears it, so a nested walk
    /// cannot release the stack early.
    /// </summary>
    private bool _walking;

    /// <summary>
    /// Visits every object of every loaded scene, depth first in sibling order (the loaded scenes, then
    /// the persistent one), without copying the hierarchy. Visitors must not change it.
    /// </summary>
    private void Visit<TVisitor>(ref TVisitor visitor, bool includeInactive) where TVisitor : struct, IObjectVisitor
    {
        var stack = _walking ? new Stack<GameObject>() : _walkStack;
        bool owner = !_walking;
        _walking = true;
        try
        {
            for (int i = 0; i < _loaded.Count; i++)
            {
                if (VisitScene(_loaded[i], stack, ref visitor, includeInactive)) return;
            }
            if (_persistent is not null) VisitScene(_persistent, stack, ref visitor, includeInactive);
        }
        finally
        {
            // A walk that ends early leaves objects on the stack; they must not leak into the next
            // look-up or be kept alive by it.
            stack.Clear();
            if (owner) _walking = false;
        }
    }

    private static bool VisitScene<TVisitor>(Scene scene, Stack<GameObject> stack, ref TVisitor visitor, bool includeInactive) where TVisitor : struct, IObjectVisitor
    {
        var roots = scene.Roots;
        // Pushed in reverse so that they pop in sibling order: roots A and B, with A1 and A2 under
        // A, are visited as A, A1, A2, B.
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i]);
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            if (go.IsDestroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            if (visitor.Visit(go)) return true;
            var children = go.transform.ChildList;
            for (int i = children.Count - 1; i >= 0; i--) stack.Push(children[i].gameObject);
        }
        return false;
    }

    /// <summary>
    /// Components destroyed or waiting to be are left out even when inactive ones are wanted. The
    /// enabled test applies to Behaviours alone; other components pass it.
    /// </summary>
    private static bool Counts(Component c, bool includeInactive)
        => !c.IsDestroyed && !c.DestroyPending && (includeInactive || c is not Behaviour b || b.enabled);

    private struct TypeFinder<T>(bool includeInactive) : IObjectVisitor where T : class
    {
        public T? Found;

        public bool Visit(GameObject go)
        {
            var components = go.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is T t && Counts(components[i], includeInactive))
                {
                    Found = t;
                    return true;
                }
            }
            return false;
        }
    }

    private readonly struct TypeCollector<T>(List<T> results, bool includeInactive) : IObjectVisitor where T : class
    {
        public bool Visit(GameObject go)
        {
            var components = go.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                // An object with two matching components adds both, and the false below keeps the
                // walk going to the end.
                if (components[i] is T t && Counts(components[i], includeInactive)) results.Add(t);
            }
            return false;
        }
    }

    private struct NameFinder(string name) : IObjectVisitor
    {
        public GameObject? Found;

        public bool Visit(GameObject go)
        {
            if (go.name != name) return false;
            Found = go;
            return true;
        }
    }

    private struct TagFinder(string tag) : IObjectVisitor
    {
        public GameObject? Found;

        public bool Visit(GameObject go)
        {
            if (!go.CompareTag(tag)) return false;
            Found = go;
            return true;
        }
    }

    /// <summary>
    /// Can be readonly because matches go into the shared list, not into a field of the struct.
    /// </summary>
    private readonly struct TagCollector(string tag, List<GameObject> results) : IObjectVisitor
    {
        public List<GameObject> Results => results;

        public bool Visit(GameObject go)
        {
            if (go.CompareTag(tag)) results.Add(go);
            return false;
        }
    }
}
