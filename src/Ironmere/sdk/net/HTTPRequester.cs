using Bellows;
using Bellows.Net;

/// <summary>
/// JSON over HTTP, one request at a time: a body-less POST whose answer is parsed by the record given
/// with it. Completion arrives on the main thread, in a frame after the request was sent. Only http and
/// https URLs are sent; anything else fails as a sending error without leaving the machine. Every request
/// ends in an answer or an error: each runs against <see cref="RequestTimeout"/>.
/// </summary>
public static class HTTPRequester
{
    public const string ERROR_PREFIX = "Error While Sending: ";
    public const string PARSE_ERROR_PREFIX = "Error While Parsing: ";

    /// <summary>The timeout of each request unless <see cref="RequestTimeout"/> says otherwise.</summary>
    public const float DEFAULT_TIMEOUT_SECONDS = WebRequest.DefaultTimeoutSeconds;

    private static readonly PerWorld<float> s_requestTimeout = new(() => DEFAULT_TIMEOUT_SECONDS);
    private static readonly PerWorld<WebRequestOperation?> s_activeWebRequest = new();
    private static readonly PerWorld<ServerData?> s_dataType = new();

    private static readonly PerWorld<Action<string>?> s_httpErrorReceived = new();
    public static event Action<string> HTTPErrorReceived { add => s_httpErrorReceived.Value += value; remove => s_httpErrorReceived.Value -= value; }

    private static readonly PerWorld<Action<ServerData>?> s_httpResponseReceived = new();
    public static event Action<ServerData> HTTPResponseReceived { add => s_httpResponseReceived.Value += value; remove => s_httpResponseReceived.Value -= value; }

    /// <summary>
    /// Seconds a request may take before it fails as the sending error "Request timeout", for requests sent
    /// from now on; every run starts with <see cref="DEFAULT_TIMEOUT_SECONDS"/>. Setting 0, a negative value
    /// or NaN restores that default and more than <see cref="WebRequest.MaxTimeoutSeconds"/> is the cap, so
    /// an answer or an error always comes.
    /// </summary>
    public static float RequestTimeout
    {
        get => s_requestTimeout.Value;
        set => s_requestTimeout.Value = !(value > 0f) ? DEFAULT_TIMEOUT_SECONDS : Math.Min(value, WebRequest.MaxTimeoutSeconds);
    }

    public static void GetData(string url, ServerData serverDataType) => HTTPRequest(url, serverDataType);

    public static void HTTPRequest(string url, ServerData serverDataType)
    {
        ArgumentNullException.ThrowIfNull(serverDataType);
        // A newer request replaces the remembered one; the older one's answer is no longer wanted.
        s_activeWebRequest.Value?.Abort();
        s_activeWebRequest.Value = null;
        s_dataType.Value = serverDataType;

        WebRequest request;
        try
        {
            request = WebRequest.Post(url, (string?)null, "application/json");
            request.SetRequestHeader("Content-Type", "application/json");
            request.timeout = s_requestTimeout.Value;
        }
        catch (ArgumentException e)
        {
            Fail(e.Message);
            return;
        }
        var operation = request.Send();
        s_activeWebRequest.Value = operation;
        operation.completed += OnCompleted;
    }

    public static ServerData ParseData(string json, ServerData type) => type.CreateFromJSON(json);

    private static void OnCompleted(WebRequestOperation operation)
    {
        if (!ReferenceEquals(operation, s_activeWebRequest.Value)) return;
        s_activeWebRequest.Value = null;
        var dataType = s_dataType.Value!;
        // An answer with an error status is still an answer; only no answer at all is a sending error.
        if (operation.result == WebRequestResult.ConnectionError)
        {
            Fail(operation.error ?? "no answer");
            return;
        }
        ServerData data;
        try
        {
            data = ParseData(operation.text, dataType);
        }
        catch (JsonFormatException e)
        {
            Fail($"the answer is not a {dataType.GetType().Name}: {e.Message}", PARSE_ERROR_PREFIX);
            return;
        }
        catch (Exception e)
        {
            // A record that cannot be made at all is still an outcome the caller hears about.
            Fail($"the answer is not a {dataType.GetType().Name}: {e.GetType().Name}: {e.Message}", PARSE_ERROR_PREFIX);
            return;
        }
        s_httpResponseReceived.Value?.Invoke(data);
    }

    private static void Fail(string error, string prefix = ERROR_PREFIX)
    {
        Log.Error(prefix + error);
        s_httpErrorReceived.Value?.Invoke(error);
    }
}
