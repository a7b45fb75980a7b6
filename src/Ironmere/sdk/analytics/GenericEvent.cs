/*
 * Collects the data of one analytics event in memory and writes it out as JSON fields on request.
 * Callers set the name and parameters in any order, and setting a slot again replaces its value.
 * AnalyticsTransport calls WriteFields while it builds the line during Enqueue, so values set
 * after that do not reach the queued line.
 */
using System.Globalization;
using System.Text.Json;
using VexaCore;

namespace VexaAnalytics.Analytics;

/// <summary>
/// An event with a name, a join key and indexed parameters of four kinds, each kind with its own
/// slots from 0. It carries the level and stage current when it was made.
/// </summary>
public class GenericEvent : AnalyticsSchema
{
    private string m_eventName = "";
    private string m_joinKey = "";
    /// <summary>
    /// Sorted by index, so parameters are written in ascending slot order whatever order they were
    /// set in.
    /// </summary>
    private readonly SortedDictionary<int, string?> m_stringParams = [];
    private readonly SortedDictionary<int, int> m_intParams = [];
    private readonly SortedDictionary<int, float> m_floatParams = [];
    private readonly SortedDictionary<int, bool> m_boolParams = [];
    private readonly int m_level;
    private readonly int m_stage;

    public GenericEvent()
        : this(Lattice.GameCore.ProgressManager.GetCurrentLevel(), Lattice.GameCore.ProgressManager.GetCurrentStage())
    {
    }

    /// <summary>
    /// Takes level and stage directly, without reading them from Lattice.
    /// </summary>
    internal GenericEvent(int level, int stage)
    {
        m_level = level;
        m_stage = stage;
    }

    public override string EventName => m_eventName;

    public string JoinKey => m_joinKey;

    public int Level => m_level;

    public int Stage => m_stage;

    public void SetEventName(string name)
    {
        m_eventName = name ?? "";
        // The first non-empty name also becomes the join key; naming "a" and then "b" leaves event
        // "b" with key "a". An empty key set through SetJoinKey is filled again by the next call
        // here.
        if (m_joinKey.Length == 0) m_joinKey = m_eventName;
    }

    public void SetJoinKey(string joinKey) => m_joinKey = joinKey ?? "";

    public void SetStringParam(int index, string? value) => m_stringParams[index] = value;
    public void SetIntParam(int index, int value) => m_intParams[index] = value;
    public void SetFloatParam(int index, float value) => m_floatParams[index] = value;
    public void SetBoolParam(int index, bool value) => m_boolParams[index] = value;

    /// <summary>
    /// Null means either an unset slot or a stored null; the other getters return null only for an
    /// unset slot.
    /// </summary>
    public string? GetStringParam(int index) => m_stringParams.GetValueOrDefault(index);
    public int? GetIntParam(int index) => m_intParams.TryGetValue(index, out var v) ? v : null;
    public float? GetFloatParam(int index) => m_floatParams.TryGetValue(index, out var v) ? v : null;
    public bool? GetBoolParam(int index) => m_boolParams.TryGetValue(index, out var v) ? v : null;

    /// <summary>
    /// Runs inside the object the transport has opened, so it must close only the nested "params"
    /// object.
    /// </summary>
    protected internal override void WriteFields(Utf8JsonWriter writer)
    {
        writer.WriteString("join_key", m_joinKey);
        writer.WriteNumber("level", m_level);
        writer.WriteNumber("stage", m_stage);
        writer.WriteStartObject("params");
        foreach (var (i, v) in m_stringParams) writer.WriteString(Slot("string", i), v);
        foreach (var (i, v) in m_intParams) writer.WriteNumber(Slot("int", i), v);
        // The base helper writes NaN and infinities as text.
        foreach (var (i, v) in m_floatParams) WriteNumber(writer, Slot("float", i), v);
        foreach (var (i, v) in m_boolParams) writer.WriteBoolean(Slot("bool", i), v);
        writer.WriteEndObject();
    }

    /// <summary>
    /// The kind prefix keeps equal indexes apart: index 0 gives "string_0" and "int_0".
    /// </summary>
    private static string Slot(string kind, int index) => kind + "_" + index.ToString(CultureInfo.InvariantCulture);
}
