using Bellows.Rendering;

namespace Bellows;

/// <summary>
/// Support for keeping a copy of a template to use again instead of making a new one. What a copy's
/// life changes below its root is put back from the template: which objects are active, their local
/// poses, the skinned renderers' materials (with no copies of their own), meshes and blend-shape weights, and the
/// particle systems' runtime state. Authored settings are not copied back; a copy whose code changes
/// them is not one to keep. Only plain transforms, skinned renderers and particle systems are restored, so a
/// subtree holding anything else cannot be kept.
/// </summary>
public static class CopyReuse
{
    /// <summary>Whether <paramref name="go"/> is live and not on its way out (due to be destroyed at the end of the frame, say).</summary>
    public static bool IsStaying(GameObject? go) => EngineObject.IsAlive(go) && !go.DestroyPending && !go.TearingDown;

    /// <summary>Whether the subtree below <paramref name="copy"/>'s root mirrors <paramref name="template"/>'s and holds only what <see cref="RestoreBelowRoot"/> can put back.</summary>
    public static bool CanRestoreBelowRoot(GameObject copy, GameObject template)
    {
        ArgumentNullException.ThrowIfNull(copy);
        ArgumentNullException.ThrowIfNull(template);
        var from = template.transform.ChildList;
        var to = copy.transform.ChildList;
        if (from.Count != to.Count) return false;
        for (int i = 0; i < from.Count; i++)
        {
            if (!Mirrors(to[i].gameObject, from[i].gameObject)) return false;
        }
        return true;
    }

    /// <summary>Puts the subtree below <paramref name="copy"/>'s root back as a fresh copy of <paramref name="template"/> has it; see <see cref="CanRestoreBelowRoot"/>.</summary>
    public static void RestoreBelowRoot(GameObject copy, GameObject template)
    {
        if (!CanRestoreBelowRoot(copy, template)) throw new ArgumentException($"'{copy.name}' does not mirror '{template.name}' below its root.", nameof(copy));
        var from = template.transform.ChildList;
        var to = copy.transform.ChildList;
        for (int i = 0; i < from.Count; i++) Restore(to[i].gameObject, from[i].gameObject);
    }

    private static bool Mirrors(GameObject copy, GameObject template)
    {
        if (copy.transform.GetType() != typeof(Transform) || template.transform.GetType() != typeof(Transform)) return false;
        var cc = copy.ComponentList;
        var tc = template.ComponentList;
        if (cc.Count != tc.Count) return false;
        for (int i = 0; i < cc.Count; i++)
        {
            var type = cc[i].GetType();
            if (type != tc[i].GetType() || cc[i].IsDestroyed || tc[i].IsDestroyed) return false;
            if (type != typeof(Transform) && type != typeof(SkinnedMeshRenderer) && type != typeof(ParticleSystem)) return false;
        }
        return CanRestoreBelowRoot(copy, template);
    }

    private static void Restore(GameObject copy, GameObject template)
    {
        var ct = copy.transform;
        var tt = template.transform;
        ct.SetLocalPositionAndRotation(tt.localPosition, tt.localRotation);
        ct.localScale = tt.localScale;
        var cc = copy.ComponentList;
        var tc = template.ComponentList;
        for (int i = 0; i < cc.Count; i++)
        {
            switch (cc[i])
            {
                case Renderer r:
                    var authored = (Renderer)tc[i];
                    r.enabled = authored.enabled;
                    r.RestoreMaterials(authored);
                    if (r is SkinnedMeshRenderer s) s.RestorePose((SkinnedMeshRenderer)authored);
                    break;
                case ParticleSystem ps:
                    ps.ResetForReuse();
                    break;
            }
        }
        var from = tt.ChildList;
        var to = ct.ChildList;
        for (int i = 0; i < from.Count; i++) Restore(to[i].gameObject, from[i].gameObject);
        copy.SetActive(template.activeSelf);
    }
}
