/*
 * Builds the object tree of one file in two passes that share a queue of delayed fills. BuildNode
 * sends each JSON object to BuildPlain or, if it has a "template" key, to BuildInstance; both
 * recurse through BuildChildren, and both queue component field values instead of writing them.
 * BuildScene and BuildTemplate then call RunFills, when the whole tree exists and FindLocal can
 * resolve references through the list of roots. Names, tags, layers, active flags and poses are
 * set in the first pass. A builder keeps its roots, so the provider makes a new one for each file.
 */
using System.Numerics;
using System.Text.Json;

namespace Bellows.Content;

/// <summary>
/// Builds the objects of one scene or template file, detached from every scene. The first pass makes the
/// whole hierarchy (objects, components, template instances, names, poses); the second fills fields, so
/// '#' references find any object of the file, including ones written further down.
/// </summary>
internal sealed class ObjectBuilder
{
    private readonly JsonContentProvider _provider;
    private readonly string _file;
    private readonly ValueReader _values;
    /// <summary>
    /// What FindLocal searches. A scene root is added once its subtree is built, a template root as
    /// soon as it exists.
    /// </summary>
    private readonly List<GameObject> _roots = new();
    /// <summary>
    /// Field writes put off until the tree is complete, run in the order they were queued. They
    /// hold JsonElements, so they must run before the caller disposes the document.
    /// </summary>
    private readonly List<Action> _fills = new();

    public ObjectBuilder(JsonContentProvider provider, string file)
    {
        _provider = provider;
        _file = file;
        _values = new ValueReader(provider, FindLocal);
    }

    private ContentSite Site(string objectPath, string field = "") => new(_file, objectPath, field);

    /// <summary>
    /// A scene without an "objects" key gives an empty list.
    /// </summary>
    public List<GameObject> BuildScene(JsonElement json)
    {
        var site = Site("");
        if (json.ValueKind != JsonValueKind.Object) throw site.Error("a scene file is an object with an \"objects\" list");
        foreach (var p in json.EnumerateObject())
        {
            if (p.Name != "objects") throw site.AtField(p.Name).Error($"a scene has no key '{ContentJson.Clip(p.Name)}' (it lists its \"objects\")");
            if (p.Value.ValueKind != JsonValueKind.Array) throw site.AtField("objects").Error($"expected an array of objects, got {ContentJson.Describe(p.Value)}");
            int i = 0;
            foreach (var item in p.Value.EnumerateArray())
            {
                _roots.Add(BuildNode(item, "", Site("", $"objects[{i}]"), null, null));
                i++;
            }
        }
        RunFills();
        return _roots;
    }

    /// <param name="created">Told about the root as soon as it exists, so files loaded meanwhile can refer to it.</param>
    public GameObject BuildTemplate(JsonElement json, string defaultName, Action<GameObject> created)
    {
        // The root is published from inside the callback, not after BuildNode returns, because
        // building its children may load other templates that refer back to it.
        var root = BuildNode(json, "", Site(""), defaultName, go =>
        {
            _roots.Add(go);
            created(go);
        });
        RunFills();
        return root;
    }

    private void RunFills()
    {
        // Looping by index also runs fills that are added during the loop, where a foreach over
        // the list would throw.
        for (int i = 0; i < _fills.Count; i++) _fills[i]();
        _fills.Clear();
    }

    private GameObject? FindLocal(string path)
    {
        // Splits off the first segment only: "Room/Table/Leg" looks for a root "Room" and then for
        // "Table/Leg" below it.
        var parts = path.Split('/', 2);
        foreach (var root in _roots)
        {
            if (root.name != parts[0]) continue;
            if (parts.Length == 1) return root;
            var found = root.transform.Find(parts[1]);
            // If the child is missing, the search goes on to the next root, since several roots
            // may share a name. For a bare root name, the first match wins.
            if (found is not null) return found.gameObject;
        }
        return null;
    }

    private static string Join(string parentPath, string name) => parentPath.Length == 0 ? name : $"{parentPath}/{name}";

    /// <summary>
    /// A missing name is allowed: an instance then keeps its template's name, and a plain object
    /// takes the default name or "GameObject". A name that is present but empty or not a string is
    /// an error, reported at the parent because this object has no path yet.
    /// </summary>
    private GameObject BuildNode(JsonElement json, string parentPath, ContentSite site, string? defaultName, Action<GameObject>? created)
    {
        if (json.ValueKind != JsonValueKind.Object) throw site.Error($"expected an object, got {ContentJson.Describe(json)}");
        string? name = null;
        if (json.TryGetProperty("name", out var nameJson))
        {
            name = nameJson.ValueKind == JsonValueKind.String ? nameJson.GetString() : null;
            if (string.IsNullOrEmpty(name)) throw site.AtObject(parentPath).AtField("name").Error($"expected a name, got {ContentJson.Describe(nameJson)}");
        }
        // The mere presence of "template" selects an instance; BuildInstance checks its value.
        return json.TryGetProperty("template", out _)
            ? BuildInstance(json, parentPath, name, created)
            : BuildPlain(json, parentPath, name ?? defaultName ?? "GameObject", created);
    }

    /// <summary>
    /// Ties a component made in the first pass to the JSON that fills it in the second. TypeKey is
    /// the key that named the type, so that the fill can pass over it.
    /// </summary>
    private sealed record ComponentEntry(Component Component, JsonElement Json, string TypeKey, ContentSite Site);

    /// <summary>
    /// Reads the keys into locals first and applies them afterwards in a fixed order, so the order
    /// of keys in the file has no effect.
    /// </summary>
    private GameObject BuildPlain(JsonElement json, string parentPath, string name, Action<GameObject>? created)
    {
        var path = Join(parentPath, name);
        JsonElement? components = null, children = null, pose = null;
        string? tag = null;
        int? layer = null;
        bool? active = null;
        foreach (var p in json.EnumerateObject())
        {
            var here = Site(path, p.Name);
            switch (p.Name)
            {
                case "name": break;
                // A tag that reads as null sets Untagged, while a missing key leaves the new
                // object's tag alone.
                case "tag": tag = (string?)_values.Read(p.Value, typeof(string), null, here) ?? GameObject.Untagged; break;
                case "layer": layer = ValueReader.ReadLayer(p.Value, here); break;
                case "active": active = (bool)_values.Read(p.Value, typeof(bool), null, here)!; break;
                case "transform": pose = p.Value; break;
                case "components": components = ExpectArray(p.Value, here); break;
                case "children": children = ExpectArray(p.Value, here); break;
                default:
                    throw here.Error($"an object has no key '{ContentJson.Clip(p.Name)}' (use name, tag, layer, active, transform, components, children; or template for an instance)");
            }
        }

        // Types are resolved before the object is created because an authored transform type
        // decides how it is created.
        var types = components is { } list ? ResolveComponentTypes(list, path) : [];
        Type? transformType = types.Select(t => t.Type).FirstOrDefault(t => typeof(Transform).IsAssignableFrom(t));
        var go = GameObject.CreateDetached(name, rectTransform: transformType is not null && transformType == GameObject.RectTransformType);
        // Handles a transform type other than the one CreateDetached made. It comes before the
        // callback and the other components, so that they meet the final transform.
        if (transformType is not null && go.transform.GetType() != transformType) go.AddComponent(transformType);
        created?.Invoke(go);

        var entries = new List<ComponentEntry>(types.Count);
        foreach (var (type, entryJson, typeKey, entrySite) in types)
        {
            Component component;
            if (typeof(Transform).IsAssignableFrom(type))
            {
                // An authored transform entry is matched to the transform the object already has,
                // so its fields are filled like those of other components.
                component = go.transform;
            }
            else
            {
                component = (Component)ContentJson.Create(type, entrySite);
                // Attached without activation because its fields are still empty; they are written
                // by the queued fill.
                go.AddExisting(component, activate: false);
            }
            entries.Add(new ComponentEntry(component, entryJson, typeKey, Site(path)));
        }
        // Queued before the children are built, so an object's fills run ahead of those of its
        // children.
        if (entries.Count > 0) _fills.Add(() => FillComponents(go, entries));

        if (tag is not null) go.tag = tag;
        if (layer is { } l) go.layer = l;
        if (active is { } a) go.SetActive(a);
        // The pose is set now, in the first pass, so fields written on an authored transform
        // component are applied after it.
        if (pose is { } t) ApplyPose(go.transform, t, Site(path, "transform"));
        if (children is { } kids) BuildChildren(go, kids, path);
        return go;
    }

    private List<(Type Type, JsonElement Json, string TypeKey, ContentSite Site)> ResolveComponentTypes(JsonElement list, string path)
    {
        var types = new List<(Type, JsonElement, string, ContentSite)>();
        // Remembers where the first transform entry was, both to refuse a second one and to name
        // the first in the error.
        int transformIndex = -1;
        int i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var site = Site(path, $"components[{i}]");
            if (entry.ValueKind != JsonValueKind.Object) throw site.Error($"expected a component object, got {ContentJson.Describe(entry)}");
            // "$type" names the component when the component has a field called "type" of its own.
            string typeKey = entry.TryGetProperty("$type", out _) ? "$type" : "type";
            if (!entry.TryGetProperty(typeKey, out var typeJson) || typeJson.ValueKind != JsonValueKind.String)
                throw site.Member("type").Error("a component needs a \"type\" name");
            var type = _provider.Types.Resolve(typeJson.GetString()!, site.Member(typeKey));
            if (!typeof(Component).IsAssignableFrom(type)) throw site.Member(typeKey).Error($"{ContentJson.TypeName(type)} is not a component type");
            if (type.IsAbstract) throw site.Member(typeKey).Error($"{ContentJson.TypeName(type)} is abstract");
            if (typeof(Transform).IsAssignableFrom(type))
            {
                if (transformIndex >= 0) throw site.Member(typeKey).Error($"an object has one transform, and components[{transformIndex}] is already one");
                transformIndex = i;
            }
            types.Add((type, entry, typeKey, site));
            i++;
        }
        return types;
    }

    /// <summary>
    /// Two loops, so that the fields of all listed components are written before any CallValidate
    /// runs; validation code that reads a sibling component sees its loaded values.
    /// </summary>
    private void FillComponents(GameObject go, List<ComponentEntry> entries)
    {
        foreach (var e in entries)
        {
            var component = e.Component;
            var typeKey = e.TypeKey;
            // The callback returns true for keys it has dealt with itself: the type name and, on
            // behaviours, "enabled".
            _values.FillFields(component, e.Json, e.Site, (key, value, site) => key == typeKey || TrySetEnabled(component, key, value, site));
        }
        foreach (var e in entries)
        {
            if (e.Component is Behaviour b) b.CallValidate();
        }
    }

    private bool TrySetEnabled(Component component, string key, JsonElement value, ContentSite site)
    {
        // Only behaviours have the engine's switch; other components may keep an "enabled" field of their own.
        if (key != "enabled" || component is not Behaviour behaviour) return false;
        behaviour.enabled = (bool)_values.Read(value, typeof(bool), null, site)!;
        return true;
    }

    private GameObject BuildInstance(JsonElement json, string parentPath, string? rename, Action<GameObject>? created)
    {
        string? templatePath = null;
        bool? active = null;
        JsonElement? pose = null, set = null, children = null;
        // A path used only in errors until the copy exists and its real name is known. Under
        // "Room", an unnamed instance of "Props/Chair" is "Room/?" until the template key is read,
        // and then "Room/Chair".
        var provisional = Join(parentPath, rename ?? "?");
        foreach (var p in json.EnumerateObject())
        {
            var here = Site(provisional, p.Name);
            switch (p.Name)
            {
                case "name": break;
                case "template":
                    var raw = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                    templatePath = raw is null ? null : ContentJson.NormalisePath(raw);
                    if (templatePath is null) throw here.Error($"expected a template resource path, got {ContentJson.Describe(p.Value)}");
                    if (rename is null) provisional = Join(parentPath, ContentJson.LastSegment(templatePath));
                    break;
                case "active": active = (bool)_values.Read(p.Value, typeof(bool), null, here)!; break;
                case "transform": pose = p.Value; break;
                case "set":
                    if (p.Value.ValueKind != JsonValueKind.Object) throw here.Error($"expected an object of overrides, got {ContentJson.Describe(p.Value)}");
                    set = p.Value;
                    break;
                case "children": children = ExpectArray(p.Value, here); break;
                default:
                    throw here.Error($"a template instance has no key '{ContentJson.Clip(p.Name)}' (use template, name, active, transform, set, children)");
            }
        }

        // The path cannot be null here: BuildNode comes this way only when the key is present, and
        // the loop throws on a bad value. If the template is not cached, its file is loaded now,
        // including its own fills, so the copy is taken from a finished object.
        var template = _provider.GetTemplateForInstance(templatePath!, Site(provisional, "template"));
        GameObject go;
        try
        {
            go = Cloner.CloneDetached(template, out _);
        }
        catch (Exception e) when (e is not ContentException)
        {
            // Errors thrown while copying get the place of the instance in this file, with the
            // cause kept as the inner exception.
            throw Site(provisional, "template").Error($"copying '{ContentJson.Clip(templatePath!)}' threw {e.GetType().Name}: {e.Message}", e);
        }
        if (rename is not null) go.name = rename;
        created?.Invoke(go);
        // Uses the name the copy really has, which may differ from the provisional one when no
        // name was given.
        var path = Join(parentPath, go.name);
        if (active is { } a) go.SetActive(a);
        if (pose is { } t) ApplyPose(go.transform, t, Site(path, "transform"));
        if (children is { } kids) BuildChildren(go, kids, path);
        // Comes after BuildChildren, so overrides can also address children added by this
        // instance, and they run after those children's own fills.
        if (set is { } overrides) QueueOverrides(go, path, overrides);
        return go;
    }

    /// <summary>
    /// Finds the target object and component now but leaves the writing to the fill pass, so the
    /// values may refer to objects further down the file. An unknown child, type or component fails
    /// in the first pass.
    /// </summary>
    private void QueueOverrides(GameObject instance, string path, JsonElement overrides)
    {
        foreach (var p in overrides.EnumerateObject())
        {
            var here = Site(path, $"set.{p.Name}");
            // "Lamp/Bulb:Light" means the Light on the child "Lamp/Bulb"; "Light" without a colon
            // means the one on the instance's root.
            var (childPath, typeName) = p.Name.Contains(':') ? ContentJson.SplitTypeSuffix(p.Name) : ("", p.Name);
            var target = instance;
            if (childPath.Length > 0)
            {
                target = instance.transform.Find(childPath)?.gameObject ?? throw here.Error($"the instance has no child '{ContentJson.Clip(childPath)}'");
            }
            var targetPath = childPath.Length == 0 ? path : Join(path, childPath);
            var type = _provider.Types.Resolve(typeName!, here);
            var component = target.GetComponent(type) ?? throw here.Error($"'{ContentJson.Clip(targetPath)}' has no {ContentJson.TypeName(type)} component");
            if (p.Value.ValueKind != JsonValueKind.Object) throw here.Error($"expected an object of field values, got {ContentJson.Describe(p.Value)}");
            var values = p.Value;
            _fills.Add(() =>
            {
                _values.FillFields(component, values, Site(targetPath), (key, value, site) => TrySetEnabled(component, key, value, site));
                // Validation runs after each override entry, once its values are in place, and not
                // just once for the whole instance.
                if (component is Behaviour b) b.CallValidate();
            });
        }
    }

    private void BuildChildren(GameObject parent, JsonElement children, string path)
    {
        int i = 0;
        foreach (var item in children.EnumerateArray())
        {
            var child = BuildNode(item, path, Site(path, $"children[{i}]"), null, null);
            // The child is attached once its own subtree is complete, and children keep the order
            // of the list. The index in the site locates errors raised before the child has a
            // name.
            parent.transform.AttachChildRaw(child.transform);
            i++;
        }
    }

    /// <summary>
    /// Keys that are left out keep their current values, which for an instance come from its
    /// template: giving only "position" keeps the template's rotation and scale.
    /// </summary>
    private void ApplyPose(Transform transform, JsonElement json, ContentSite site)
    {
        if (json.ValueKind != JsonValueKind.Object) throw site.Error($"expected an object with position, rotation or scale, got {ContentJson.Describe(json)}");
        foreach (var p in json.EnumerateObject())
        {
            var here = site.Member(p.Name);
            switch (p.Name)
            {
                case "position": transform.localPosition = (Vector3)_values.Read(p.Value, typeof(Vector3), null, here)!; break;
                case "rotation": transform.localRotation = (Quaternion)_values.Read(p.Value, typeof(Quaternion), null, here)!; break;
                case "scale": transform.localScale = (Vector3)_values.Read(p.Value, typeof(Vector3), null, here)!; break;
                default: throw here.Error($"a transform has no key '{ContentJson.Clip(p.Name)}' (use position, rotation, scale)");
            }
        }
    }

    /// <summary>
    /// An explicit null is an error here; to have no items, leave the key out or give an empty
    /// array.
    /// </summary>
    private static JsonElement ExpectArray(JsonElement json, ContentSite site)
        => json.ValueKind == JsonValueKind.Array ? json : throw site.Error($"expected an array, got {ContentJson.Describe(json)}");
}
