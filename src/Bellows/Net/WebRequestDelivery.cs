using System.Collections.Concurrent;

namespace Bellows.Net;

/// <summary>
/// A world's inbox of finished web requests: background exchanges post here, and the early phase of each
/// frame hands them to their operations on the main thread.
/// </summary>
internal sealed class WebRequestDelivery
{
    private readonly ConcurrentQueue<(WebRequestOperation Operation, WebRequestOutcome Outcome)> _done = new();
    private int _inFlight;

    public static WebRequestDelivery For(World world) => world.GetService(static w =>
    {
        var delivery = new WebRequestDelivery();
        w.AddSystem(FramePhase.EarlyUpdate, delivery.Drain);
        return delivery;
    });

    /// <summary>Requests sent and not yet delivered.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    public void Started() => Interlocked.Increment(ref _inFlight);

    public void Post(WebRequestOperation operation, WebRequestOutcome outcome) => _done.Enqueue((operation, outcome));

    private void Drain()
    {
        // Only what had arrived when the drain began: a handler that sends again waits for a later frame.
        int n = _done.Count;
        while (n-- > 0 && _done.TryDequeue(out var item))
        {
            Interlocked.Decrement(ref _inFlight);
            item.Operation.Complete(item.Outcome);
        }
    }
}
