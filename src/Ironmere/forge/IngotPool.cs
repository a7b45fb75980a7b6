using Bellows;
using Bellows.Rendering;

namespace Ironmere.Gameplay;

/// <summary>
/// The belt's cleared-away ingots, kept to be spawned again instead of copying the template anew. A
/// cleared-away weapon's controller is destroyed like the weapon always was (whoever holds it sees it
/// gone), and its object, put back as a fresh copy of the template has it and given a new controller,
/// is the next ingot of its kind. Kept objects wait switched off under a holder of the belt's own.
/// </summary>
internal sealed class IngotPool
{
    private readonly Transform m_owner;
    private readonly List<Kept> m_kept = new(ConveyorBeltController.SET_ASIDE_KEPT);
    private GameObject? m_holder;
    private readonly List<Component> m_components = new(4);

    // What the destroyed controller pointed at inside its own object, handed to its successor.
    private readonly record struct Kept(IngotController Template, GameObject Copy, IngotController.Parts Parts);

    public IngotPool(Transform owner) => m_owner = owner;

    /// <summary>How many ingots wait to be used again.</summary>
    public int Count => m_kept.Count;

    /// <summary>Whether <paramref name="ingot"/>, once cleared away, can come back as a fresh copy of <paramref name="template"/>.</summary>
    public bool CanKeep(IngotController ingot, IngotController? template)
    {
        if (!EngineObject.IsAlive(template) || !EngineObject.IsAlive(ingot)) return false;
        var go = ingot.gameObject;
        // A new controller goes last on the root, so the template's must be last there too.
        if (!ControllerLast(go) || !ControllerLast(template.gameObject)) return false;
        return CopyReuse.CanRestore(go, template.gameObject, typeof(IngotController));
    }

    private bool ControllerLast(GameObject go)
    {
        go.GetComponents(m_components);
        int controllers = 0;
        foreach (var c in m_components)
        {
            if (c is IngotController) controllers++;
        }
        bool last = controllers == 1 && m_components[^1] is IngotController;
        m_components.Clear();
        return last;
    }

    /// <summary>Takes in the object of a cleared-away ingot whose controller is going; an object on its way out itself is let go.</summary>
    public void Keep(IngotController ingot, IngotController template, in IngotController.Parts parts)
    {
        var go = ingot.gameObject;
        if (!EngineObject.IsAlive(template) || !Park(go)) return;
        m_kept.Add(new Kept(template, go, parts));
    }

    /// <summary>Puts <paramref name="go"/> away switched off under the belt's holder; false when it or the belt is on its way out.</summary>
    public bool Park(GameObject go)
    {
        if (!CopyReuse.IsStaying(go) || !CopyReuse.IsStaying(m_owner.gameObject)) return false;
        go.SetActive(false);
        go.transform.SetParent(Holder(), worldPositionStays: false);
        return true;
    }

    /// <summary>A kept ingot of <paramref name="template"/> under <paramref name="parent"/>, awake and put back as a fresh copy; null when none is kept.</summary>
    public IngotController? Take(IngotController template, Transform parent)
    {
        for (int i = m_kept.Count - 1; i >= 0; i--)
        {
            var kept = m_kept[i];
            if (!ReferenceEquals(kept.Template, template)) continue;
            m_kept.RemoveAt(i);
            if (!CopyReuse.IsStaying(kept.Copy) || !CopyReuse.CanRestore(kept.Copy, template.gameObject, typeof(IngotController))) continue;
            return Revive(kept, parent);
        }
        return null;
    }

    private static IngotController Revive(in Kept kept, Transform parent)
    {
        var go = kept.Copy;
        var authored = kept.Template.gameObject;
        var t = go.transform;
        t.SetParent(parent, worldPositionStays: false);
        var at = authored.transform;
        t.SetLocalPositionAndRotation(at.localPosition, at.localRotation);
        t.localScale = at.localScale;
        CopyReuse.Restore(go, authored, typeof(IngotController));
        // Added while the object is off, so it wakes, as a copy's controller does, once the object comes on.
        var ingot = go.AddComponent<IngotController>();
        ingot.enabled = kept.Template.enabled;
        ingot.TakeParts(kept.Parts);
        go.SetActive(authored.activeSelf);
        return ingot;
    }

    private Transform Holder()
    {
        if (!EngineObject.IsAlive(m_holder))
        {
            m_holder = new GameObject("Kept ingots");
            m_holder.SetActive(false);
            m_holder.transform.SetParent(m_owner, worldPositionStays: false);
        }
        return m_holder.transform;
    }
}
