using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Bellows.Net;

/// <summary>
/// One HTTP request. Build it, set headers and a timeout (a minute unless set), then <see cref="Send"/>: the exchange runs off the
/// main thread and its outcome reaches the returned operation at the start of a later frame of the world
/// that sent it, so game code only ever sees it change between frames. Only http and https URLs are sent.
/// Redirects (300, 301, 302, 303, 307, 308 with a Location) are followed up to <see cref="MaxRedirects"/>
/// times, only to http and https and never from https down to http. 301 and 302 turn a POST into a GET and
/// 303 turns anything but GET and HEAD into one, without the body; otherwise method and body go again.
/// The headers the caller set go along only while the redirects stay on the request's own scheme, host and
/// port; from the first hop elsewhere on, none of them does (see <see cref="resendBodyOnRedirectToOtherHost"/>).
/// </summary>
public sealed class WebRequest
{
    // One client for the process: sockets are pooled and reused, and each request brings its own timeout.
    // Redirects are followed here rather than by the handler, which would take every header to any host.
    private static readonly HttpClient s_client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5), AllowAutoRedirect = false })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly List<KeyValuePair<string, string>> _headers = new();
    private byte[]? _body;
    private string? _contentType;
    private WebRequestOperation? _operation;

    public WebRequest(string url, string method)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentException.ThrowIfNullOrWhiteSpace(method);
        uri = CheckUrl(url);
        this.url = url;
        this.method = method.ToUpperInvariant();
    }

    public string url { get; }

    public Uri uri { get; }

    public string method { get; }

    /// <summary>
    /// Seconds before the request gives up with the connection error "Request timeout"; the time covers the
    /// whole exchange, redirects and a body that trickles in included. Not set (0, negative or NaN) it is
    /// <see cref="DefaultTimeoutSeconds"/>; more than <see cref="MaxTimeoutSeconds"/> (infinity too) is
    /// that cap, so no request is left waiting for ever. Read when the request is sent.
    /// </summary>
    public float timeout { get; set; }

    /// <summary>The timeout of a request that sets none: one minute.</summary>
    public const float DefaultTimeoutSeconds = 60f;

    /// <summary>The longest timeout a request may have: one hour.</summary>
    public const float MaxTimeoutSeconds = 3600f;

    /// <summary>How long a request with <paramref name="seconds"/> as its timeout waits at most.</summary>
    internal static TimeSpan EffectiveTimeout(float seconds) =>
        !(seconds > 0f) ? TimeSpan.FromSeconds(DefaultTimeoutSeconds)
        : seconds >= MaxTimeoutSeconds ? TimeSpan.FromSeconds(MaxTimeoutSeconds)
        : TimeSpan.FromSeconds(seconds);

    /// <summary>The answer's size limit is 64 MiB unless set.</summary>
    public const long DefaultMaxResponseBytes = 64L * 1024 * 1024;

    /// <summary>
    /// The largest answer body taken, in bytes; a larger one ends the request as a connection error
    /// instead of filling memory. 0 or less takes any size.
    /// </summary>
    public long maxResponseBytes { get; set; } = DefaultMaxResponseBytes;

    /// <summary>Redirects followed at most; the one after them fails the request as a connection error.</summary>
    public const int MaxRedirects = 10;

    /// <summary>
    /// Whether a redirect that keeps the method (307, 308) may send the body again to another host (another
    /// scheme, host or port than the request's URL). Off unless set: such a redirect then fails the request
    /// as a connection error saying so, rather than handing the body to a host the caller never named or
    /// sending the request on without what it was for. When allowed, only the body and its Content-Type go
    /// there: credentials, cookies and every other header the caller set are never sent to another host.
    /// Read when the request is sent.
    /// </summary>
    public bool resendBodyOnRedirectToOtherHost { get; set; }

    public static WebRequest Get(string url) => new(url, "GET");

    /// <summary>A POST with a text body (empty or null for none) sent as UTF-8.</summary>
    public static WebRequest Post(string url, string? body, string contentType = "application/json")
    {
        CheckHeader("Content-Type", contentType, nameof(contentType));
        var request = new WebRequest(url, "POST");
        request._body = body is null ? null : Encoding.UTF8.GetBytes(body);
        request._contentType = contentType;
        return request;
    }

    public static WebRequest Post(string url, byte[] body, string contentType)
    {
        CheckHeader("Content-Type", contentType, nameof(contentType));
        var request = new WebRequest(url, "POST") { _body = body, _contentType = contentType };
        return request;
    }

    /// <summary>
    /// Sets a request header; "Content-Type" sets the body's type. The name must be a plain header token
    /// (letters, digits and !#$%&amp;'*+-.^_`|~) and the value may hold no line break or other control
    /// character but tab: either throws an <see cref="ArgumentException"/> naming the header, so a value
    /// taken from elsewhere can never add headers of its own.
    /// </summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(value);
        CheckHeader(name, value);
        if (_operation is not null) throw new InvalidOperationException("The request has been sent; its headers can no longer change.");
        if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase))
        {
            _contentType = value;
            return;
        }
        _headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        _headers.Add(new(name, value));
    }

    public string? GetRequestHeader(string name)
    {
        if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase)) return _contentType;
        foreach (var h in _headers) if (string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)) return h.Value;
        return null;
    }

    /// <summary>Starts the exchange; the outcome arrives in the running world's frames.</summary>
    public WebRequestOperation Send()
    {
        if (_operation is not null) throw new InvalidOperationException("A request is sent once; make a new one to send again.");
        var world = World.Require();
        var delivery = WebRequestDelivery.For(world);
        var operation = new WebRequestOperation(this);
        _operation = operation;
        var first = BuildMessage(uri, method, withBody: true, ownHost: true);
        delivery.Started();
        _ = Exchange(first, operation, delivery, operation.Cancellation, timeout, maxResponseBytes, resendBodyOnRedirectToOtherHost);
        return operation;
    }

    /// <summary>
    /// The message of one hop. <paramref name="withBody"/>: the body and its type go along (the method was
    /// kept); <paramref name="ownHost"/>: every hop so far stayed on the request's own host, so its headers do.
    /// </summary>
    private HttpRequestMessage BuildMessage(Uri target, string hopMethod, bool withBody, bool ownHost)
    {
        var message = new HttpRequestMessage(new HttpMethod(hopMethod), target);
        if (withBody && (_body is not null || _contentType is not null && method != "GET"))
        {
            var content = new ByteArrayContent(_body ?? []);
            if (_contentType is not null && MediaTypeHeaderValue.TryParse(_contentType, out var type)) content.Headers.ContentType = type;
            else if (_contentType is not null) content.Headers.TryAddWithoutValidation("Content-Type", _contentType);
            message.Content = content;
        }
        if (!ownHost) return message;
        foreach (var h in _headers)
        {
            if (!message.Headers.TryAddWithoutValidation(h.Key, h.Value)) message.Content?.Headers.TryAddWithoutValidation(h.Key, h.Value);
        }
        return message;
    }

    private async Task Exchange(HttpRequestMessage first, WebRequestOperation operation, WebRequestDelivery delivery, CancellationTokenSource cancel, float seconds, long limit, bool resendBody)
    {
        var outcome = new WebRequestOutcome();
        try
        {
            using var timer = new CancellationTokenSource(EffectiveTimeout(seconds));
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancel.Token, timer.Token);
            var target = uri;
            var hopMethod = method;
            bool withBody = true;
            bool ownHost = true;
            for (int redirects = 0; ; redirects++)
            {
                using var message = redirects == 0 ? first : BuildMessage(target, hopMethod, withBody, ownHost);
                using var response = await s_client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
                var location = IsRedirect(response.StatusCode) ? LocationOf(response) : null;
                string? refusal = null;
                var next = location is null ? null : RedirectTarget(target, location, out refusal);
                if (next is null)
                {
                    // No redirect, or one that leads nowhere usable: this answer is the outcome.
                    if (refusal is null) await TakeAnswer(response, outcome, limit, linked.Token).ConfigureAwait(false);
                    else Refuse(outcome, response, refusal);
                    break;
                }
                if (redirects == MaxRedirects)
                {
                    Refuse(outcome, response, $"Too many redirects: more than {MaxRedirects}");
                    break;
                }
                var nextMethod = MethodAfterRedirect(response.StatusCode, hopMethod);
                withBody &= nextMethod == hopMethod;
                ownHost &= SameHost(uri, next);
                if (!ownHost && withBody && _body is { Length: > 0 } && !resendBody)
                {
                    Refuse(outcome, response, $"Redirect of the {method} body to another host ({next.GetLeftPart(UriPartial.Authority)}) refused: set {nameof(resendBodyOnRedirectToOtherHost)} to send it there");
                    break;
                }
                target = next;
                hopMethod = nextMethod;
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            outcome.Result = WebRequestResult.ConnectionError;
            outcome.Error = "Request aborted";
        }
        catch (OperationCanceledException)
        {
            outcome.Result = WebRequestResult.ConnectionError;
            outcome.Error = "Request timeout";
        }
        catch (HttpRequestException e)
        {
            outcome.Result = WebRequestResult.ConnectionError;
            outcome.Error = e.InnerException is { } inner ? $"{e.Message} ({inner.Message})" : e.Message;
        }
        catch (Exception e)
        {
            outcome.Result = WebRequestResult.ConnectionError;
            outcome.Error = $"{e.GetType().Name}: {e.Message}";
        }
        finally
        {
            first.Dispose();
        }
        delivery.Post(operation, outcome);
    }

    /// <summary>The final answer: status, headers and body (within <paramref name="limit"/>) into the outcome.</summary>
    private static async Task TakeAnswer(HttpResponseMessage response, WebRequestOutcome outcome, long limit, CancellationToken cancel)
    {
        outcome.ResponseCode = (long)response.StatusCode;
        outcome.Headers = HeadersOf(response);
        var body = response.Content.Headers.ContentLength is { } declared && limit > 0 && declared > limit
            ? null
            : await ReadBody(response.Content, limit, cancel).ConfigureAwait(false);
        if (body is null)
        {
            outcome.Result = WebRequestResult.ConnectionError;
            outcome.Error = $"The answer is larger than the limit of {limit} bytes";
        }
        else if (outcome.ResponseCode >= 400)
        {
            outcome.Result = WebRequestResult.ProtocolError;
            outcome.Error = $"HTTP/{response.Version} {outcome.ResponseCode} {response.ReasonPhrase}".TrimEnd();
        }
        else
        {
            outcome.Result = WebRequestResult.Success;
        }
        if (body is not null) outcome.Data = body;
    }

    // A redirect not followed keeps its status and headers (its Location among them), so the caller can see
    // where it led; its body is not read.
    private static void Refuse(WebRequestOutcome outcome, HttpResponseMessage response, string error)
    {
        outcome.Result = WebRequestResult.ConnectionError;
        outcome.ResponseCode = (long)response.StatusCode;
        outcome.Headers = HeadersOf(response);
        outcome.Error = error;
    }

    private static Dictionary<string, string> HeadersOf(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var h in response.Headers) headers[h.Key] = string.Join(", ", h.Value);
        foreach (var h in response.Content.Headers) headers[h.Key] = string.Join(", ", h.Value);
        return headers;
    }

    private static bool IsRedirect(HttpStatusCode status) => status is HttpStatusCode.MultipleChoices or HttpStatusCode.MovedPermanently
        or HttpStatusCode.Found or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private static string? LocationOf(HttpResponseMessage response)
    {
        if (!response.Headers.NonValidated.TryGetValues("Location", out var values)) return null;
        foreach (var value in values) return value.Trim();
        return null;
    }

    private static string MethodAfterRedirect(HttpStatusCode status, string method) => status switch
    {
        HttpStatusCode.MultipleChoices or HttpStatusCode.MovedPermanently or HttpStatusCode.Found when method == "POST" => "GET",
        HttpStatusCode.SeeOther when method is not ("GET" or "HEAD") => "GET",
        _ => method,
    };

    private static bool SameHost(Uri a, Uri b) =>
        Uri.Compare(a, b, UriComponents.Scheme | UriComponents.Host | UriComponents.StrongPort, UriFormat.SafeUnescaped, StringComparison.OrdinalIgnoreCase) == 0;

    /// <summary>
    /// Where a redirect's <paramref name="location"/> leads from <paramref name="from"/>. Null with no
    /// <paramref name="refusal"/> when it is no URL at all (the redirect is then the answer); null with a
    /// refusal when it leads to a scheme other than http or https, or from https down to http.
    /// </summary>
    internal static Uri? RedirectTarget(Uri from, string location, out string? refusal)
    {
        refusal = null;
        if (location.Length == 0 || !Uri.TryCreate(from, location, out var next)) return null;
        if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
            refusal = $"Redirect to {Printable(location)} refused: only http and https URLs are followed";
        else if (from.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
            refusal = $"Redirect from https to {Printable(location)} refused: the request would travel unencrypted";
        return refusal is null ? next : null;
    }

    /// <summary>The whole body, or null as soon as it passes <paramref name="limit"/> bytes.</summary>
    private static async Task<byte[]?> ReadBody(HttpContent content, long limit, CancellationToken cancel)
    {
        using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var into = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false);
            if (n == 0) return into.ToArray();
            if (limit > 0 && into.Length + n > limit) return null;
            into.Write(buffer, 0, n);
        }
    }

    private static void CheckHeader(string name, string? value, string valueParameter = "value")
    {
        foreach (char c in name)
        {
            if (!IsTokenChar(c))
                throw new ArgumentException($"'{Printable(name)}' is not a valid header name: only letters, digits and !#$%&'*+-.^_`|~ may appear in one.", nameof(name));
        }
        if (value is null) return;
        foreach (char c in value)
        {
            if (c is '\r' or '\n')
                throw new ArgumentException($"The value of the header '{Printable(name)}' holds a line break, which would start another header.", valueParameter);
            if (c < ' ' && c != '\t' || c == '\x7f')
                throw new ArgumentException($"The value of the header '{Printable(name)}' holds the control character U+{(int)c:X4}.", valueParameter);
        }
    }

    private static bool IsTokenChar(char c) => c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9'
        or '!' or '#' or '$' or '%' or '&' or '\'' or '*' or '+' or '-' or '.' or '^' or '_' or '`' or '|' or '~';

    // A name quoted in an error shows its control characters escaped, so the message stays one line.
    private static string Printable(string text)
    {
        var shown = new StringBuilder(Math.Min(text.Length, MaxShown) + 8);
        foreach (char c in text)
        {
            if (shown.Length >= MaxShown) return shown.Append('…').ToString();
            shown.Append(c switch
            {
                '\r' => "\\r",
                '\n' => "\\n",
                '\t' => "\\t",
                < ' ' or '\x7f' => $"\\u{(int)c:X4}",
                _ => c.ToString(),
            });
        }
        return shown.ToString();
    }

    private const int MaxShown = 80;

    private static Uri CheckUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            throw new ArgumentException($"'{url}' is not an absolute URL.", nameof(url));
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            throw new ArgumentException($"Only http and https URLs may be sent; '{url}' is a {uri.Scheme} URL.", nameof(url));
        return uri;
    }
}
