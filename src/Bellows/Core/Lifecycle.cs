using System.Runtime.CompilerServices;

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
        // The hook is chosen once per pass; each pass is its own loop with the call inlined.
        switch (kind)
        {
            case HookKind.Update: RunPass<UpdateCall>(list); break;
            case HookKind.LateUpdate: RunPass<LateUpdateCall>(list); break;
            default: RunPass<FixedUpdateCall>(list); break;
        }
    }

    private interface IHookCall
    {
        static abstract string Name { get; }
        static abstract void Call(Behaviour b);
    }

    private struct UpdateCall : IHookCall
    {
        public static string Name => "Update";
        public static void Call(Behaviour b) => b.RunUpdate();
    }

    private struct LateUpdateCall : IHookCall
    {
        public static string Name => "LateUpdate";
        public static void Call(Behaviour b) => b.RunLateUpdate();
    }

    private struct FixedUpdateCall : IHookCall
    {
        public static string Name => "FixedUpdate";
        public static void Call(Behaviour b) => b.RunFixedUpdate();
    }

    private static void RunPass<THook>(HookList list) where THook : struct, IHookCall
    {
        list.BeginPass();
        // The array is only replaced in BeginPass, so the snapshot holds for the whole pass.
        var items = list.Items;
        int n = list.Count;
        int at = 0;
        // One guard around the run of calls: a callback that throws is reported with its object's
        // path and hook, and the run resumes with the next behaviour. The loop itself sits in a
        // method of its own, outside the guarded region, so its index stays in a register.
        while (at < n)
        {
            try
            {
                RunCalls<THook>(items, n, ref at);
            }
            catch (Exception e)
            {
                World.Report(e, list.HeldAt(at)!, THook.Name);
                at++;
            }
        }
    }

    /// <summary>Calls the hook on the entries from <paramref name="at"/> on, leaving in it the entry being called.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void RunCalls<THook>(Behaviour?[] items, int n, ref int at) where THook : struct, IHookCall
    {
        var span = new ReadOnlySpan<Behaviour?>(items, 0, n);
        for (int i = at; i < span.Length; i++)
        {
            var b = span[i];
            // An entry is cleared the moment its behaviour is disabled, so only a destroy marked during
            // this pass (which leaves the entry until the frame's end) needs a look at the behaviour.
            if (b is null || b.DestroyPending) continue;
            at = i;
            THook.Call(b);
        }
        at = n;
    }
}
