namespace Bellows.Net;

/// <summary>JSON text that is not valid JSON, or whose values do not fit the fields they name.</summary>
public sealed class JsonFormatException : Exception
{
    public JsonFormatException(string message, Exception? inner = null) : base(message, inner) { }

    /// <summary>Where in the record the problem sits ("m_frames[2].position"), or "" for the text itself.</summary>
    public string FieldPath { get; init; } = "";
}
