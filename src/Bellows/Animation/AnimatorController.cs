namespace Bellows.Animation;

/// <summary>
/// The states an animator can play, shared by every animator that uses it (twenty soldiers, one controller).
/// The default state plays when an animator starts; without one, the first state does.
/// </summary>
public sealed class AnimatorController : Asset
{
    public List<AnimatorState> states = new();
    public string defaultState = "";

    private Dictionary<string, int>? _index;
    private int _indexedCount = -1;

    public AnimatorState AddState(string name, AnimationClip? clip)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a state needs a name", nameof(name));
        if (IndexOf(name) >= 0) throw new ArgumentException($"there is already a state \"{name}\"", nameof(name));
        var state = new AnimatorState { name = name, clip = clip };
        states.Add(state);
        _index = null;
        return state;
    }

    /// <summary>The state's position in <see cref="states"/>, or -1.</summary>
    public int IndexOf(string? name)
    {
        if (name is null) return -1;
        if (_index is null || _indexedCount != states.Count) Reindex();
        return _index!.TryGetValue(name, out int i) ? i : -1;
    }

    public AnimatorState? Find(string? name) => IndexOf(name) is int i and >= 0 ? states[i] : null;

    internal int DefaultIndex => states.Count == 0 ? -1 : string.IsNullOrEmpty(defaultState) ? 0 : IndexOf(defaultState);

    protected internal override void OnLoaded()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i] ?? throw new InvalidOperationException($"states[{i}] is empty");
            if (string.IsNullOrEmpty(s.name)) throw new InvalidOperationException($"states[{i}] has no name");
            if (!seen.Add(s.name)) throw new InvalidOperationException($"states[{i}]: there are two states \"{s.name}\"");
            if (!float.IsFinite(s.speed)) throw new InvalidOperationException($"states[{i}]: speed {s.speed} is not a number");
        }
        foreach (var s in states)
        {
            if (s.next.Length > 0 && !seen.Contains(s.next))
                throw new InvalidOperationException($"state \"{s.name}\" moves on to \"{s.next}\", which is not a state");
        }
        if (defaultState.Length > 0 && !seen.Contains(defaultState))
            throw new InvalidOperationException($"the default state \"{defaultState}\" is not a state");
        _index = null;
    }

    // Names are matched exactly; of two states sharing a name (only possible when built in code) the first wins.
    private void Reindex()
    {
        _index = new Dictionary<string, int>(states.Count, StringComparer.Ordinal);
        for (int i = 0; i < states.Count; i++)
        {
            if (states[i] is { } s) _index.TryAdd(s.name, i);
        }
        _indexedCount = states.Count;
    }
}
