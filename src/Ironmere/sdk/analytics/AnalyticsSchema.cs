using System.Text.Json;

namespace VexaAnalytics.Analytics;

/// <summary>An analytics event as the service sends it: a name and its fields on the wire.</summary>
public abstract class AnalyticsSchema
{
    public abstract string EventName { get; }

    /// <summary>Writes the event's own fields (the name and time are written by the transport).</summary>
    protected internal abstract void WriteFields(Utf8JsonWriter writer);

    protected static void WriteNumber(Utf8JsonWriter writer, string name, float value)
    {
        // JSON has no NaN or infinity; those go as their text so the line stays valid.
        if (float.IsFinite(value)) writer.WriteNumber(name, value);
        else writer.WriteString(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
