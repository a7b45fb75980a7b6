using System.Numerics;

namespace Bellows.Input;

/// <summary>
/// Turns the fingers a device sees each poll (an id and a position) into touches with phases: a new
/// id has begun, a known one has moved or stayed, and one no longer seen has ended (reported once).
/// </summary>
public sealed class TouchTracker
{
    private readonly List<(int Id, Vector2 Position)> _previous = new(8);
    private readonly List<(int Id, Vector2 Position)> _current = new(8);

    /// <summary>A finger seen in this poll.</summary>
    public void Report(int fingerId, Vector2 position)
    {
        for (int i = 0; i < _current.Count; i++)
        {
            if (_current[i].Id == fingerId) { _current[i] = (fingerId, position); return; }
        }
        _current.Add((fingerId, position));
    }

    /// <summary>Hands this poll's touches to the state and starts the next poll.</summary>
    public void Flush(InputState state)
    {
        foreach (var (id, position) in _current)
        {
            int before = IndexOf(_previous, id);
            if (before < 0) state.AddTouch(new Touch(id, position, Vector2.Zero, TouchPhase.Began));
            else
            {
                var delta = position - _previous[before].Position;
                state.AddTouch(new Touch(id, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
        }
        foreach (var (id, position) in _previous)
        {
            if (IndexOf(_current, id) < 0) state.AddTouch(new Touch(id, position, Vector2.Zero, TouchPhase.Ended));
        }
        _previous.Clear();
        _previous.AddRange(_current);
        _current.Clear();
    }

    /// <summary>Whether any finger is down or has just been lifted (its end is still to be reported).</summary>
    public bool Busy => _previous.Count > 0 || _current.Count > 0;

    private static int IndexOf(List<(int Id, Vector2 Position)> list, int id)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Id == id) return i;
        }
        return -1;
    }
}
