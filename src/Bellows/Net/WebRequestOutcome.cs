namespace Bellows.Net;

/// <summary>What the background exchange found, handed to the main thread in one piece.</summary>
internal sealed class WebRequestOutcome
{
    public WebRequestResult Result;
    public long ResponseCode;
    public byte[] Data = [];
    public string? Error;
    public IReadOnlyDictionary<string, string> Headers = new Dictionary<string, string>();
}
