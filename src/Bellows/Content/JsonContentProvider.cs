/*
 * Turns resource paths into shared objects and scene names into newly built ones, by parsing JSON
 * under one content root. LoadTemplate and LoadAsset look in a cache first, then on disk, and list
 * a half-built object as in progress so that references met while it is being filled can point at
 * it. ObjectBuilder makes the hierarchies and calls back in here for the templates it copies, so
 * loads nest. Scene, folder and non-text resource loads run inside Guarded, which counts that
 * nesting and, on an exception caught at depth one, takes out of the caches what the load had
 * recorded there.
 */
using System.Reflection;
using System.Text.Json;

namespace Bellows.Content;

/// <summary>
/// Scenes, templates and assets read from a content folder of JSON files (the format is described in
/// docs/content-format.md). Templates and assets are built once per path and shared; scenes are built
/// fresh, detached, on every load. A load either completes or throws one <see cref="ContentException"/>,
/// and nothing it half-built stays cached.
/// </summary>
public sealed class JsonContentProvider : IContentProvider
{
    private const string ResourcesFolder = "Resources";

    /// <summary>
    /// Keyed by path without folder prefix or extension, with case significant. An entry whose
    /// object has been destroyed counts as missing, and LoadTemplate builds it again.
    /// </summary>
    private readonly Dictionary<string, GameObject> _templates = new(StringComparer.Ordinal);
    /// <summary>
    /// Several kinds share this dictionary and are kept apart by key: JSON and built-in assets use
    /// the bare path, pictures add ".png" or ".png:Sprite", text adds ".bytes". A texture and a
    /// sprite of "UI/Icon" can therefore be cached side by side.
    /// </summary>
    private readonly Dictionary<string, Asset> _assets = new(StringComparer.Ordinal);
    /// <summary>
    /// Templates whose root object exists but whose build has not finished. FindTemplate hands
    /// these out, so a reference back to a template resolves to the very object that will later be
    /// cached.
    /// </summary>
    private readonly Dictionary<string, GameObject> _templatesInProgress = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Asset> _assetsInProgress = new(StringComparer.Ordinal);
    // Templates being built, outermost first: an instance of one of them would include itself.
    private readonly List<string> _building = new();
    /// <summary>
    /// Cache keys added since the outermost load began, true for _templates and false for _assets.
    /// Built-in and text assets are not recorded here, so a rollback leaves them cached.
    /// </summary>
    private readonly List<(bool Template, string Path)> _cachedThisLoad = new();
    /// <summary>
    /// How many Guarded calls are running; 1 means that the current one is the outermost.
    /// </summary>
    private int _depth;

    /// <summary>
    /// Reads the content folder at <paramref name="contentRoot"/>. Its type names may name the engine's types
    /// and those of <paramref name="typeAssemblies"/> (the game's, a test's), and nothing else.
    /// </summary>
    public JsonContentProvider(string contentRoot, params IEnumerable<Assembly> typeAssemblies)
    {
        if (!Directory.Exists(contentRoot)) throw new DirectoryNotFoundException($"There is no content folder at '{contentRoot}'.");
        ContentRoot = Path.GetFullPath(contentRoot);
        Types = new ContentTypes(typeAssemblies);
        // ReadBuildList finds its file through ContentRoot, so it can run only after that is set.
        // A malformed build.json makes the constructor throw.
        BuildList = ReadBuildList();
    }

    public string ContentRoot { get; }

    /// <summary>The assemblies whose types the content may name: the engine's first, then the ones given.</summary>
    public IReadOnlyList<Assembly> TypeAssemblies => Types.Assemblies;

    internal ContentTypes Types { get; }

    public IReadOnlyList<string> BuildList { get; }

    public bool HasScene(string name) => SceneFile(name) is { } file && File.Exists(FullPath(file));

    public IReadOnlyList<GameObject> BuildScene(string name)
    {
        var file = SceneFile(name) ?? $"Scenes/{name}.scene.json";
        return Guarded(file, () =>
        {
            if (!File.Exists(FullPath(file))) throw new ContentException(file, "", "", "no such scene");
            // The parsed document is disposed when this lambda returns. That is sound because the
            // builder runs its queued field fills before it returns, so none of them reads a
            // JsonElement afterwards.
            using var doc = ContentJson.Parse(ContentRoot, file);
            return new ObjectBuilder(this, file).BuildScene(doc.RootElement);
        });
    }

    /// <summary>
    /// Gives null when the path cannot be normalised or nothing lives there; a file that exists but
    /// is malformed throws. For a component type the result is that component of the template's
    /// root, or null if the root has none.
    /// </summary>
    public object? LoadResource(string path, Type type)
    {
        var normalised = ContentJson.NormalisePath(path);
        if (normalised is null) return null;
        // Text is read only when TextAsset itself is asked for, and outside Guarded, since it
        // builds nothing that could refer to an unfinished object.
        if (type == typeof(TextAsset)) return LoadText(normalised);
        return Guarded($"{ResourcesFolder}/{normalised}", () =>
        {
            // A built-in path is not looked up on disk: if no built-in asset has that exact path,
            // a container further up it is tried and then the search ends.
            if (BuiltinAssets.IsBuiltin(normalised)) return LoadBuiltin(normalised) ?? FindInContainer(normalised, type);
            // The requested type decides which file wins when both exist. With "Door.prefab.json"
            // and "Door.json" side by side, asking for a GameObject gives the template, and asking
            // for an asset type gives the JSON asset.
            EngineObject? found = typeof(Asset).IsAssignableFrom(type)
                ? LoadAsset(normalised, type) ?? (EngineObject?)LoadTemplate(normalised)
                : LoadTemplate(normalised) ?? (EngineObject?)LoadAsset(normalised, type);
            return Fit(found ?? FindInContainer(normalised, type), type);
        });
    }

    public IReadOnlyList<object> LoadAllResources(string folder, Type type)
    {
        // When NormalisePath gives null, the search covers the whole Resources folder.
        var normalised = ContentJson.NormalisePath(folder) ?? "";
        return Guarded($"{ResourcesFolder}/{normalised}", () =>
        {
            var results = new List<object>();
            if (BuiltinAssets.IsBuiltin(normalised + "/"))
            {
                foreach (var p in BuiltinAssets.PathsUnder(normalised))
                {
                    if (LoadBuiltin(p) is { } builtin && type.IsInstanceOfType(builtin)) results.Add(builtin);
                }
                return results;
            }
            var resourcesRoot = FullPath(ResourcesFolder);
            var dir = Path.Combine(resourcesRoot, normalised);
            if (!Directory.Exists(dir)) return results;
            // An asset type rules out templates, and GameObject or a component type rules out
            // assets. A broader type such as object leaves both flags true, and the type test at
            // the end sorts the results.
            bool templates = !typeof(Asset).IsAssignableFrom(type);
            bool assets = !typeof(GameObject).IsAssignableFrom(type) && !typeof(Component).IsAssignableFrom(type);
            // Sorting by ordinal path keeps the order of results independent of how the file
            // system lists files. A path has one entry, so a template and an asset that share it
            // give a single result.
            var found = new SortedDictionary<string, bool>(StringComparer.Ordinal);
            foreach (var file in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(resourcesRoot, file).Replace('\\', '/');
                // "Props/Door.prefab.json" becomes "Props/Door". The inner test sits in its own
                // braces so that an unwanted template is skipped, instead of dropping to the else
                // branch and being taken for an asset called "Props/Door.prefab".
                if (rel.EndsWith(".prefab.json", StringComparison.Ordinal)) { if (templates) found.TryAdd(rel[..^".prefab.json".Length], true); }
                else if (assets) found.TryAdd(rel[..^".json".Length], false);
            }
            foreach (var (path, isTemplate) in found)
            {
                // An asset file without a "$type" is built as the requested type, so an abstract
                // request makes such a file throw. A file of some other type is still loaded and
                // cached before it is filtered out below.
                var loaded = Fit(isTemplate ? LoadTemplate(path) : LoadAsset(path, type), type);
                if (loaded is not null && type.IsInstanceOfType(loaded)) results.Add(loaded);
            }
            return results;
        });
    }

    // A component type asks for that component of the template's root.
    private static object? Fit(EngineObject? found, Type type)
        => found is GameObject go && !type.IsInstanceOfType(go) ? go.GetComponent(type) : found;

    // ---- what the object builder and value reader ask for ------------------------------------

    /// <summary>A template to copy for an instance; missing templates and self-inclusion are errors.</summary>
    internal GameObject GetTemplateForInstance(string path, ContentSite site)
    {
        // Skipping to the first occurrence leaves outer templates that are not part of the loop
        // out of the message. With Room, A and B being built and A asked for again, it prints "A
        // -> B -> A".
        int at = _building.IndexOf(path);
        if (at >= 0) throw site.Error($"template '{ContentJson.Clip(path)}' includes itself: {string.Join(" -> ", _building.Skip(at).Append(path).Select(p => ContentJson.Clip(p)))}");
        return LoadTemplate(path) ?? throw site.Error($"no template '{ContentJson.Clip(path)}' (looked for {ResourcesFolder}/{ContentJson.Clip(path)}.prefab.json)");
    }

    /// <summary>
    /// The target of an "@path" reference. Something still being built may be referred to (a template whose
    /// field points at its own template), but never copied.
    /// </summary>
    internal EngineObject ResolveResourceReference(string path, Type wanted, ContentSite site)
    {
        if (BuiltinAssets.IsBuiltin(path)) return LoadBuiltin(path) ?? FindInContainer(path, wanted) ?? throw site.Error($"no built-in asset '{ContentJson.Clip(path)}'");
        // The preference order is that of LoadResource, but the Find methods also see objects in
        // progress. The result is not narrowed to the wanted type here: a template comes back as
        // its GameObject even when a component is wanted.
        EngineObject? found = typeof(Asset).IsAssignableFrom(wanted)
            ? FindAsset(path, wanted) ?? (EngineObject?)FindTemplate(path, site)
            : FindTemplate(path, site) ?? (EngineObject?)FindAsset(path, wanted);
        return found ?? FindInContainer(path, wanted) ?? throw site.Error($"no resource '{ContentJson.Clip(path)}' (looked for {ResourcesFolder}/{ContentJson.Clip(path)}.prefab.json and {ResourcesFolder}/{ContentJson.Clip(path)}.json)");
    }

    private GameObject? FindTemplate(string path, ContentSite site)
    {
        // This comes before the _building test because a template whose root exists is in both
        // collections, and a reference to it is allowed.
        if (_templatesInProgress.TryGetValue(path, out var partial)) return partial;
        int at = _building.IndexOf(path);
        // Reached when the template has been started but its root does not exist yet, for example
        // when its root is itself an instance of another template and loading that one leads back
        // here. There is no object to point at, so this is an error.
        if (at >= 0) throw site.Error($"template '{ContentJson.Clip(path)}' is needed while it is being built: {string.Join(" -> ", _building.Skip(at).Append(path).Select(p => ContentJson.Clip(p)))}");
        return LoadTemplate(path);
    }

    private Asset? FindAsset(string path, Type wanted)
        => _assetsInProgress.TryGetValue(path, out var partial) ? partial : LoadAsset(path, wanted);

    // "Mixer/Music" with no file of its own: the part "Music" of the asset "Mixer", if that asset holds parts.
    private Asset? FindInContainer(string path, Type wanted)
    {
        // Tries the longest owner path first. "Audio/Mixer/Music/Lead" asks "Audio/Mixer/Music"
        // for "Lead", then "Audio/Mixer" for "Music/Lead", then "Audio" for "Mixer/Music/Lead".
        // Stopping at cut 0 rules out an empty owner and keeps cut - 1 a valid start index.
        for (int cut = path.LastIndexOf('/'); cut > 0; cut = path.LastIndexOf('/', cut - 1))
        {
            var owner = BuiltinAssets.IsBuiltin(path) ? LoadBuiltin(path[..cut]) : FindAsset(path[..cut], typeof(Asset));
            if (owner is IAssetContainer container) return container.FindSubAsset(path[(cut + 1)..], wanted);
            // The nearest asset that exists settles the matter: one that holds no parts ends the
            // search, and shorter paths are not tried.
            if (owner is not null) return null;
        }
        return null;
    }

    /// <summary>
    /// Wraps whatever the asset's own code throws so that the error names the file and the asset
    /// type. A ContentException already carries its place and passes through unchanged.
    /// </summary>
    internal static void RunOnLoaded(Asset asset, ContentSite site)
    {
        try
        {
            asset.OnLoaded();
        }
        catch (Exception e) when (e is not ContentException)
        {
            throw site.Error($"{ContentJson.TypeName(asset.GetType())}.OnLoaded threw {e.GetType().Name}: {e.Message}", e);
        }
    }

    // ---- loading -----------------------------------------------------------------------------

    private GameObject? LoadTemplate(string path)
    {
        if (_templates.TryGetValue(path, out var cached) && !cached.IsDestroyed) return cached;
        var file = $"{ResourcesFolder}/{path}.prefab.json";
        if (!File.Exists(FullPath(file))) return null;
        // Pushed before parsing, so that a request for the same path from inside this build is
        // recognised as a loop. The finally block pops the last entry, which is this one because
        // nested loads pop theirs first.
        _building.Add(path);
        try
        {
            using var doc = ContentJson.Parse(ContentRoot, file);
            // The callback runs once the root object exists, before its fields are filled, and
            // opens it to references from files loaded in the meantime.
            var root = new ObjectBuilder(this, file).BuildTemplate(doc.RootElement, ContentJson.LastSegment(path), go => _templatesInProgress[path] = go);
            // Cached only after the build has succeeded, so an exception above leaves no entry for
            // this path.
            _templates[path] = root;
            _cachedThisLoad.Add((true, path));
            return root;
        }
        finally
        {
            _building.RemoveAt(_building.Count - 1);
            _templatesInProgress.Remove(path);
        }
    }

    /// <summary>
    /// The requested type matters only when the asset is first built, as a fallback for a missing
    /// "$type" and for choosing a picture. A cached asset is returned whatever type is asked for
    /// now.
    /// </summary>
    private Asset? LoadAsset(string path, Type requested)
    {
        if (_assets.TryGetValue(path, out var cached) && !cached.IsDestroyed) return cached;
        var file = $"{ResourcesFolder}/{path}.json";
        // A JSON file takes precedence over a PNG of the same name.
        if (!File.Exists(FullPath(file))) return LoadPicture(path, requested);
        using var doc = ContentJson.Parse(ContentRoot, file);
        var json = doc.RootElement;
        var site = new ContentSite(file, "", "");
        if (json.ValueKind != JsonValueKind.Object) throw site.Error("an asset file is an object of field values");
        var asset = (Asset)ContentJson.Create(AssetType(json, requested, site), site);
        asset.name = ContentJson.LastSegment(path);
        asset.ResourcePath = path;
        // Registered before the fields are read, so an asset that refers to itself, directly or
        // through another asset, gets this object instead of starting a second build.
        _assetsInProgress[path] = asset;
        try
        {
            // An asset file has no object hierarchy, hence no lookup for local references. The
            // callback claims "$type", which AssetType has already used, so that it is not treated
            // as a field.
            new ValueReader(this, findLocal: null).FillFields(asset, json, site, static (key, _, _) => key == "$type");
            // Runs with the fields filled but before the asset is cached, so a throwing OnLoaded
            // leaves nothing behind under this path.
            RunOnLoaded(asset, site);
        }
        finally
        {
            _assetsInProgress.Remove(path);
        }
        _assets[path] = asset;
        _cachedThisLoad.Add((false, path));
        return asset;
    }

    /// <summary>
    /// A PNG file under Resources, as a texture, or as a sprite showing all of it when a sprite is wanted.
    /// Both are built once per path; the sprite shares the texture.
    /// </summary>
    private Asset? LoadPicture(string path, Type requested)
    {
        var file = $"{ResourcesFolder}/{path}.png";
        bool sprite = requested == typeof(Rendering.Sprite);
        // Only an exact request for Sprite gives a sprite. Other requests must be able to hold a
        // Texture2D; for the rest a PNG is no match, even if the file exists.
        if (!sprite && !requested.IsAssignableFrom(typeof(Rendering.Texture2D))) return null;
        string key = sprite ? path + ".png:Sprite" : path + ".png";
        if (_assets.TryGetValue(key, out var cached) && !cached.IsDestroyed) return cached;
        if (!File.Exists(FullPath(file))) return null;
        Asset made;
        if (sprite)
        {
            // The recursive call takes the texture branch, and the file was found just above,
            // which is what the null-forgiving operator relies on. The texture is cached under its
            // own key, so later texture requests share it.
            var texture = (Rendering.Texture2D)LoadPicture(path, typeof(Rendering.Texture2D))!;
            made = new Rendering.Sprite { texture = texture, name = texture.name };
        }
        else
        {
            try
            {
                made = Rendering.Texture2D.FromPng(File.ReadAllBytes(FullPath(file)), ContentJson.LastSegment(path));
            }
            catch (InvalidDataException e)
            {
                throw new ContentException(file, "", "", $"the picture cannot be read: {e.Message}", e);
            }
        }
        // Texture and sprite both report the plain path; the suffix exists only in the cache key.
        made.ResourcePath = path;
        _assets[key] = made;
        _cachedThisLoad.Add((false, key));
        return made;
    }

    /// <summary>A ".bytes" file under Resources as text, read once per path.</summary>
    private TextAsset? LoadText(string path)
    {
        string key = path + TextFileExtension;
        if (_assets.TryGetValue(key, out var cached) && !cached.IsDestroyed) return (TextAsset)cached;
        var file = FullPath($"{ResourcesFolder}/{key}");
        if (!File.Exists(file)) return null;
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{ResourcesFolder}/{key}", "", "", $"the file cannot be read: {e.Message}", e);
        }
        var asset = new TextAsset(text) { name = ContentJson.LastSegment(path), ResourcePath = path };
        // Not recorded in _cachedThisLoad: the asset is complete once created and holds only its
        // text, so it stays usable if an enclosing load fails.
        _assets[key] = asset;
        return asset;
    }

    public const string TextFileExtension = ".bytes";

    /// <summary>
    /// An explicit "$type" wins over the requested type, and the two are not compared here. Without
    /// one, the requested type is used if it is a concrete asset type; a request for a broader type
    /// such as EngineObject is an error.
    /// </summary>
    private Type AssetType(JsonElement json, Type requested, ContentSite site)
    {
        var here = site.AtField("$type");
        if (json.TryGetProperty("$type", out var typeJson))
        {
            if (typeJson.ValueKind != JsonValueKind.String) throw here.Error($"expected a type name, got {ContentJson.Describe(typeJson)}");
            var type = Types.Resolve(typeJson.GetString()!, here);
            if (!typeof(Asset).IsAssignableFrom(type)) throw here.Error($"{ContentJson.TypeName(type)} is not an asset type");
            if (type.IsAbstract) throw here.Error($"{ContentJson.TypeName(type)} is abstract");
            return type;
        }
        if (typeof(Asset).IsAssignableFrom(requested) && !requested.IsAbstract) return requested;
        throw here.Error("the asset file needs a \"$type\"");
    }

    private Asset? LoadBuiltin(string path)
    {
        if (_assets.TryGetValue(path, out var cached) && !cached.IsDestroyed) return cached;
        var made = BuiltinAssets.Create(path);
        if (made is null) return null;
        // The name and path are filled in only where BuiltinAssets.Create left them unset, so
        // values it chose are kept.
        if (string.IsNullOrEmpty(made.name)) made.name = ContentJson.LastSegment(path);
        made.ResourcePath ??= path;
        _assets[path] = made;
        return made;
    }

    // Only the outermost load commits: when it fails, whatever it cached may point at objects that were
    // never finished, so all of it goes.
    private T Guarded<T>(string file, Func<T> load)
    {
        _depth++;
        try
        {
            var result = load();
            // A nested load that succeeds keeps the list, because the load around it has not
            // finished and may still need to undo these entries.
            if (_depth == 1) _cachedThisLoad.Clear();
            return result;
        }
        catch (Exception e) when (_depth == 1)
        {
            // The entries are removed without destroying the objects. The in-progress collections
            // are emptied as well, so that the next load starts with no leftovers.
            foreach (var (template, path) in _cachedThisLoad)
            {
                if (template) _templates.Remove(path);
                else _assets.Remove(path);
            }
            _cachedThisLoad.Clear();
            _building.Clear();
            _templatesInProgress.Clear();
            _assetsInProgress.Clear();
            // A ContentException is rethrown with its own location and stack trace. Anything else
            // is wrapped with the file of the outermost request, which need not be the file being
            // read when it was thrown.
            if (e is ContentException) throw;
            throw new ContentException(file, "", "", $"{e.GetType().Name}: {e.Message}", e);
        }
        finally
        {
            _depth--;
        }
    }

    /// <summary>
    /// A missing build.json, or one without "scenes", gives an empty list. Order and duplicates are
    /// kept, and whether the scenes exist is not checked here.
    /// </summary>
    private IReadOnlyList<string> ReadBuildList()
    {
        const string file = "build.json";
        if (!File.Exists(FullPath(file))) return [];
        using var doc = ContentJson.Parse(ContentRoot, file);
        var site = new ContentSite(file, "", "");
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw site.Error("expected an object with a \"scenes\" list");
        var scenes = new List<string>();
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Name != "scenes") throw site.AtField(p.Name).Error($"build.json has no key '{ContentJson.Clip(p.Name)}' (it lists its \"scenes\")");
            if (p.Value.ValueKind != JsonValueKind.Array) throw site.AtField("scenes").Error($"expected an array of scene names, got {ContentJson.Describe(p.Value)}");
            int i = 0;
            foreach (var item in p.Value.EnumerateArray())
            {
                // Names are stored in the normalised form that SceneFile also produces. The index
                // goes into the error, so a bad third entry is reported at "scenes[2]".
                var name = item.ValueKind == JsonValueKind.String ? ContentJson.NormalisePath(item.GetString()!) : null;
                if (name is null) throw site.AtField($"scenes[{i}]").Error($"expected a scene name, got {ContentJson.Describe(item)}");
                scenes.Add(name);
                i++;
            }
        }
        return scenes;
    }

    private static string? SceneFile(string name) => ContentJson.NormalisePath(name) is { } n ? $"Scenes/{n}.scene.json" : null;

    private string FullPath(string relative) => Path.Combine(ContentRoot, relative);
}
