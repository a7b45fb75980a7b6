using System.Numerics;
using Bellows.Input;

namespace Bellows.Testing;

/// <summary>Scripted input: what a test presses is seen by the next frame, and a tap releases the frame after.</summary>
public sealed class TestInputDevice : IInputDevice
{
    private readonly List<Action<InputState>> _next = new();
    private readonly List<Action<InputState>> _after = new();
    private readonly Dictionary<int, Vector2> _fingers = new();
    private readonly TouchTracker _touches = new();

    public void Poll(InputState state)
    {
        foreach (var a in _next) a(state);
        _next.Clear();
        _next.AddRange(_after);
        _after.Clear();
        if (_fingers.Count == 0 && !_touches.Busy) return;
        foreach (var (id, position) in _fingers) _touches.Report(id, position);
        _touches.Flush(state);
    }

    /// <summary>
    /// Puts a finger down (from the next frame on it is a touch of its own, as on a touch screen:
    /// while any finger is scripted the mouse makes no touch). It stays until <see cref="LiftFinger"/>.
    /// </summary>
    public void PutFinger(int fingerId, Vector2 position) => _fingers[fingerId] = position;

    public void MoveFinger(int fingerId, Vector2 position)
    {
        if (_fingers.ContainsKey(fingerId)) _fingers[fingerId] = position;
    }

    /// <summary>The finger's touch ends in the next frame.</summary>
    public void LiftFinger(int fingerId) => _fingers.Remove(fingerId);

    public void HoldKey(Key key) => _next.Add(s => s.PressKey(key));

    public void ReleaseKey(Key key) => _next.Add(s => s.ReleaseKey(key));

    /// <summary>Down in the next frame, up in the one after.</summary>
    public void TapKey(Key key)
    {
        _next.Add(s => s.PressKey(key));
        _after.Add(s => s.ReleaseKey(key));
    }

    public void MovePointer(Vector2 position) => _next.Add(s => s.SetPointer(position));

    public void PressPointer(Vector2 position) => _next.Add(s => { s.SetPointer(position); s.PressButton(0); });

    public void ReleasePointer(Vector2 position) => _next.Add(s => { s.SetPointer(position); s.ReleaseButton(0); });

    /// <summary>Press in the next frame, release in the one after, at one place.</summary>
    public void Tap(Vector2 position)
    {
        PressPointer(position);
        _after.Add(s => { s.SetPointer(position); s.ReleaseButton(0); });
    }
}
