/*
 * Hands its argument to the authored calls as an object, with a flag that marks it as present even
 * when it is null. Run-time listeners then get it typed, each guarded so that a throw is only
 * logged.
 */
namespace Bellows;

/// <summary>An authored event with one argument.</summary>
public class EngineEvent<T0> : EngineEventBase
{
    private ListenerList<Action<T0>> _runtime;

    public void AddListener(Action<T0> listener) => _runtime.Add(listener);

    public void RemoveListener(Action<T0> listener) => _runtime.Remove(listener);

    public void RemoveAllListeners() => _runtime.Clear();

    public int RuntimeListenerCount => _runtime.Count;

    public void Invoke(T0 argument)
    {
        InvokePersistent(argument, true);
        foreach (var l in _runtime.Snapshot)
        {
            try { l(argument); }
            catch (Exception e) { Log.Error($"An event listener threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }
}
