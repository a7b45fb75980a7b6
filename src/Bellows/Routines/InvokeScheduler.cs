/*
 * Keeps a list of method calls that fall due at a scaled time and makes them from Run. Schedule
 * appends an entry, Cancel and CancelAll only blank an entry's Target, and Run calls what is due
 * and then removes the blanked entries in one sweep. Because nothing is removed while Run is
 * looping, a called method may schedule or cancel calls without shifting the indexes Run is using.
 */
namespace Bellows;

/// <summary>Delayed and repeating calls by method name, run once per frame after the routines.</summary>
internal sealed class InvokeScheduler
{
    private const double TimeEpsilon = 1e-5;

    private struct Entry
    {
        public Behaviour? Target;
        public string Method;
        public double Due;
        public float Repeat;
    }

    private readonly World _world;
    private readonly List<Entry> _entries = new();
    private bool _holes;

    public InvokeScheduler(World world) => _world = world;

    public void Schedule(Behaviour target, string method, float delay, float repeat)
    {
        // The method is looked up here so that a wrong name is logged at the call that asked for
        // it, and no entry is stored.
        if (!MethodCache.HasParameterless(target.GetType(), method))
        {
            Log.Error($"Trying to Invoke method: {target.GetType().Name}.{method} couldn't be called.", target);
            return;
        }
        _entries.Add(new Entry { Target = target, Method = method, Due = _world.Time.timeAsDouble + Math.Max(0f, delay), Repeat = repeat });
    }

    public void Cancel(Behaviour target, string method)
    {
        // The span gives access to the stored structs themselves; indexing the list would yield
        // copies, and setting Target on a copy would be lost.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entries);
        for (int i = 0; i < span.Length; i++)
        {
            if (span[i].Target == target && span[i].Method == method) { span[i].Target = null; _holes = true; }
        }
    }

    public void CancelAll(Behaviour target)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entries);
        for (int i = 0; i < span.Length; i++)
        {
            if (span[i].Target == target) { span[i].Target = null; _holes = true; }
        }
    }

    public bool IsPending(Behaviour target, string? method)
    {
        foreach (var e in _entries)
        {
            if (e.Target == target && (method is null || e.Method == method)) return true;
        }
        return false;
    }

    public void Run()
    {
        double now = _world.Time.timeAsDouble;
        // The count is taken once, so a call scheduled by a method run in this pass waits for the
        // next Run, even with zero delay.
        int n = _entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = _entries[i];
            if (e.Target is null || now + TimeEpsilon < e.Due) continue;
            var target = e.Target;
            if (target.IsDestroyed || target.DestroyPending)
            {
                Drop(i);
                continue;
            }
            // An inactive object keeps its entry and its old due time, so an overdue call is made
            // on the first Run after it becomes active.
            if (!target.gameObject.activeInHierarchy) continue;
            if (e.Repeat > 0f)
            {
                // The next time is counted from the last due time, not from now, so lateness does
                // not add up: due 1.0, repeat 0.5, run at 1.1 gives 1.5. A late entry still gets
                // one call per Run. Writing it back before the call keeps a Cancel made inside the
                // method from being overwritten.
                e.Due += e.Repeat;
                _entries[i] = e;
            }
            else
            {
                Drop(i);
            }
            MethodCache.TryCall(target, e.Method, null, out _);
        }
        if (_holes) _entries.RemoveAll(static e => e.Target is null);
        _holes = false;
    }

    private void Drop(int i)
    {
        var e = _entries[i];
        e.Target = null;
        _entries[i] = e;
        _holes = true;
    }
}
