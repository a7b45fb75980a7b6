using Bellows.Net;

/// <summary>The base of the JSON records that <see cref="HTTPRequester"/> fills from a server's answer.</summary>
[Serializable]
public class ServerData
{
    /// <summary>A new record of this record's own type, filled by field name from the JSON text.</summary>
    public virtual ServerData CreateFromJSON(string jsonString) => Json.FromJson<ServerData>(jsonString);
}
