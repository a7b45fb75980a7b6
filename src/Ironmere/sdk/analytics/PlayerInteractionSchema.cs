/*
 * Describes one player interaction as an analytics event whose value is either a bool or an int.
 * The constructor overload picks the type and fills one of two nullable fields; Value and
 * WriteFields both test the bool first and fall back to the int.
 */
using System.Text.Json;

namespace VexaAnalytics.Analytics;

/// <summary>One player interaction, complete when built: what was used, how, and the resulting value.</summary>
public sealed class PlayerInteractionSchema : AnalyticsSchema
{
    public const string EVENT_NAME = "player_interaction";

    /// <summary>
    /// Exactly one of this pair is non-null, which is what lets the readers use m_intValue! once
    /// the bool is ruled out. A further constructor has to keep that rule.
    /// </summary>
    private readonly bool? m_boolValue;
    private readonly int? m_intValue;

    public PlayerInteractionSchema(string systemInteractWith, InteractionAction interactionAction, bool value)
    {
        SystemInteractWith = systemInteractWith;
        Action = interactionAction;
        m_boolValue = value;
    }

    public PlayerInteractionSchema(string systemInteractWith, InteractionAction interactionAction, int value)
    {
        SystemInteractWith = systemInteractWith;
        Action = interactionAction;
        m_intValue = value;
    }

    public override string EventName => EVENT_NAME;

    public string SystemInteractWith { get; }

    public InteractionAction Action { get; }

    /// <summary>The value: a bool or an int, whichever constructor built the event.</summary>
    public object Value => m_boolValue is { } b ? b : m_intValue!.Value;

    protected internal override void WriteFields(Utf8JsonWriter writer)
    {
        writer.WriteString("system_interact_with", SystemInteractWith);
        // Sends the name, so TOGGLED goes out as text rather than 0, and renaming a member changes
        // the data sent.
        writer.WriteString("interaction_action", Action.ToString());
        // This tests for null, not for truth: a stored false still goes out as false.
        if (m_boolValue is { } b) writer.WriteBoolean("value", b);
        else writer.WriteNumber("value", m_intValue!.Value);
    }
}
