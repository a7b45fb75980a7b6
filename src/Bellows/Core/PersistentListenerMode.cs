namespace Bellows;

/// <summary>What an authored listener passes to its method.</summary>
public enum PersistentListenerMode
{
    /// <summary>Whatever the event carries (nothing for a plain event).</summary>
    EventDefined,
    Void,
    Object,
    Int,
    Float,
    String,
    Bool,
}
