namespace Bellows;

/// <summary>A scene load or unload in flight; routines can yield it.</summary>
public class AsyncOperation : YieldInstruction
{
    private Action<AsyncOperation>? _completed;

    public bool isDone { get; private set; }

    public float progress => isDone ? 1f : 0f;

    public bool allowSceneActivation { get; set; } = true;

    /// <summary>Set when the operation could not be carried out (bad content, unknown scene).</summary>
    public string? error { get; internal set; }

    public event Action<AsyncOperation> completed
    {
        add
        {
            if (isDone) { value(this); return; }
            _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Complete()
    {
        if (isDone) return;
        isDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers is null) return;
        foreach (Action<AsyncOperation> h in handlers.GetInvocationList())
        {
            try { h(this); }
            catch (Exception e) { Log.Error($"A scene operation's completion handler threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }

    protected internal override bool KeepWaiting => !isDone;
}
