using Bellows;

namespace Ironmere.Gameplay;

/// <summary>Lets animation events and controls fire an authored listener list with a name.</summary>
public class EventPropagator : Behaviour
{
    [Serializable]
    public class StringEvent : EngineEvent<string> { }

    [SerializeField] private StringEvent m_event = new();

    public void PropagateEvent(string eventName) => m_event.Invoke(eventName);
}
