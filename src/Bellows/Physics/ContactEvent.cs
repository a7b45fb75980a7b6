namespace Bellows.Physics;

/// <summary>A callback owed to both colliders of a pair, collected during the step and delivered after it.</summary>
internal readonly struct ContactEvent
{
    public ContactEvent(ContactPair pair, ContactEventKind kind, bool trigger)
    {
        Pair = pair;
        Kind = kind;
        Trigger = trigger;
    }

    public ContactPair Pair { get; }

    public ContactEventKind Kind { get; }

    public bool Trigger { get; }
}
