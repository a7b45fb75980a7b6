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

    private static float s_requestTimeout = DEFAULT_TIMEOUT_SECONDS;
    private static WebRequestOperation? s_activeWebRequest;
    private static ServerData? s_dataType;

    static HTTPRequester()
    {
        World.WorldStarted += _ =>
        {
            s_activeWebRequest = null;
            s_dataType = null;
            s_requestTimeout = DEFAULT_TIMEOUT_SECONDS;
            s_httpErrorReceived = null;
            s_httpResponseReceived = null;
        };
    }

    private static Action<string>? s_httpErrorReceived;
    public static event Action<string> HTTPErrorReceived { add => s_httpErrorReceived += value; remove => s_httpErrorReceived -= value; }

    private static Action<ServerData>? s_httpResponseReceived;
    public static event Action<ServerData> HTTPResponseReceived { add => s_httpResponseReceived += value; remove => s_httpResponseReceived -= value; }

    /// <summary>
    /// Seconds a request may take before it fails as the sending error "Request timeout", for requests sent
    /// from now on; every run starts with <see cref="DEFAULT_TIMEOUT_SECONDS"/>. Setting 0, a negative value
    /// or NaN restores that default and more than <see cref="WebRequest.MaxTimeoutSeconds"/> is the cap, so
    /// an answer or an error always comes.
    /// </summary>
    public static float RequestTimeout
    {
        get => s_requestTimeout;
        set => s_requestTimeout = !(value > 0f) ? DEFAULT_TIMEOUT_SECONDS : Math.Min(value, WebRequest.MaxTimeoutSeconds);
    }

    public static void GetData(string url, ServerData serverDataType) => HTTPRequest(url, serverDataType);

    public static void HTTPRequest(string url, ServerData serverDataType)
    {
        ArgumentNullException.ThrowIfNull(serverDataType);
        // A newer request replaces the remembered one; the older one's answer is no longer wanted.
        s_activeWebRequest?.Abort();
        s_activeWebRequest = null;
        s_dataType = serverDataType;

        WebRequest request;
        try
        {
            request = WebRequest.Post(url, (string?)null, "application/json");
            request.SetRequestHeader("Content-Type", "application/json");
            request.timeout = s_requestTimeout;
        }
        catch (ArgumentException e)
        {
            Fail(e.Message);
            return;
        }
        var operation = request.Send();
        s_activeWebRequest = operation;
        operation.completed += OnCompleted;
    }

    public static ServerData ParseData(string json, ServerData type) => type.CreateFromJSON(json);

    private static void OnCompleted(WebRequestOperation operation)
    {
        if (!ReferenceEquals(operation, s_activeWebRequest)) return;
        s_activeWebRequest = null;
        var dataType = s_dataType!;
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
        s_httpResponseReceived?.Invoke(data);
    }

    private static void Fail(string error, string prefix = ERROR_PREFIX)
    {
        Log.Error(prefix + error);
        s_httpErrorReceived?.Invoke(error);
    }
}
