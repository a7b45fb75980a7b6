using Bellows;

namespace VexaCore.UI;

/// <summary>
/// A pop-up: made from a template on the pop-up canvas by <see cref="ShowPopup{T}"/>, removed by
/// <see cref="Close"/>, which calls the caller's closed callback once.
/// </summary>
public class PopUpBase : Behaviour
{
    /// <summary>The key of the pop-up's open analytics event, or -1 when it has none.</summary>
    [SerializeField] protected int m_analyticSchemaKey = -1;

    protected Action? m_closedCallback;
    private bool m_closed;

    public bool IsClosed => m_closed;

    /// <summary>Loads the template at the resource path and shows it; null (and a log line) when there is none.</summary>
    public static T? ShowPopup<T>(string path, Action? closedCallback) where T : PopUpBase
    {
        var template = Resources.Load<GameObject>(path);
        if (template is null)
        {
            Log.Error($"No pop-up template at '{path}'.");
            return null;
        }
        var instance = Instantiate(template, PopUpCanvas.Get().transform, worldPositionStays: false);
        return Present<T>(instance, closedCallback, path);
    }

    /// <summary>Shows a pop-up object already built (in code) on the pop-up canvas.</summary>
    public static T? ShowPopup<T>(GameObject instance, Action? closedCallback) where T : PopUpBase
    {
        ArgumentNullException.ThrowIfNull(instance);
        instance.transform.SetParent(PopUpCanvas.Get().transform, false);
        return Present<T>(instance, closedCallback, instance.name);
    }

    private static T? Present<T>(GameObject instance, Action? closedCallback, string what) where T : PopUpBase
    {
        var popUp = instance.GetComponent<T>() ?? instance.GetComponentInChildren<T>(includeInactive: true);
        if (popUp is null)
        {
            Log.Error($"The pop-up '{what}' has no {typeof(T).Name}.");
            Destroy(instance);
            return null;
        }
        popUp.m_closedCallback = closedCallback;
        instance.transform.SetAsLastSibling();
        popUp.OnShown();
        return popUp;
    }

    /// <summary>Called once the pop-up is on the canvas.</summary>
    protected virtual void OnShown() { }

    /// <summary>Removes the pop-up and calls the closed callback; a second call does nothing.</summary>
    public virtual void Close()
    {
        if (m_closed) return;
        m_closed = true;
        var callback = m_closedCallback;
        m_closedCallback = null;
        Destroy(gameObject);
        callback?.Invoke();
    }
}
