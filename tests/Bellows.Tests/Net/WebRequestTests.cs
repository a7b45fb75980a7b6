/*
 * Checks WebRequest over real sockets: a test builds a request, sends it to a TinyHttpServer on
 * loopback, steps the TestWorld until the operation is done and then asserts on its result, error,
 * status and text. The network runs in the background, but an operation changes state only inside
 * a frame, so without stepping nothing ever finishes. The server's /echo answer repeats the
 * method, path, chosen headers and body it received, which lets one string comparison prove what
 * was and was not sent. Its Requests queue and Served semaphore tell a test what has arrived and
 * what has been answered. The timeout and redirect rules are also checked directly through static
 * methods, without any traffic.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Bellows.Net;
using Bellows.Testing;
using WebRequest = Bellows.Net.WebRequest;

namespace Bellows.Tests.Net;

public sealed class WebRequestTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so theory rows share neither
    /// port, request log nor frame count.
    /// </summary>
    private readonly TinyHttpServer _server = new();
    private readonly TestWorld _tw = new();

    public void Dispose()
    {
        _tw.Dispose();
        _server.Dispose();
    }

    // Steps frames (with a real pause between) until the operation is done or ten seconds pass.
    private void StepUntilDone(WebRequestOperation op)
    {
        // Wall-clock time is the limit, not a number of frames, because the answer comes from a
        // real socket. The loop tests isDone before stepping: an operation that is already done
        // costs no frame, and after the frame that completes it no further one runs.
        var watch = Stopwatch.StartNew();
        while (!op.isDone && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            _tw.Step();
            // Without the pause the loop would race through frames while the network threads have
            // had no time to work.
            Thread.Sleep(2);
        }
        Assert.True(op.isDone, "the request never completed");
    }

    [Fact]
    public void A_post_carries_its_body_and_headers_and_completes_on_the_main_thread_between_frames()
    {
        var request = WebRequest.Post(_server.Url("/echo"), "{\"a\":1}", "application/json");
        request.SetRequestHeader("X-Game", "forge");
        var op = request.Send();
        int mainThread = Environment.CurrentManagedThreadId;
        int handlerThread = -1;
        int handlerFrame = -1;
        // Subscribing after Send cannot miss the event, because completion is only raised by a
        // step and none has run yet. The -1 values above stay in place if the handler is never
        // called, so the asserts on thread and frame would fail.
        op.completed += o => { handlerThread = Environment.CurrentManagedThreadId; handlerFrame = _tw.Frame; };

        // Nothing changes until a frame runs, however long the answer has been waiting.
        Assert.True(_server.Served.Wait(TimeSpan.FromSeconds(10)));
        // Served is released when the server has written its answer, not when the client has read
        // it. The pause lets the client take it in the background, so the operation is still in
        // progress only because no frame has run.
        Thread.Sleep(50);
        Assert.False(op.isDone);
        Assert.Equal(WebRequestResult.InProgress, op.result);

        StepUntilDone(op);
        Assert.Equal(WebRequestResult.Success, op.result);
        Assert.Equal(200, op.responseCode);
        Assert.Null(op.error);
        // The echo puts header names in lower case and ordinal order, one per line, then the body
        // with no line break after it.
        Assert.Equal("POST /echo\ncontent-type: application/json\nx-game: forge\n{\"a\":1}", op.text);
        Assert.Equal("text/plain; charset=utf-8", op.GetResponseHeader("content-type"));
        Assert.Equal(mainThread, handlerThread);
        // This holds because StepUntilDone stops right after the completing step, so the frame
        // counter has not moved since the handler ran.
        Assert.Equal(_tw.Frame, handlerFrame);

        // A handler added after completion must be called at once, inside the add itself: no step
        // runs between the two lines.
        bool late = false;
        op.completed += _ => late = true;
        Assert.True(late);
    }

    [Fact]
    public void A_get_sends_no_body_a_bodiless_post_still_names_its_type_and_a_routine_can_wait_for_either()
    {
        var get = WebRequest.Get(_server.Url("/echo")).Send();
        var post = WebRequest.Post(_server.Url("/echo"), null).Send();
        string? seen = null;
        var host = _tw.Create<RoutineHost>();
        host.StartRoutine(Wait(get, t => seen = t));
        StepUntilDone(get);
        StepUntilDone(post);
        // The routine needs a frame to resume after its operation is done. If the POST had
        // finished together with the GET, the second StepUntilDone would step no frame at all, and
        // "seen" could still be null.
        _tw.Step();
        Assert.Equal("GET /echo\n", seen);
        Assert.Equal("POST /echo\ncontent-type: application/json\n", post.text);
    }

    /// <summary>
    /// Yielding the operation itself suspends the routine until it is done, so op.text is only read
    /// once the answer is there.
    /// </summary>
    private static System.Collections.IEnumerator Wait(WebRequestOperation op, Action<string> done)
    {
        yield return op;
        done(op.text);
    }

    /// <summary>
    /// Adds nothing to Behaviour; it only gives the test a component to start a routine on.
    /// </summary>
    public sealed class RoutineHost : Behaviour
    {
    }

    [Fact]
    public void An_error_status_is_a_protocol_error_that_still_carries_the_body()
    {
        var op = WebRequest.Post(_server.Url("/missing"), null).Send();
        StepUntilDone(op);
        Assert.Equal(WebRequestResult.ProtocolError, op.result);
        Assert.Equal(404, op.responseCode);
        // The error is the status line as the server sent it, reason phrase included, while the
        // body stays available in text.
        Assert.Equal("HTTP/1.1 404 Not Found", op.error);
        Assert.Equal("no such thing", op.text);
    }

    [Fact]
    public void A_server_too_slow_for_the_timeout_gives_a_connection_error()
    {
        var request = WebRequest.Get(_server.Url("/slow"));
        request.timeout = 0.2f;
        var op = request.Send();
        StepUntilDone(op);
        Assert.Equal(WebRequestResult.ConnectionError, op.result);
        Assert.Equal("Request timeout", op.error);
        // No status line ever arrived, so the code stays 0, and the text is empty rather than
        // null.
        Assert.Equal(0, op.responseCode);
        Assert.Equal("", op.text);
    }

    /// <summary>
    /// A timeout that is not a usable number of seconds still sends the request and takes the answer: none,
    /// negative and NaN mean the default, and anything too large for a timer (infinity included) is capped.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.MaxValue)]
    [InlineData(1e30f)]
    [InlineData(1e7f)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(-1f)]
    [InlineData(0f)]
    public void Any_timeout_value_still_gets_the_answer(float seconds)
    {
        var request = WebRequest.Get(_server.Url("/echo"));
        request.timeout = seconds;
        // Passing such values straight on would throw: TimeSpan.FromSeconds rejects NaN, and
        // overflows on infinity or 1e30. 1e7 seconds does fit a TimeSpan, but at about 116 days it
        // is longer than a .NET timer accepts. A successful answer therefore shows that the value
        // was adjusted before it reached the timer.
        var op = request.Send();
        StepUntilDone(op);
        Assert.Equal(WebRequestResult.Success, op.result);
        Assert.Equal("GET /echo\n", op.text);
    }

    /// <summary>No request waits for ever: the timer that ends it is always set, and always within the cap.</summary>
    [Theory]
    [InlineData(0f, WebRequest.DefaultTimeoutSeconds)]
    [InlineData(-1f, WebRequest.DefaultTimeoutSeconds)]
    [InlineData(float.NaN, WebRequest.DefaultTimeoutSeconds)]
    [InlineData(float.NegativeInfinity, WebRequest.DefaultTimeoutSeconds)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(WebRequest.MaxTimeoutSeconds, WebRequest.MaxTimeoutSeconds)]
    [InlineData(WebRequest.MaxTimeoutSeconds * 10f, WebRequest.MaxTimeoutSeconds)]
    [InlineData(float.PositiveInfinity, WebRequest.MaxTimeoutSeconds)]
    public void A_timeout_not_set_is_the_default_and_a_huge_one_is_capped(float seconds, float applied)
    {
        // Both sides widen the same float to double, so the comparison can be exact: 0.25 gives
        // 250 ms, and ten times the maximum gives the maximum.
        Assert.Equal(TimeSpan.FromSeconds(applied), WebRequest.EffectiveTimeout(seconds));
    }

    /// <summary>
    /// Answers that would hold a request, or memory, without end: a body that trickles in for ever, one that
    /// streams without a length and never stops, and one whose declared length is far past the limit.
    /// </summary>
    [Theory]
    [InlineData("/trickle", "Request timeout")]
    [InlineData("/endless", "The answer is larger than the limit of 1048576 bytes")]
    [InlineData("/declared", "The answer is larger than the limit of 1048576 bytes")]
    public void A_trickling_or_oversized_answer_ends_as_a_connection_error(string path, string error)
    {
        var request = WebRequest.Post(_server.Url(path), null);
        // One second has to cover the whole answer, body included. /trickle sends a byte every 50
        // ms, so a timer restarted by each read would never fire, and its 100000 bytes would take
        // about 5000 seconds.
        request.timeout = 1f;
        // /endless sends blocks of 64 KiB, so sixteen fill this limit exactly and the next one
        // breaks it. /declared sends no body byte at all, so its error can only come from the
        // Content-Length header; waiting for data would end in the timeout message instead.
        request.maxResponseBytes = 1024 * 1024;
        var op = request.Send();
        StepUntilDone(op);
        Assert.Equal(WebRequestResult.ConnectionError, op.result);
        Assert.Equal(error, op.error);
        // Bytes received before the failure are not handed out: data is empty, not partial and not
        // null.
        Assert.Empty(op.data);
    }

    [Fact]
    public void An_answer_at_the_limit_is_taken_whole()
    {
        var request = WebRequest.Get(_server.Url("/echo"));
        // The echo is ten ASCII characters and so ten bytes, which makes the limit equal to the
        // body's size: the limit itself is still allowed.
        request.maxResponseBytes = "GET /echo\n".Length;
        var op = request.Send();
        StepUntilDone(op);
        Assert.Equal(WebRequestResult.Success, op.result);
        Assert.Equal("GET /echo\n", op.text);
    }

    [Fact]
    public void Nobody_listening_is_a_connection_error_and_abort_ends_a_request()
    {
        // Port 0 makes the system pick a free port. It is read while the listener is bound, and
        // stopping the listener then leaves an address where a connection is refused.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        var refused = WebRequest.Get($"http://127.0.0.1:{port}/").Send();

        var slow = WebRequest.Get(_server.Url("/slow")).Send();
        // /slow never answers, so this operation can only end through the abort or its timeout,
        // and the error text below tells the two apart.
        slow.Abort();

        StepUntilDone(refused);
        StepUntilDone(slow);
        Assert.Equal(WebRequestResult.ConnectionError, refused.result);
        // The text of a refused connection differs between systems, so only its presence is
        // checked.
        Assert.False(string.IsNullOrEmpty(refused.error));
        Assert.Equal(WebRequestResult.ConnectionError, slow.result);
        Assert.Equal("Request aborted", slow.error);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/relative/path")]
    [InlineData("not a url")]
    public void Only_http_and_https_urls_are_accepted(string url)
    {
        // The refusal comes from Get itself, before anything is sent. "/relative/path" needs the
        // scheme check too, because on Unix .NET parses a leading slash as an absolute file URL.
        var e = Assert.Throws<ArgumentException>(() => WebRequest.Get(url));
        Assert.Contains(url, e.Message);
    }

    [Fact]
    public void A_request_is_sent_once()
    {
        var request = WebRequest.Get(_server.Url("/echo"));
        var op = request.Send();
        Assert.Throws<InvalidOperationException>(() => { request.Send(); });
        Assert.Throws<InvalidOperationException>(() => { request.SetRequestHeader("A", "b"); });
        // The refused calls must not disturb the send already under way, which still has to
        // complete.
        StepUntilDone(op);
    }

    /// <summary>
    /// A line break in a header would let whoever supplied the value write headers of their own; names must
    /// be plain tokens. Each is refused when set, with the header named (line breaks shown escaped).
    /// </summary>
    [Theory]
    [InlineData("X-Game", "forge\r\nX-Injected: yes", "X-Game")]
    [InlineData("X-Game", "forge\nX-Injected: yes", "X-Game")]
    [InlineData("X-Game", "forge\r", "X-Game")]
    [InlineData("X-Game", "for\0ge", "X-Game")]
    [InlineData("Content-Type", "application/json\r\nX-Injected: yes", "Content-Type")]
    [InlineData("X-Game\r\nX-Injected", "yes", @"X-Game\r\nX-Injected")]
    [InlineData("X Game", "forge", "X Game")]
    [InlineData("X-Game:", "forge", "X-Game:")]
    [InlineData("X-(Game)", "forge", "X-(Game)")]
    [InlineData("X-Spiel-ä", "forge", "X-Spiel-ä")]
    public void A_header_with_a_line_break_or_an_invalid_name_is_refused_when_set(string name, string value, string shown)
    {
        var request = WebRequest.Get(_server.Url("/echo"));
        var e = Assert.Throws<ArgumentException>(() => request.SetRequestHeader(name, value));
        // In the row with a broken name, "shown" is a verbatim string holding backslashes and
        // letters, so the message must quote the name escaped. The two checks after this one make
        // sure that no real line break gets through.
        Assert.Contains($"'{shown}'", e.Message);
        Assert.DoesNotContain('\r', e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // A refused header leaves nothing stored, and asking for an invalid name gives null
        // instead of throwing.
        Assert.Null(request.GetRequestHeader(name));
    }

    [Fact]
    public void A_body_type_with_a_line_break_is_refused_and_unusual_but_valid_headers_are_sent_as_set()
    {
        // The content type handed to Post passes the same check as a header set by hand, and fails
        // before a request exists.
        var e = Assert.Throws<ArgumentException>(() => WebRequest.Post(_server.Url("/echo"), "{}", "application/json\r\nX-Injected: yes"));
        Assert.Contains("'Content-Type'", e.Message);

        var request = WebRequest.Get(_server.Url("/echo"));
        // The name uses the punctuation HTTP permits in a token, and the value has a tab, a colon
        // and quotes inside. The server splits at the first colon and trims only the ends, so the
        // echo shows the value unchanged.
        request.SetRequestHeader("X-A!#$%&'*+.^_`|~1", "a\tb: c;d=\"e\"");
        var op = request.Send();
        StepUntilDone(op);
        Assert.Equal("GET /echo\nx-a!#$%&'*+.^_`|~1: a\tb: c;d=\"e\"\n", op.text);
    }

    /// <summary>
    /// The lines are in the echo's ordinal order. There is no content-type because the rows using
    /// this end as a GET without a body; for 307 and 308 that line falls between authorization and
    /// cookie, so those rows spell out the whole text.
    /// </summary>
    private const string Credentials = "authorization: Bearer t0ken\ncookie: sid=1\nproxy-authorization: Basic cHJveHk=\nx-game: forge\n";

    // A POST with a body and every kind of header a redirect must take care of.
    private static WebRequest PostWithCredentials(string url, string? body = "{\"a\":1}")
    {
        var request = WebRequest.Post(url, body);
        request.SetRequestHeader("Authorization", "Bearer t0ken");
        request.SetRequestHeader("Proxy-Authorization", "Basic cHJveHk=");
        request.SetRequestHeader("Cookie", "sid=1");
        request.SetRequestHeader("X-Game", "forge");
        return request;
    }

    /// <summary>
    /// On the request's own host a redirect takes every header along; 301, 302 and 303 turn the POST into a
    /// GET without its body, 307 and 308 send method and body again. Locations may be relative or absolute.
    /// </summary>
    [Theory]
    [InlineData(301, "/echo", "GET /echo\n" + Credentials)]
    [InlineData(302, "/echo", "GET /echo\n" + Credentials)]
    [InlineData(303, "/echo", "GET /echo\n" + Credentials)]
    [InlineData(307, "/echo", "POST /echo\nauthorization: Bearer t0ken\ncontent-type: application/json\ncookie: sid=1\nproxy-authorization: Basic cHJveHk=\nx-game: forge\n{\"a\":1}")]
    [InlineData(308, "{self}/echo", "POST /echo\nauthorization: Bearer t0ken\ncontent-type: application/json\ncookie: sid=1\nproxy-authorization: Basic cHJveHk=\nx-game: forge\n{\"a\":1}")]
    [InlineData(302, "{self}/redirect/307?to=%2Fecho", "GET /echo\n" + Credentials)]
    public void A_redirect_on_the_same_host_keeps_the_headers(int status, string to, string echoed)
    {
        // Attribute arguments must be constants and the port is known only at run time, hence the
        // {self} mark. In the last row 302 turns the POST into a GET and the following 307 keeps
        // it a GET, so the body does not come back. Its %2F is escaped once more by RedirectUrl,
        // and the first hop's unescaping restores it for the second.
        var op = PostWithCredentials(_server.RedirectUrl(status, to.Replace("{self}", _server.Url("")))).Send();
        StepUntilDone(op);
        Assert.Equal(WebRequestResult.Success, op.result);
        Assert.Equal(200, op.responseCode);
        Assert.Equal(echoed, op.text);
    }

    /// <summary>
    /// Another port is another host: nothing the caller set goes there, and neither does the body unless the
    /// request allows it, but the body's type travels with it. A bodiless POST or a GET needs no permission.
    /// </summary>
    [Theory]
    [InlineData(301, "POST", false, "GET /echo\n")]
    [InlineData(302, "POST", false, "GET /echo\n")]
    [InlineData(303, "POST", false, "GET /echo\n")]
    [InlineData(307, "POST", true, "POST /echo\ncontent-type: application/json\n{\"a\":1}")]
    [InlineData(308, "POST", true, "POST /echo\ncontent-type: application/json\n{\"a\":1}")]
    [InlineData(307, "bodiless POST", false, "POST /echo\ncontent-type: application/json\n")]
    [InlineData(308, "GET", false, "GET /echo\n")]
    public void A_redirect_to_another_host_carries_no_credentials_cookies_or_headers(int status, string kind, bool allowBody, string echoed)
    {
        using var other = new TinyHttpServer();
        // The second form has no scheme and takes it from the URL that answered; it must count as
        // another host just like the absolute one.
        foreach (var to in new[] { other.Url("/echo"), $"//{other.Authority}/echo" })
        {
            var url = _server.RedirectUrl(status, to);
            var request = kind == "GET" ? WebRequest.Get(url) : PostWithCredentials(url, kind == "POST" ? "{\"a\":1}" : null);
            // Gives the GET something to lose: without a header set, its row would pass even if
            // headers were carried along.
            if (kind == "GET") request.SetRequestHeader("Authorization", "Bearer t0ken");
            request.resendBodyOnRedirectToOtherHost = allowBody;
            var op = request.Send();
            StepUntilDone(op);
            Assert.Equal(WebRequestResult.Success, op.result);
            Assert.Equal(echoed, op.text);
        }
    }

    [Theory]
    [InlineData(307)]
    [InlineData(308)]
    public void A_body_is_not_resent_to_another_host_unless_the_request_allows_it(int status)
    {
        using var other = new TinyHttpServer();
        var op = PostWithCredentials(_server.RedirectUrl(status, other.Url("/echo"))).Send();
        StepUntilDone(op);
        Assert.Equal(WebRequestResult.ConnectionError, op.result);
        Assert.Equal($"Redirect of the POST body to another host (http://{other.Authority}) refused: set resendBodyOnRedirectToOtherHost to send it there", op.error);
        // The status is that of the redirect which was refused, although the result is a
        // connection error.
        Assert.Equal(status, op.responseCode);
        // The server logs a request once it has read it completely, so an empty queue shows that
        // none was delivered to the other host.
        Assert.Empty(other.Requests);
    }

    [Fact]
    public void Credentials_left_behind_on_another_host_stay_behind_when_a_redirect_comes_back()
    {
        using var other = new TinyHttpServer();
        // The chain runs from this server to the other one and back to /echo here. Headers dropped
        // at the first change of host must not return, even though the last hop is the host they
        // were set for.
        var back = other.RedirectUrl(302, _server.Url("/echo"));
        var op = PostWithCredentials(_server.RedirectUrl(302, back)).Send();
        StepUntilDone(op);
        Assert.Equal("GET /echo\n", op.text);
        // The log keeps the target as it was sent, so "back" appears escaped a second time around
        // the escaping it already contains.
        Assert.Equal(["POST /redirect/302?to=" + Uri.EscapeDataString(back), "GET /echo"], _server.Requests);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("data:text/plain,hi")]
    public void A_redirect_to_anything_but_http_or_https_fails_the_request(string to)
    {
        var op = WebRequest.Get(_server.RedirectUrl(302, to)).Send();
        StepUntilDone(op);
        Assert.Equal(WebRequestResult.ConnectionError, op.result);
        Assert.Equal($"Redirect to {to} refused: only http and https URLs are followed", op.error);
        Assert.Equal(302, op.responseCode);
        Assert.Empty(op.data);
    }

    [Fact]
    public void Redirects_end_after_the_hop_limit_and_one_without_a_location_is_the_answer()
    {
        var loop = WebRequest.Get(_server.Url("/loop")).Send();
        StepUntilDone(loop);
        Assert.Equal(WebRequestResult.ConnectionError, loop.result);
        Assert.Equal($"Too many redirects: more than {WebRequest.MaxRedirects}", loop.error);
        // The first request plus one for each permitted redirect; the last answer's redirect is
        // not followed. This has to be counted before the next request adds its own entry.
        Assert.Equal(1 + WebRequest.MaxRedirects, _server.Requests.Count);

        // Without a Location there is nowhere to go, so the 302 is handed over as the answer and
        // counts as a success.
        var nowhere = WebRequest.Get(_server.RedirectUrl(302, null)).Send();
        StepUntilDone(nowhere);
        Assert.Equal(WebRequestResult.Success, nowhere.result);
        Assert.Equal(302, nowhere.responseCode);
    }

    /// <summary>Where a Location leads from the URL that answered with it; https answers cannot be served here.</summary>
    [Theory]
    [InlineData("https://a.test/x", "/y?q=1", "https://a.test/y?q=1", null)]
    [InlineData("https://a.test/x/z", "w", "https://a.test/x/w", null)]
    [InlineData("https://a.test/x", "//b.test:8443/y", "https://b.test:8443/y", null)]
    [InlineData("http://a.test/x", "https://b.test/y", "https://b.test/y", null)]
    [InlineData("https://a.test/x", "http://a.test/y", null, "Redirect from https to http://a.test/y refused: the request would travel unencrypted")]
    [InlineData("https://a.test/x", "ftp://a.test/y", null, "Redirect to ftp://a.test/y refused: only http and https URLs are followed")]
    public void A_location_resolves_against_the_url_that_answered(string from, string location, string? expected, string? refusal)
    {
        // Exactly one of the two outputs is set: a target, or the reason for refusing it. A
        // relative "w" replaces the last segment, so /x/z leads to /x/w, and "//b.test:8443/y"
        // keeps https.
        var target = WebRequest.RedirectTarget(new Uri(from), location, out var refused);
        Assert.Equal(expected, target?.AbsoluteUri);
        Assert.Equal(refusal, refused);
    }

    /// <summary>
    /// An HTTP/1.1 server on a free loopback port: /echo answers with the method, path, the request's
    /// lower-cased Content-Type, Authorization, Proxy-Authorization, Cookie and X-* headers and the body;
    /// /missing is a 404; /redirect/{status}?to={escaped location} redirects there (without a Location when
    /// no "to" is given) and /loop redirects to itself; /slow never answers;
    /// /trickle sends a byte every 50 ms, /endless streams without end and /declared promises a terabyte.
    /// </summary>
    private sealed class TinyHttpServer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();

        public TinyHttpServer()
        {
            // Listening begins before the constructor returns, so the port can be read at once and
            // a connection made before the accept loop runs waits in the backlog.
            _listener.Start();
            _ = Task.Run(AcceptLoop);
        }

        /// <summary>
        /// Counts finished answers, redirects included, and starts at 0 so that a waiter blocks
        /// until one is written. /slow, /trickle, /endless and /declared never release it.
        /// </summary>
        public SemaphoreSlim Served { get; } = new(0);

        /// <summary>Every request line that arrived ("POST /echo"), in order.</summary>
        public ConcurrentQueue<string> Requests { get; } = new();

        public string Authority => $"127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

        public string Url(string path) => $"http://{Authority}{path}";

        /// <summary>A URL answered with <paramref name="status"/> and a Location of <paramref name="to"/> (none when null).</summary>
        public string RedirectUrl(int status, string? to) => Url(to is null ? $"/redirect/{status}" : $"/redirect/{status}?to={Uri.EscapeDataString(to)}");

        private async Task AcceptLoop()
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client;
                // Cancelling the token or stopping the listener makes the accept throw, and that
                // is how the loop ends.
                try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
                catch { return; }
                // Every connection gets its own task, so one stuck in /slow does not keep others
                // from being served.
                _ = Task.Run(() => Serve(client));
            }
        }

        private async Task Serve(TcpClient client)
        {
            // Closes the connection on every way out, exceptions included.
            using var _ = client;
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                // The head is read one byte at a time so that no byte of the body is taken along
                // with it; the body is read from the same stream afterwards.
                var one = new byte[1];
                while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
                {
                    // Zero bytes mean that the client closed before its head was complete; nothing
                    // is logged or answered then.
                    if (await stream.ReadAsync(one, _stop.Token) == 0) return;
                    head.Append((char)one[0]);
                }
                var lines = head.ToString().Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
                var parts = lines[0].Split(' ');
                int length = 0;
                // Sorting makes the echo independent of the order in which the client sends its
                // headers. If a name is repeated, the last value wins.
                var echoed = new SortedDictionary<string, string>(StringComparer.Ordinal);
                foreach (var line in lines.Skip(1))
                {
                    int colon = line.IndexOf(':');
                    var name = line[..colon].Trim().ToLowerInvariant();
                    var value = line[(colon + 1)..].Trim();
                    // Without this header the length stays 0 and the body is taken as empty.
                    if (name == "content-length") length = int.Parse(value);
                    if (name is "content-type" or "authorization" or "proxy-authorization" or "cookie" || name.StartsWith("x-", StringComparison.Ordinal)) echoed[name] = value;
                }
                var body = new byte[length];
                // One read may return less than was asked for, so the loop goes on filling from
                // the offset reached so far.
                int read = 0;
                while (read < length) read += await stream.ReadAsync(body.AsMemory(read), _stop.Token);

                // Logged after the body is in and before any answer goes out, so a client that has
                // its answer can rely on the entry being there. The query stays part of it.
                Requests.Enqueue($"{parts[0]} {parts[1]}");
                int query = parts[1].IndexOf('?');
                var path = query < 0 ? parts[1] : parts[1][..query];
                if (path.StartsWith("/redirect/", StringComparison.Ordinal) || path == "/loop")
                {
                    var code = path == "/loop" ? "302" : path["/redirect/".Length..];
                    // For "/redirect/302?to=%2Fecho" the question mark is at index 13, so the
                    // value starts at 17 and unescapes to "/echo".
                    var to = path == "/loop" ? "/loop" : query < 0 ? null : Uri.UnescapeDataString(parts[1][(query + "?to=".Length)..]);
                    // A missing target leaves the whole header out instead of sending an empty
                    // Location.
                    var location = to is null ? "" : $"Location: {to}\r\n";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {code} Elsewhere\r\n{location}Content-Length: 0\r\nConnection: close\r\n\r\n"), _stop.Token);
                    Served.Release();
                    return;
                }

                string status = "200 OK";
                string text;
                switch (path)
                {
                    case "/echo":
                        text = $"{parts[0]} {parts[1]}\n" + string.Concat(echoed.Select(h => $"{h.Key}: {h.Value}\n")) + Encoding.UTF8.GetString(body);
                        break;
                    case "/slow":
                        // Held until Dispose cancels the token; the exception this raises is
                        // swallowed below and the connection closes.
                        await Task.Delay(Timeout.Infinite, _stop.Token);
                        return;
                    case "/trickle":
                        await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 100000\r\n\r\n"), _stop.Token);
                        for (int i = 0; i < 100000; i++)
                        {
                            // The loop normally ends early, by an IOException once the client has
                            // hung up or by cancellation.
                            await stream.WriteAsync("x"u8.ToArray(), _stop.Token);
                            await Task.Delay(50, _stop.Token);
                        }
                        return;
                    case "/endless":
                        // With neither a length nor chunking, the body lasts until the connection
                        // closes, so the client cannot learn its size in advance.
                        await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"), _stop.Token);
                        var block = new byte[64 * 1024];
                        while (true) await stream.WriteAsync(block, _stop.Token);
                    case "/declared":
                        await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 1000000000000\r\n\r\n"), _stop.Token);
                        await Task.Delay(Timeout.Infinite, _stop.Token);
                        return;
                    default:
                        status = "404 Not Found";
                        text = "no such thing";
                        break;
                }
                // Content-Length counts bytes, not characters, so the text is encoded before it is
                // measured.
                var payload = Encoding.UTF8.GetBytes(text);
                var response = $"HTTP/1.1 {status}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {payload.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(response), _stop.Token);
                await stream.WriteAsync(payload, _stop.Token);
                Served.Release();
            }
            catch (OperationCanceledException) { }
            catch (IOException) { }
        }

        public void Dispose()
        {
            // Cancelling releases the accept loop and the handlers waiting on the token. Dispose
            // does not wait for them; each closes its own connection as it leaves.
            _stop.Cancel();
            _listener.Stop();
        }
    }
}
