namespace Bellows.UI;

/// <summary>
/// Settings for a whole subtree: alpha multiplies down through nested groups, and a group can make its
/// selectables non-interactable or let the pointer pass through its graphics.
/// </summary>
public class CanvasGroup : Behaviour
{
    [SerializeField] private float _alpha = 1f;
    [SerializeField] private bool _interactable = true;
    [SerializeField] private bool _blocksRaycasts = true;
    [SerializeField] private bool _ignoreParentGroups;

    public float alpha
    {
        get => _alpha;
        set => _alpha = Maths.Clamp01(value);
    }

    public bool interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public bool blocksRaycasts
    {
        get => _blocksRaycasts;
        set => _blocksRaycasts = value;
    }

    /// <summary>Starts afresh here instead of combining with the groups above.</summary>
    public bool ignoreParentGroups
    {
        get => _ignoreParentGroups;
        set => _ignoreParentGroups = value;
    }

    /// <summary>Whether the groups on and above an object let its selectables be used.</summary>
    internal static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var components = t.gameObject.ComponentList;
            bool stop = false;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup { enabled: true } g || g.IsDestroyed) continue;
                if (!g._interactable) return false;
                stop |= g._ignoreParentGroups;
            }
            if (stop) break;
        }
        return true;
    }
}
