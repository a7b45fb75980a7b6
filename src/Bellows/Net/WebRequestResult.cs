namespace Bellows.Net;

public enum WebRequestResult
{
    InProgress,
    Success,
    /// <summary>
    /// No answer taken: the host could not be reached, the connection broke, the timeout ran out, the body
    /// passed the size limit, or a redirect was not followed (its status and headers are kept).
    /// </summary>
    ConnectionError,
    /// <summary>The server answered with a status of 400 or above.</summary>
    ProtocolError,
}
