using System.Text;

namespace Bellows.Net;

/// <summary>
/// A sent request. Everything here changes only on the main thread, in the early phase of a frame:
/// before that <see cref="isDone"/> is false and <see cref="result"/> is InProgress. Routines can yield it.
/// </summary>
public sealed class WebRequestOperation : YieldInstruction
{
    private Action<WebRequestOperation>? _completed;
    private WebRequestOutcome? _outcome;
    private string? _text;

    internal WebRequestOperation(WebRequest request)
    {
        this.request = request;
    }

    public WebRequest request { get; }

    public bool isDone => _outcome is not null;

    public WebRequestResult result => _outcome?.Result ?? WebRequestResult.InProgress;

    /// <summary>The HTTP status, or 0 when no answer came.</summary>
    public long responseCode => _outcome?.ResponseCode ?? 0;

    /// <summary>The answer's body as UTF-8 text ("" until done, and when nothing came back).</summary>
    public string text => _text ??= _outcome is null ? "" : Encoding.UTF8.GetString(_outcome.Data);

    public byte[] data => _outcome?.Data ?? [];

    /// <summary>Why it failed ("Request timeout", "HTTP/1.1 404 Not Found", a connection message), or null.</summary>
    public string? error => _outcome?.Error;

    public IReadOnlyDictionary<string, string> responseHeaders => _outcome?.Headers ?? new Dictionary<string, string>();

    public string? GetResponseHeader(string name) => responseHeaders.TryGetValue(name, out var v) ? v : null;

    internal CancellationTokenSource Cancellation { get; } = new();

    /// <summary>Raised on the main thread when it is done; a handler added after that runs at once.</summary>
    public event Action<WebRequestOperation> completed
    {
        add
        {
            if (isDone) { value(this); return; }
            _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Gives up; the operation completes as a connection error "Request aborted" in a coming frame.</summary>
    public void Abort()
    {
        if (!isDone) Cancellation.Cancel();
    }

    internal void Complete(WebRequestOutcome outcome)
    {
        if (_outcome is not null) return;
        _outcome = outcome;
        Cancellation.Dispose();
        var handlers = _completed;
        _completed = null;
        if (handlers is null) return;
        foreach (Action<WebRequestOperation> h in handlers.GetInvocationList())
        {
            try { h(this); }
            catch (Exception e) { Log.Error($"A web request's completion handler threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }

    protected internal override bool KeepWaiting => !isDone;
}
