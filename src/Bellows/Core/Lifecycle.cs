/*
 * Takes behaviours from the start queue to the per-frame lists. QueueStart enters a behaviour
 * once, RunStarts calls its Start and then registers it by its HookInfo flags, and RunPass drives
 * one list. Unregister undoes both the queueing and the registration.
 */
namespace Bellows;

/// <summary>The start queue and the per-hook update lists of one world.</summary>
internal sealed class Lifecycle
{
    private readonly List<Behaviour> _startQueue = new();
    public readonly HookList Updates = new(HookKind.Update);
    public readonly HookList LateUpdates = new(HookKind.LateUpdate);
    public readonly HookList FixedUpdates = new(HookKind.FixedUpdate);

    public void QueueStart(Behaviour b)
    {
        if (b.InStartQueue) return;
        b.InStartQueue = true;
        _startQueue.Add(b);
    }

    public void Register(Behaviour b)
    {
        var hooks = b.Hooks;
        if (hooks.Update) Updates.Add(b);
        if (hooks.LateUpdate) LateUpdates.Add(b);
        if (hooks.FixedUpdate) FixedUpdates.Add(b);
    }

    public void Unregister(Behaviour b)
    {
        // Only the flag is cleared; the queue entry stays and RunStarts skips it. If the behaviour
        // is queued again before then it is listed twice, and the first entry clears the flag for
        // the second.
        b.InStartQueue = false;
        var hooks = b.Hooks;
        if (hooks.Update) Updates.Remove(b);
        if (hooks.LateUpdate) LateUpdates.Remove(b);
        if (hooks.FixedUpdate) FixedUpdates.Remove(b);
    }

    /// <summary>Start for everything enabled since the last pass, then those behaviours join the update lists.</summary>
    public void RunStarts()
    {
        // Fixing the count first leaves behaviours queued by a Start call for the next run: they
        // sit past n and survive the RemoveRange.
        int n = _startQueue.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            var b = _startQueue[i];
            if (!b.InStartQueue) continue;
            b.InStartQueue = false;
            if (b.Started || !b.EnabledCalled || b.DestroyPending || b.IsDestroyed) continue;
            b.Started = true;
            if (b.Hooks.Start) b.CallStart();
            // Start may have disabled or destroyed the behaviour, so both states are checked
            // again.
            if (b.EnabledCalled && !b.DestroyPending) Register(b);
        }
        _startQueue.RemoveRange(0, n);
    }

    public static void RunPass(HookList list, HookKind kind)
    {
        list.BeginPass();
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            // Disabled or destroyed during this pass: skipped at once.
            if (b is null || !b.EnabledCalled || b.DestroyPending) continue;
            switch (kind)
            {
                case HookKind.Update: b.CallUpdate(); break;
                case HookKind.LateUpdate: b.CallLateUpdate(); break;
                default: b.CallFixedUpdate(); break;
            }
        }
    }
}
