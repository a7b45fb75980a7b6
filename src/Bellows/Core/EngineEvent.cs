/*
 * Runs the authored calls through the base class without an argument, then walks the snapshot of
 * the run-time list. Each run-time call has its own try block, so a throw is logged and the next
 * listener still runs.
 */
namespace Bellows;

/// <summary>An authored event without arguments.</summary>
public class EngineEvent : EngineEventBase
{
    private ListenerList<Action> _runtime;

    public void AddListener(Action listener) => _runtime.Add(listener);

    public void RemoveListener(Action listener) => _runtime.Remove(listener);

    public void RemoveAllListeners() => _runtime.Clear();

    public int RuntimeListenerCount => _runtime.Count;

    public void Invoke()
    {
        InvokePersistent(null, false);
        foreach (var l in _runtime.Snapshot)
        {
            try { l(); }
            catch (Exception e) { Log.Error($"An event listener threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }
}
