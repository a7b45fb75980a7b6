namespace Bellows.Paths;

/// <summary>
/// Rebuilds edited paths before drawing, so their rebuild listeners hear about an edit in the frame it
/// happened even when nothing evaluates the path. Many edits in one frame cost one rebuild.
/// </summary>
internal sealed class PathRebuildQueue
{
    private List<PathSpline> _pending = new();
    private List<PathSpline> _running = new();

    public static PathRebuildQueue? ForCurrent()
        => World.Current?.GetService(static world =>
        {
            var queue = new PathRebuildQueue();
            world.AddSystem(FramePhase.PreRender, queue.Flush);
            return queue;
        });

    public void Add(PathSpline path) => _pending.Add(path);

    private void Flush()
    {
        if (_pending.Count == 0) return;
        // Swap first: a listener that edits a path again queues it for the next frame, never for this loop.
        (_pending, _running) = (_running, _pending);
        foreach (var path in _running) path.RebuildQueued(this);
        _running.Clear();
    }
}
