/*
 * Copies object hierarchies and assets so that the result shares no mutable serialised containers
 * with its source, apart from types it does not know how to copy. A hierarchy is copied in two
 * passes: CreateShells builds the objects and components and fills a map from originals to copies,
 * then CopyFields fills the fields, with CopyValue looking engine references up in that map.
 * CloneIntoScene then places the finished copy, sets its pose and activates it last. Assets skip
 * the hierarchy steps and use an empty map.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Bellows;

/// <summary>
/// Deep copies of templates and live objects. The whole copy is built first, references inside the
/// copied hierarchy are pointed at their copies, and only then does it enter the scene and wake up.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Given a component, copies its whole object and returns the matching component of the copy.
    /// For an asset the parent and pose arguments have no effect.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException($"Cannot instantiate '{original.name}': it has been destroyed.", nameof(original));
        switch (original)
        {
            case GameObject go:
                return (T)(EngineObject)CloneIntoScene(go, parent, worldPositionStays, position, rotation, out _);
            case Component c:
            {
                var copy = CloneIntoScene(c.gameObject, parent, worldPositionStays, position, rotation, out var map);
                return (T)map[c];
            }
            case Asset a:
                return (T)(EngineObject)CloneAsset(a);
            default:
                throw new ArgumentException($"{original.GetType().Name} cannot be instantiated.", nameof(original));
        }
    }

    /// <summary>A detached copy of a hierarchy, with the map from originals to copies.</summary>
    public static GameObject CloneDetached(GameObject original, out Dictionary<EngineObject, EngineObject> map)
    {
        // Keyed by identity, so each original finds its own copy whatever equality its type
        // defines.
        map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var root = CreateShells(original, map);
        // Waits until the shells are complete, since a field may refer to an object further down
        // the tree. Nothing here may add to the map while it is being enumerated. Transforms are
        // left out because CreateShells has already set them up.
        foreach (var (from, to) in map)
        {
            if (from is Component fc && to is Component tc && fc is not Transform) CopyFields(fc, tc, map);
        }
        // A separate loop, so AfterClone can look at other components of the copy with their
        // fields already filled.
        foreach (var to in map.Values)
        {
            if (to is Component c) c.AfterClone();
        }
        return root;
    }

    private static GameObject CloneIntoScene(GameObject original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation, out Dictionary<EngineObject, EngineObject> map)
    {
        var copy = CloneDetached(original, out map);
        copy.name = original.name + "(Clone)";
        var world = World.Require();
        var t = copy.transform;
        if (parent is not null)
        {
            var parentScene = parent.gameObject.OwnerScene;
            // Join the parent without waking up, then set the pose, then wake the whole copy at once.
            parent.AttachChildRaw(t);
            copy.SetSceneRecursive(parentScene);
            // Without this the copied local pose is read relative to the new parent. With an
            // unrotated, unscaled parent at x = 10, an original root at x = 5 would land at x =
            // 15; keeping the world position leaves it at 5. An explicit position turns this step
            // off, for rotation as well.
            if (worldPositionStays && position is null)
            {
                var worldPos = original.transform.position;
                var worldRot = original.transform.rotation;
                t.position = worldPos;
                t.rotation = worldRot;
            }
        }
        else
        {
            world.Scenes.ActiveScene.InsertRoot(copy, -1);
        }
        // Applied after parenting, so an explicit rotation also replaces the one kept above.
        if (position is { } p) t.position = p;
        if (rotation is { } r) t.rotation = r;
        // Must stay last: this is where the copy wakes up, so Awake sees the final parent and
        // pose.
        copy.RefreshActive(parent is null || parent.gameObject.activeInHierarchy);
        return copy;
    }

    private static GameObject CreateShells(GameObject original, Dictionary<EngineObject, EngineObject> map)
    {
        var ot = original.transform;
        bool rect = ot.GetType() != typeof(Transform);
        var copy = GameObject.CreateDetached(original.name, false);
        // Comes before copy.transform is read below, so the map and the pose use the transform of
        // the right type.
        if (rect) copy.AddComponent(ot.GetType());
        copy.tag = original.tag;
        copy.layer = original.layer;
        if (!original.activeSelf) copy.SetActive(false);
        map[original] = copy;
        map[ot] = copy.transform;
        copy.transform.SetLocalPositionAndRotation(ot.localPosition, ot.localRotation);
        copy.transform.localScale = ot.localScale;
        if (rect) CopyFields(ot, copy.transform, map);
        foreach (var c in original.ComponentList)
        {
            // A destroyed component gets no map entry, so a field that refers to it keeps the
            // original reference.
            if (c is Transform || c.IsDestroyed) continue;
            var cc = ComponentReserve.Make(c.GetType());
            // Set while the component has no object, so the setter changes only the flag and calls
            // no hook.
            if (c is Behaviour ob && cc is Behaviour cb) cb.enabled = ob.enabled;
            copy.AddExisting(cc, activate: false);
            map[c] = cc;
        }
        foreach (var child in ot.ChildList)
        {
            var childCopy = CreateShells(child.gameObject, map);
            copy.transform.AttachChildRaw(childCopy.transform);
        }
        return copy;
    }

    /// <summary>
    /// Top-level field values start at depth 0; which fields are copied is decided by
    /// SerializedMembers for the source's type.
    /// </summary>
    public static void CopyFields(object from, object to, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in SerializedMembers.For(from.GetType()))
        {
            f.SetValue(to, CopyValue(f.GetValue(from), f.FieldType, map, 0));
        }
    }

    /// <summary>
    /// Caches the answer per type, so the field walk is not repeated for each copied value.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> s_structHoldsReferences = new();

    // A record struct that holds objects or collections is copied field by field like a class record;
    // plain value structs (vectors, colours) are copied as they are.
    private static bool HoldsReferences(Type type) => s_structHoldsReferences.GetOrAdd(type, static t =>
    {
        // A struct that is not serialisable counts as plain and is copied whole, with any
        // references inside it shared.
        if (!SerializedMembers.IsSerializableType(t)) return false;
        foreach (var f in SerializedMembers.For(t))
        {
            var ft = f.FieldType;
            if (ft.IsPrimitive || ft.IsEnum || ft == typeof(string) || ft == typeof(decimal)) continue;
            // For example, a struct of two floats and a string gives false, while one with a List
            // field gives true.
            if (!ft.IsValueType || (ft != t && HoldsReferences(ft))) return true;
        }
        return false;
    });

    private static Asset CloneAsset(Asset original)
    {
        // Such an asset makes its own copy, and the name suffix below is not applied to it.
        if (original is ICloneableAsset cloneable) return cloneable.CloneAsset();
        var copy = (Asset)Activator.CreateInstance(original.GetType(), nonPublic: true)!;
        // With an empty map, references to other engine objects stay shared with the original
        // asset.
        CopyFields(original, copy, new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance));
        copy.name = original.name + "(Clone)";
        return copy;
    }

    private static object? CopyValue(object? value, Type declared, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        if (value is null) return null;
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is string) return value;
        if (type.IsValueType && !HoldsReferences(type)) return value;
        // A reference into the copied hierarchy becomes its copy; one to an object outside it, or
        // to an asset, stays as it is.
        if (value is EngineObject eo) return map.TryGetValue(eo, out var mapped) ? mapped : eo;
        // Ends cycles among plain records, which are not in the map. A record that refers to
        // itself yields 17 nested copies, depths 0 to 16, and then null. For the same reason, two
        // fields sharing one list end up with separate lists.
        if (depth > 16) return null;
        if (value is EngineEventBase ev) return ev.CloneRemapped(map);
        if (value is Array array)
        {
            var elementType = type.GetElementType()!;
            var copy = Array.CreateInstance(elementType, array.Length);
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), elementType, map, depth + 1), i);
            return copy;
        }
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = type.GetGenericArguments()[0];
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var item in list) copy.Add(CopyValue(item, elementType, map, depth + 1));
            return copy;
        }
        if (value is IDictionary dict && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var valueType = type.GetGenericArguments()[1];
            var copy = (IDictionary)Activator.CreateInstance(type)!;
            // Keys are carried over unchanged; only values are copied and remapped.
            foreach (DictionaryEntry e in dict) copy[e.Key] = CopyValue(e.Value, valueType, map, depth + 1);
            return copy;
        }
        // Objects of other types are shared with the original rather than copied.
        if (!SerializedMembers.IsSerializableType(type)) return value;
        // A boxed struct here is already a copy of its own, so it keeps its unserialised fields too.
        var record = type.IsValueType ? value : Activator.CreateInstance(type, nonPublic: true)!;
        foreach (var f in SerializedMembers.For(type))
        {
            f.SetValue(record, CopyValue(f.GetValue(value), f.FieldType, map, depth + 1));
        }
        return record;
    }
}
