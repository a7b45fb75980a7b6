using Bellows;
using VexaAnalytics.Analytics;

namespace VexaCore;

/// <summary>
/// The hub's analytics service: complete events are queued at once; keyed events stay open, and may be
/// joined by key, until they are closed, which queues them and retires the key.
/// </summary>
public sealed class AnalyticsAccess
{
    private readonly AnalyticsTransport m_transport;
    private readonly Dictionary<int, GenericEvent> m_openEvents = [];
    private readonly Dictionary<Type, AnalyticsSchema> m_joinedEvents = [];
    private int m_nextKey;

    public AnalyticsAccess(AnalyticsTransport transport) => m_transport = transport;

    public AnalyticsTransport Transport => m_transport;

    public int OpenEventCount => m_openEvents.Count;

    public void AddEvent(AnalyticsSchema analyticsEvent)
    {
        ArgumentNullException.ThrowIfNull(analyticsEvent);
        m_transport.Enqueue(analyticsEvent);
    }

    /// <summary>Opens the event and returns its key (0 or more); keys are never reused while the service runs.</summary>
    public int AddEventWithKey(GenericEvent genericEvent)
    {
        ArgumentNullException.ThrowIfNull(genericEvent);
        int key = m_nextKey;
        m_nextKey = m_nextKey == int.MaxValue ? 0 : m_nextKey + 1;
        m_openEvents[key] = genericEvent;
        return key;
    }

    /// <summary>The open event with that key, still open; null when the key is closed or was never given.</summary>
    public T? GetOrJoinEventWithKey<T>(int key) where T : AnalyticsSchema
        => m_openEvents.TryGetValue(key, out var e) ? e as T : null;

    public bool IsOpen(int key) => m_openEvents.ContainsKey(key);

    /// <summary>Queues the event with that key for sending; the key is no longer valid afterwards.</summary>
    public void CloseEventWithKey<T>(int key) where T : AnalyticsSchema
    {
        if (!m_openEvents.Remove(key, out var e))
        {
            Log.Warning($"Analytics event key {key} is not open; it was closed already or never opened.");
            return;
        }
        m_transport.Enqueue(e);
    }

    /// <summary>The one open joined event of type T, made on first use.</summary>
    public T GetOrJoinEvent<T>() where T : AnalyticsSchema, new()
    {
        if (m_joinedEvents.TryGetValue(typeof(T), out var e)) return (T)e;
        var made = new T();
        m_joinedEvents[typeof(T)] = made;
        return made;
    }

    /// <summary>Sends the joined events as they stand and starts them afresh (at quit and when the game is paused).</summary>
    public void SendJoinedEvents()
    {
        foreach (var e in m_joinedEvents.Values) m_transport.Enqueue(e);
        m_joinedEvents.Clear();
    }

    public void Flush() => m_transport.Flush();
}
