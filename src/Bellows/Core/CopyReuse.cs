using Bellows.Rendering;

namespace Bellows;

/// <summary>
/// Support for keeping a copy of a template to use again instead of making a new one. What a copy's
/// life changes is put back from the template: which objects are active, their local
/// poses, the skinned renderers' materials (with no copies of their own), meshes and blend-shape weights, and the
/// particle systems' runtime state. Authored settings are not copied back; a copy whose code changes
/// them is not one to keep. Only plain transforms, skinned renderers and particle systems are restored, so a
/// subtree holding anything else cannot be kept.
/// </summary>
public static class CopyReuse
{
    /// <summary>Whether <paramref name="go"/> is live and not on its way out (due to be destroyed at the end of the frame, say).</summary>
    public static bool IsStaying(GameObject? go) => EngineObject.IsAlive(go) && !go.DestroyPending && !go.TearingDown;

    /// <summary>
    /// Whether <paramref name="copy"/> mirrors <paramref name="template"/> and holds only what
    /// <see cref="Restore"/> can put back. Components of <paramref name="callerOwned"/> on the root are the
    /// caller's to handle and are left out on both sides; the root's own pose and activation are the caller's too.
    /// </summary>
    public static bool CanRestore(GameObject copy, GameObject template, Type? callerOwned = null)
    {
        ArgumentNullException.ThrowIfNull(copy);
        ArgumentNullException.ThrowIfNull(template);
        if (!SameKinds(copy, template, callerOwned)) return false;
        return ChildrenMirror(copy, template);
    }

    /// <summary>Puts <paramref name="copy"/> back as a fresh copy of <paramref name="template"/> has it, all but the root's pose and activation; see <see cref="CanRestore"/>.</summary>
    public static void Restore(GameObject copy, GameObject template, Type? callerOwned = null)
    {
        if (!CanRestore(copy, template, callerOwned)) throw new ArgumentException($"'{copy.name}' does not mirror '{template.name}'.", nameof(copy));
        RestoreComponents(copy, template, callerOwned);
        RestoreChildren(copy, template);
    }

    private static bool ChildrenMirror(GameObject copy, GameObject template)
    {
        var from = template.transform.ChildList;
        var to = copy.transform.ChildList;
        if (from.Count != to.Count) return false;
        for (int i = 0; i < from.Count; i++)
        {
            if (!Mirrors(to[i].gameObject, from[i].gameObject)) return false;
        }
        return true;
    }

    private static bool SameKinds(GameObject copy, GameObject template, Type? callerOwned)
    {
        if (copy.transform.GetType() != typeof(Transform) || template.transform.GetType() != typeof(Transform)) return false;
        var cc = copy.ComponentList;
        var tc = template.ComponentList;
        int i = 0, j = 0;
        while (true)
        {
            while (i < cc.Count && Skipped(cc[i], callerOwned)) i++;
            while (j < tc.Count && Skipped(tc[j], callerOwned)) j++;
            if (i == cc.Count || j == tc.Count) return i == cc.Count && j == tc.Count;
            var type = cc[i].GetType();
            if (type != tc[j].GetType() || cc[i].IsDestroyed || tc[j].IsDestroyed) return false;
            if (type != typeof(Transform) && type != typeof(SkinnedMeshRenderer) && type != typeof(ParticleSystem)) return false;
            i++;
            j++;
        }
    }

    private static bool Skipped(Component c, Type? callerOwned) => callerOwned is not null && callerOwned.IsInstanceOfType(c);

    private static void RestoreChildren(GameObject copy, GameObject template)
    {
        var from = template.transform.ChildList;
        var to = copy.transform.ChildList;
        for (int i = 0; i < from.Count; i++) RestoreChild(to[i].gameObject, from[i].gameObject);
    }

    private static bool Mirrors(GameObject copy, GameObject template) => SameKinds(copy, template, null) && ChildrenMirror(copy, template);

    private static void RestoreChild(GameObject copy, GameObject template)
    {
        var ct = copy.transform;
        var tt = template.transform;
        ct.SetLocalPositionAndRotation(tt.localPosition, tt.localRotation);
        ct.localScale = tt.localScale;
        RestoreComponents(copy, template, null);
        RestoreChildren(copy, template);
        copy.SetActive(template.activeSelf);
    }

    private static void RestoreComponents(GameObject copy, GameObject template, Type? callerOwned)
    {
        var cc = copy.ComponentList;
        var tc = template.ComponentList;
        int j = 0;
        for (int i = 0; i < cc.Count; i++)
        {
            if (Skipped(cc[i], callerOwned)) continue;
            while (Skipped(tc[j], callerOwned)) j++;
            var authored = tc[j++];
            switch (cc[i])
            {
                case Renderer r:
                    var authoredRenderer = (Renderer)authored;
                    r.enabled = authoredRenderer.enabled;
                    r.RestoreMaterials(authoredRenderer);
                    if (r is SkinnedMeshRenderer s) s.RestorePose((SkinnedMeshRenderer)authoredRenderer);
                    break;
                case ParticleSystem ps:
                    ps.ResetForReuse();
                    break;
            }
        }
    }
}
