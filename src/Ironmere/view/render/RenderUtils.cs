/*
 * Measures world-space boxes by walking an object's hierarchy and merging the bounds of its mesh
 * and skinned renderers. The overloads that take a pose, and the local ones, move the real object,
 * measure it and put it back, so they must not run where a brief transform change matters. An
 * object with nothing to measure gives a zero box at the origin.
 */
using System.Numerics;
using Bellows;
using Bellows.Rendering;

/// <summary>Bounding boxes of what an object and its children draw, and visibility by a camera.</summary>
public static class RenderUtils
{
    public static Bounds GetRenderableBounds(GameObject go, bool includeInactive = false)
    {
        var box = new Bounds(Vector3.Zero, Vector3.Zero);
        // The untouched zero box marks that nothing has been added yet.
        var empty = box;
        RenderActionRecursive(go, includeInactive, r => Grow(ref box, empty, r.bounds));
        SkinnedRenderActionRecursive(go, includeInactive, r => Grow(ref box, empty, r.bounds));
        return box;
    }

    public static Bounds GetRenderableBounds(GameObject go, Vector3 position, Quaternion rotation, Vector3 scale, bool includeInactive = false)
    {
        var t = go.transform;
        var (savedPosition, savedRotation, savedScale) = (t.position, t.rotation, t.localScale);
        t.SetPositionAndRotation(position, rotation);
        t.localScale = scale;
        var box = GetRenderableBounds(go, includeInactive);
        t.SetPositionAndRotation(savedPosition, savedRotation);
        t.localScale = savedScale;
        return box;
    }

    public static Bounds GetWorldRenderableBounds(GameObject go, bool includeInactive = false)
    {
        var t = go.transform;
        // Passes the object's current pose, so the result matches a direct measurement.
        return GetRenderableBounds(go, t.position, t.rotation, t.localScale, includeInactive);
    }

    public static Bounds GetLocalRenderableBounds(GameObject go, bool includeChildren = true, bool includeInactive = false)
    {
        var t = go.transform;
        var (savedPosition, savedRotation) = (t.position, t.rotation);
        // Position and rotation are neutralised but scale is not, so the box is in the object's
        // own axes at its present scale.
        t.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        Bounds box;
        if (includeChildren) box = GetRenderableBounds(go, includeInactive);
        else box = go.GetComponent<MeshRenderer>() is { } own ? own.bounds : new Bounds(Vector3.Zero, Vector3.Zero);
        t.SetPositionAndRotation(savedPosition, savedRotation);
        return box;
    }

    public static Bounds GetLocalRenderableBounds(GameObject go, Vector3 position, Quaternion rotation, Vector3 scale, bool includeInactive = false)
    {
        var t = go.transform;
        var savedScale = t.localScale;
        // Scale is set out here because the inner call saves and restores position and rotation
        // alone.
        t.localScale = scale;
        var box = GetLocalRenderableBounds(go, true, includeInactive);
        t.localScale = savedScale;
        return box;
    }

    public static void RenderActionRecursive(GameObject go, bool includeInactive, Action<MeshRenderer> action)
        => Walk(go.transform, includeInactive, action);

    public static void SkinnedRenderActionRecursive(GameObject go, bool includeInactive, Action<SkinnedMeshRenderer> action)
        => Walk(go.transform, includeInactive, action);

    public static bool IsVisibleByCamera(MeshRenderer meshRenderer, Camera camera) => camera.IsVisible(meshRenderer.bounds);

    private static void Grow(ref Bounds box, Bounds empty, Bounds add)
    {
        // The first bounds replace the marker; encapsulating them would stretch the box to include
        // the world origin.
        if (box == empty) box = add;
        else box.Encapsulate(add);
    }

    private static void Walk<T>(Transform t, bool includeInactive, Action<T> action) where T : Renderer
    {
        var go = t.gameObject;
        // An inactive object hides its whole branch, so the walk stops here. A renderer's enabled
        // flag is not checked.
        if (!includeInactive && !go.activeInHierarchy) return;
        if (go.GetComponent<T>() is { } r) action(r);
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), includeInactive, action);
    }
}
