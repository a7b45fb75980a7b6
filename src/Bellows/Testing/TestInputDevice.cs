using System.Numerics;
using Bellows.Input;

namespace Bellows.Testing;

/// <summary>Scripted input: what a test presses is seen by the next frame, and a tap releases the frame after.</summary>
public sealed class TestInputDevice : IInputDevice
{
    private readonly List<Action<InputState>> _next = new();
    private readonly List<Action<InputState>> _after = new();

    public void Poll(InputState state)
    {
        foreach (var a in _next) a(state);
        _next.Clear();
        _next.AddRange(_after);
        _after.Clear();
    }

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
