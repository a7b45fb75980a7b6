namespace Bellows;

/// <summary>
/// An event with authored listeners (from content) and run-time listeners (from code). Authored ones run
/// first; removing all listeners removes only the run-time ones.
/// </summary>
public abstract class EngineEventBase
{
    [SerializeField] internal List<PersistentCall> m_PersistentCalls = new();

    public int GetPersistentEventCount() => m_PersistentCalls.Count;

    public string GetPersistentMethodName(int index) => m_PersistentCalls[index].methodName;

    public EngineObject? GetPersistentTarget(int index) => m_PersistentCalls[index].target;

    /// <summary>Adds an authored-style listener from code (the loader and tools use it).</summary>
    public void AddPersistentListener(PersistentCall call) => m_PersistentCalls.Add(call);

    protected void InvokePersistent(object? argument, bool hasArgument)
    {
        // Index loop: a listener may add more (they run next time).
        int n = m_PersistentCalls.Count;
        for (int i = 0; i < n && i < m_PersistentCalls.Count; i++) m_PersistentCalls[i].Invoke(argument, hasArgument);
    }

    internal EngineEventBase CloneRemapped(Dictionary<EngineObject, EngineObject> map)
    {
        var copy = (EngineEventBase)Activator.CreateInstance(GetType(), nonPublic: true)!;
        foreach (var c in m_PersistentCalls) copy.m_PersistentCalls.Add(c.CloneRemapped(map));
        return copy;
    }

    protected static void Guarded(Action call)
    {
        try { call(); }
        catch (Exception e) { Log.Error($"An event listener threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }
}
