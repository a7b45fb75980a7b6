using System.Numerics;
using Bellows;

namespace VexaGameplay;

/// <summary>Shows one model under itself, as its first child, and replaces it when another template is chosen.</summary>
public class ModelSwapper : Behaviour
{
    [SerializeField] private GameObject? m_prefab;
    public EngineEvent ModelUpdatedEvent = new();

    public GameObject? prefab => m_prefab;

    public GameObject? ModelInstance => transform.childCount > 0 ? transform.GetChild(0).gameObject : null;

    public GameObject? ShootingModelInstance => transform.childCount > 2 ? transform.GetChild(2).gameObject : null;

    public void RefreshModel() => UpdateModel(m_prefab, true);

    public bool UpdateModel(GameObject? template, bool force)
    {
        if (!force && ReferenceEquals(template, m_prefab)) return false;
        m_prefab = template;
        DestroyAllChildrenInPrefab(gameObject);
        if (!IsAlive(template)) return false;
        var copy = InstantiateAsPrefabInstance(template!, transform);
        // The model is the first child: the next swap takes the first child away, and the children
        // after it (the third is the shooting model) keep their places.
        copy.transform.SetSiblingIndex(0);
        ModelUpdatedEvent.Invoke();
        return true;
    }

    public static GameObject InstantiateAsPrefabInstance(GameObject template, Transform parent)
    {
        var copy = Instantiate(template, parent, false);
        copy.transform.localPosition = Vector3.Zero;
        copy.transform.localRotation = Quaternion.Identity;
        return copy;
    }

    public static void DestroyAllChildrenInPrefab(GameObject owner)
    {
        if (owner.transform.childCount > 0) DestroyImmediate(owner.transform.GetChild(0).gameObject);
    }
}
