using VexaAnalytics.Analytics;
using VexaCore;

/// <summary>
/// A keyed generic event held by an object: opened when the object is made, filled through the key
/// while it lives, sent by <see cref="Close"/>.
/// </summary>
public class AnalyticsObjectBase
{
    protected int m_key;
    protected string m_eventName;

    public AnalyticsObjectBase(string eventName)
    {
        m_eventName = eventName;
        var genericEvent = new GenericEvent();
        genericEvent.SetEventName(eventName);
        m_key = Lattice.Analytics.AddEventWithKey(genericEvent);
    }

    /// <summary>The open event, joined by key; null once it has been closed.</summary>
    public GenericEvent? GetGenericEvent()
    {
        var joined = Lattice.Analytics.GetOrJoinEventWithKey<GenericEvent>(m_key);
        joined?.SetEventName(m_eventName);
        return joined;
    }

    public void AddBoolParam(int index, bool value) => GetGenericEvent()?.SetBoolParam(index, value);

    public void AddIntParam(int index, int value) => GetGenericEvent()?.SetIntParam(index, value);

    public void AddStringParam(int index, string? value) => GetGenericEvent()?.SetStringParam(index, value);

    public void Close() => Lattice.Analytics.CloseEventWithKey<GenericEvent>(m_key);
}
