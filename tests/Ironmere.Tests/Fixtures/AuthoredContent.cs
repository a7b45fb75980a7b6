using System.Globalization;
using System.Numerics;
using Bellows;
using Bellows.Content;

namespace Ironmere.Tests.Fixtures;

/// <summary>
/// Objects and assets a test authors the way the game's content does: JSON templates and assets in a
/// scratch folder, built by the engine's content loader on the game's content assemblies (a loader of
/// the folder's own, so the test's world may run on any content) and placed into the running world,
/// where the copies wake with their authored fields filled.
/// </summary>
internal sealed class AuthoredContent : IDisposable
{
    private JsonContentProvider? _loader;
    private World? _loaderWorld;

    public AuthoredContent(string name = "ironmere-authored")
    {
        Root = Path.Combine(Path.GetTempPath(), name, Guid.NewGuid().ToString("n"));
        Directory.CreateDirectory(Root);
        File.WriteAllText(Path.Combine(Root, "build.json"), "{ \"scenes\": [] }");
    }

    public string Root { get; }

    // Templates belong to the world they were built in: a world started since (a restart) gets a loader of its own.
    private JsonContentProvider Loader
    {
        get
        {
            if (_loader is null || !ReferenceEquals(_loaderWorld, World.Current))
            {
                _loader = TestGameContent.Provider(Root);
                _loaderWorld = World.Current;
            }
            return _loader;
        }
    }

    /// <summary>
    /// Writes a file under the folder. A write that changes a file starts a new loader, so write what
    /// belongs together before loading any of it; writing a file again as it is keeps what was loaded.
    /// </summary>
    public void Write(string relative, string text)
    {
        var path = Path.Combine(Root, relative);
        if (File.Exists(path) && File.ReadAllText(path) == text) return;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        _loader = null;
    }

    /// <summary>Writes <paramref name="json"/> as the template at resource path <paramref name="path"/>.</summary>
    public void Template(string path, string json) => Write($"Resources/{path}.prefab.json", json);

    /// <summary>Writes <paramref name="json"/> as the asset at resource path <paramref name="path"/>.</summary>
    public void Asset(string path, string json) => Write($"Resources/{path}.json", json);

    /// <summary>The template at <paramref name="path"/>, built once; never woken.</summary>
    public GameObject LoadTemplate(string path)
        => Loader.LoadResource(path, typeof(GameObject)) as GameObject ?? throw new Xunit.Sdk.XunitException($"no template {path} in {Root}");

    /// <summary>The asset at <paramref name="path"/>, built once and shared like any loaded asset.</summary>
    public T LoadAsset<T>(string path) where T : Asset
        => Loader.LoadResource(path, typeof(T)) as T ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} {path} in {Root}");

    /// <summary>
    /// A copy of the template at <paramref name="path"/> in the running world, named as the template is
    /// (as a scene places one); it wakes now, with that name, unless the template's root is authored inactive.
    /// </summary>
    public GameObject Place(string path, Transform? parent = null)
    {
        var template = LoadTemplate(path);
        bool active = template.activeSelf;
        // Copied switched off so the copy is renamed before it wakes; a template never wakes, so this costs it nothing.
        template.SetActive(false);
        var copy = EngineObject.Instantiate(template, parent);
        template.SetActive(active);
        copy.name = template.name;
        copy.SetActive(active);
        return copy;
    }

    /// <summary>Writes the template and places a copy of it.</summary>
    public GameObject Place(string path, string json, Transform? parent = null)
    {
        Template(path, json);
        return Place(path, parent);
    }

    /// <summary>A number as content writes it.</summary>
    public static string Json(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    public static string Json(Vector3 v) => $"[{Json(v.X)}, {Json(v.Y)}, {Json(v.Z)}]";

    public static string Json(Quaternion q) => $"[{Json(q.X)}, {Json(q.Y)}, {Json(q.Z)}, {Json(q.W)}]";

    public static string Json(Color c) => $"[{Json(c.r)}, {Json(c.g)}, {Json(c.b)}, {Json(c.a)}]";

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
