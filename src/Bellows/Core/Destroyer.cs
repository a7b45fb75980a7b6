namespace Bellows;

/// <summary>Destroy marks at once and tears down at the end of the frame (or when a delay runs out).</summary>
internal sealed class Destroyer
{
    private readonly World _world;
    private readonly List<EngineObject> _queue = new();
    private readonly List<(EngineObject Target, double Due)> _delayed = new();

    public Destroyer(World world) => _world = world;

    public void Schedule(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            _delayed.Add((obj, _world.Time.timeAsDouble + delay));
            return;
        }
        if (obj is Transform t)
        {
            Log.Error($"The transform of '{t.gameObject.GetPath()}' cannot be destroyed on its own; destroy the object instead.", obj);
            return;
        }
        if (obj is GameObject { DestroyPending: true } || obj is Component { DestroyPending: true }) return;
        obj.MarkForDestroy();
        _queue.Add(obj);
    }

    /// <summary>Runs after everything else in the frame; teardown may destroy more, which is handled in the same flush.</summary>
    public void Flush()
    {
        if (_delayed.Count > 0)
        {
            double now = _world.Time.timeAsDouble;
            for (int i = _delayed.Count - 1; i >= 0; i--)
            {
                if (_delayed[i].Due > now) continue;
                var target = _delayed[i].Target;
                _delayed.RemoveAt(i);
                if (EngineObject.IsAlive(target)) Schedule(target, 0f);
            }
        }
        int guard = 0;
        while (_queue.Count > 0 && guard++ < 64)
        {
            var batch = _queue.ToArray();
            _queue.Clear();
            foreach (var obj in batch)
            {
                if (!obj.IsDestroyed) obj.TearDown();
            }
        }
    }
}
