/*
 * Sends requests through the static HTTPRequester to small loopback servers and checks which of
 * its two events fires, and with what. The constructor collects errors and responses in lists; a
 * test sends a request, calls StepUntilAnswered and asserts on those lists. Answers arrive while
 * the world is stepped, whereas a refused URL is reported within the call itself. OneShotServer
 * serves one raw HTTP exchange on a background task, with a delay where a test needs a late or
 * absent answer.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Bellows.Testing;

namespace Ironmere.Tests.Sdk;

public sealed class HTTPRequesterTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly List<string> _errors = [];
    private readonly List<ServerData> _responses = [];

    public HTTPRequesterTests()
    {
        HTTPRequester.HTTPErrorReceived += _errors.Add;
        HTTPRequester.HTTPResponseReceived += _responses.Add;
    }

    public void Dispose() => _world.Dispose();

    [Serializable]
    public sealed class ScoreData : ServerData
    {
        public string player = "";
        public int best;

        /// <summary>
        /// The narrower return type is a covariant override, so callers holding a ScoreData need no
        /// cast.
        /// </summary>
        public override ScoreData CreateFromJSON(string jsonString) => Bellows.Net.Json.FromJson<ScoreData>(jsonString);
    }

    /// <summary>
    /// Sleeps 5 ms between steps and returns at the first error or response. After 20 seconds it
    /// gives up without failing, so the caller's own assertion reports the missing answer.
    /// </summary>
    private void StepUntilAnswered()
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (_errors.Count + _responses.Count == 0 && DateTime.UtcNow < until)
        {
            Thread.Sleep(5);
            _world.Step();
        }
    }

    public static TheoryData<ServerData, Type> Records => new()
    {
        { new ServerData(), typeof(ServerData) },
        { new ProjectStarterData(), typeof(ProjectStarterData) },
        { new ScoreData(), typeof(ScoreData) },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_parses_into_a_new_record_of_its_own_type(ServerData record, Type type)
    {
        // An empty JSON object has no fields to fill, which leaves the type and the identity of
        // the result as the things under test.
        var parsed = HTTPRequester.ParseData("{}", record);

        Assert.IsType(type, parsed);
        Assert.NotSame(record, parsed);
    }

    [Fact]
    public void Posts_without_a_body_as_json_and_fills_the_record_of_the_request()
    {
        using var server = new OneShotServer("200 OK", "{\"player\":\"ada\",\"best\":41}");
        HTTPRequester.GetData(server.Url, new ScoreData());
        // The world has not been stepped yet, so no response may have been raised, however fast
        // the server is.
        Assert.Empty(_responses);

        StepUntilAnswered();

        var data = Assert.IsType<ScoreData>(Assert.Single(_responses));
        Assert.Equal(("ada", 41), (data.player, data.best));
        Assert.StartsWith("POST /scores HTTP/1.1", server.Request);
        Assert.Contains("content-type: application/json", server.Request, StringComparison.OrdinalIgnoreCase);
        // A POST with no body still has to state a length of zero.
        Assert.Contains("content-length: 0", server.Request, StringComparison.OrdinalIgnoreCase);
        Assert.Empty(_errors);
    }

    [Fact]
    public void An_error_status_is_still_an_answer()
    {
        // The body of a 500 is parsed like that of a 200; a failing status alone does not raise
        // the error event.
        using var server = new OneShotServer("500 Internal Server Error", "{\"player\":\"down\"}");
        HTTPRequester.HTTPRequest(server.Url, new ScoreData());
        StepUntilAnswered();
        Assert.Equal("down", Assert.IsType<ScoreData>(Assert.Single(_responses)).player);
    }

    [Fact]
    public void No_answer_is_logged_and_raised_as_a_sending_error()
    {
        // Binding to port 0 obtains a free port, and stopping the listener leaves that port with
        // nobody listening, so the connection fails.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();

        HTTPRequester.HTTPRequest($"http://127.0.0.1:{port}/scores", new ScoreData());
        StepUntilAnswered();

        var error = Assert.Single(_errors);
        // The event carries the bare error text, while the log entry has the prefix in front of
        // it.
        Assert.Contains(_world.LogCapture.Errors, e => e.Message == HTTPRequester.ERROR_PREFIX + error);
        Assert.Empty(_responses);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/scores")]
    [InlineData("not a url")]
    public void Only_http_and_https_urls_are_sent(string url)
    {
        HTTPRequester.HTTPRequest(url, new ScoreData());
        // There is no step before this assertion: the URL is turned down during the call, before
        // anything is sent.
        Assert.Single(_errors);
        Assert.Single(_world.LogCapture.Errors, e => e.Message.StartsWith(HTTPRequester.ERROR_PREFIX, StringComparison.Ordinal));
        Assert.Empty(_responses);
    }

    [Fact]
    public void A_newer_request_replaces_the_remembered_one()
    {
        // The first request is answered after 300 ms and the second at once, so the replaced
        // request would be the later one to answer.
        using var slow = new OneShotServer("200 OK", "{\"player\":\"old\"}", delayMs: 300);
        using var fast = new OneShotServer("200 OK", "{\"player\":\"new\"}");
        HTTPRequester.HTTPRequest(slow.Url, new ScoreData());
        HTTPRequester.HTTPRequest(fast.Url, new ScoreData());
        StepUntilAnswered();
        // Waiting longer than the slow server's delay and stepping again gives the old answer its
        // chance to arrive; the single response proves that it was dropped.
        Thread.Sleep(400);
        _world.Step(3);
        Assert.Equal("new", Assert.IsType<ScoreData>(Assert.Single(_responses)).player);
        // Being replaced is not a failure, so the older request raises no error either.
        Assert.Empty(_errors);
    }

    [Fact]
    public void An_answer_that_is_not_the_record_is_reported_as_an_error()
    {
        // The status is fine but the body is not JSON, so the failure comes from parsing, not from
        // sending.
        using var server = new OneShotServer("200 OK", "<html>");
        HTTPRequester.HTTPRequest(server.Url, new ScoreData());
        StepUntilAnswered();
        Assert.Single(_errors);
        Assert.Empty(_responses);
    }

    [Fact]
    public void A_server_that_never_answers_is_a_sending_error_once_the_timeout_runs_out()
    {
        // Timeout.Infinite is -1, which is not 0, so the server enters its delay and stays there
        // until Dispose cancels it.
        using var server = new OneShotServer("200 OK", "{}", delayMs: Timeout.Infinite);
        // Set before the request is sent, and far below the 20 seconds that StepUntilAnswered is
        // willing to wait.
        HTTPRequester.RequestTimeout = 0.2f;
        HTTPRequester.HTTPRequest(server.Url, new ScoreData());
        StepUntilAnswered();
        Assert.Equal("Request timeout", Assert.Single(_errors));
        Assert.Contains(_world.LogCapture.Errors, e => e.Message == HTTPRequester.ERROR_PREFIX + "Request timeout");
        Assert.Empty(_responses);
    }

    /// <summary>
    /// Each run starts with the default timeout; one not set (0, negative, NaN) is the default and one past
    /// the engine's cap is the cap, and with any of them the answer still comes.
    /// </summary>
    [Theory]
    [InlineData(0f, HTTPRequester.DEFAULT_TIMEOUT_SECONDS)]
    [InlineData(-3f, HTTPRequester.DEFAULT_TIMEOUT_SECONDS)]
    [InlineData(float.NaN, HTTPRequester.DEFAULT_TIMEOUT_SECONDS)]
    [InlineData(2.5f, 2.5f)]
    [InlineData(1e9f, Bellows.Net.WebRequest.MaxTimeoutSeconds)]
    [InlineData(float.PositiveInfinity, Bellows.Net.WebRequest.MaxTimeoutSeconds)]
    public void Any_timeout_setting_is_bounded_and_still_gets_the_answer(float set, float used)
    {
        Assert.Equal(HTTPRequester.DEFAULT_TIMEOUT_SECONDS, HTTPRequester.RequestTimeout);
        HTTPRequester.RequestTimeout = set;
        // Reading the property back gives the bounded value: 2.5 stays as it is, -3 becomes the
        // default and 1e9 becomes the cap.
        Assert.Equal(used, HTTPRequester.RequestTimeout);

        using var server = new OneShotServer("200 OK", "{\"best\":7}");
        HTTPRequester.HTTPRequest(server.Url, new ScoreData());
        StepUntilAnswered();
        Assert.Equal(7, Assert.IsType<ScoreData>(Assert.Single(_responses)).best);
    }

    [Serializable]
    public sealed class FaultyData : ServerData
    {
        /// <summary>
        /// Throws from the record's own code, which stands for a failure other than malformed JSON.
        /// </summary>
        public override ServerData CreateFromJSON(string jsonString) => throw new InvalidOperationException("no such record here");
    }

    [Fact]
    public void A_record_that_cannot_be_made_from_the_answer_is_still_reported()
    {
        using var server = new OneShotServer("200 OK", "{}");
        HTTPRequester.HTTPRequest(server.Url, new FaultyData());
        StepUntilAnswered();
        var error = Assert.Single(_errors);
        // The text names the record type, then the exception type and its message. The log puts
        // PARSE_ERROR_PREFIX before it, not the prefix used for sending errors.
        Assert.Equal("the answer is not a FaultyData: InvalidOperationException: no such record here", error);
        Assert.Contains(_world.LogCapture.Errors, e => e.Message == HTTPRequester.PARSE_ERROR_PREFIX + error);
        Assert.Empty(_responses);
    }

    /// <summary>Answers one request on a free loopback port (after a delay, or never) and keeps its head.</summary>
    private sealed class OneShotServer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();
        private readonly Task _serve;
        /// <summary>
        /// Written by the serving task and read by the test thread, hence volatile.
        /// </summary>
        private volatile string _request = "";

        public OneShotServer(string status, string body, int delayMs = 0)
        {
            _listener.Start();
            _serve = Task.Run(async () =>
            {
                try
                {
                    using var client = await _listener.AcceptTcpClientAsync();
                    var stream = client.GetStream();
                    var head = new StringBuilder();
                    // Reading one byte at a time stops right at the blank line that ends the head.
                    // A read of 0 bytes means the client closed, and ends the loop too.
                    var one = new byte[1];
                    while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one) == 1) head.Append((char)one[0]);
                    // Stored before the answer is written, so a test that has its response can
                    // already see the whole head.
                    _request = head.ToString();
                    if (delayMs != 0) await Task.Delay(delayMs, _stop.Token);
                    var payload = Encoding.UTF8.GetBytes(body);
                    // The length counts UTF-8 bytes, not characters; a wrong count would leave the
                    // client waiting or cut the body short.
                    var answer = $"HTTP/1.1 {status}\r\nContent-Type: application/json\r\nContent-Length: {payload.Length}\r\nConnection: close\r\n\r\n";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(answer));
                    await stream.WriteAsync(payload);
                }
                catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException) { }
            });
        }

        public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/scores";

        public string Request => _request;

        public void Dispose()
        {
            // Cancelling ends a running delay and stopping the listener ends a pending accept, so
            // the task can finish. The exceptions this causes are swallowed in the task, and the
            // wait is limited to two seconds.
            _stop.Cancel();
            _listener.Stop();
            _serve.Wait(TimeSpan.FromSeconds(2));
        }
    }
}
