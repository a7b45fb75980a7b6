namespace Bellows;

/// <summary>A loaded scene: a named list of root objects in sibling order.</summary>
public sealed class Scene
{
    private static int s_nextHandle;

    private readonly List<GameObject> _roots = new();

    /// <summary>The answer for objects that live in no scene (templates).</summary>
    public static Scene None { get; } = new("", "", -1) { isLoaded = false };

    internal Scene(string name, string path, int buildIndex)
    {
        this.name = name;
        this.path = path;
        this.buildIndex = buildIndex;
        handle = Interlocked.Increment(ref s_nextHandle);
    }

    public string name { get; }

    public string path { get; }

    public int buildIndex { get; }

    public int handle { get; }

    public bool isLoaded { get; internal set; }

    public int rootCount => _roots.Count;

    public bool IsValid() => this != None;

    public GameObject[] GetRootGameObjects() => _roots.ToArray();

    public void GetRootGameObjects(List<GameObject> results) => results.AddRange(_roots);

    internal List<GameObject> Roots => _roots;

    /// <summary>Puts a detached object into this scene as the last root, bringing it to life.</summary>
    internal void AddRoot(GameObject go) => InsertRoot(go, -1, activate: true);

    internal void InsertRoot(GameObject go, int index) => InsertRoot(go, index, activate: false);

    private void InsertRoot(GameObject go, int index, bool activate)
    {
        if (index < 0 || index > _roots.Count) _roots.Add(go);
        else _roots.Insert(index, go);
        if (go.OwnerScene != this) go.SetSceneRecursive(this);
        if (activate) go.RefreshActive(true);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    public override string ToString() => name;
}
