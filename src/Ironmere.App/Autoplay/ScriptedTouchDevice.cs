using System.Numerics;
using Bellows.Input;

namespace Ironmere.App.Autoplay;

/// <summary>
/// Passes the host's own input through and adds the taps of one finger of its own, so a scripted
/// player's presses reach the UI as a player's do: hit-tested, pressed in one frame, released in the next.
/// </summary>
public sealed class ScriptedTouchDevice : IInputDevice
{
    /// <summary>Far from the mouse's touch 0, so a player's mouse and the script never share a pointer.</summary>
    public const int FingerId = 9;

    private Vector2 _position;
    private TouchPhase _due;
    private bool _pending;

    /// <summary>The device whose input is passed on: the window's, a test's, or none.</summary>
    public IInputDevice? Inner { get; set; }

    /// <summary>Whether a tap is still on its way (pressed but not yet released).</summary>
    public bool Busy => _pending;

    public void Tap(Vector2 screenPosition)
    {
        if (_pending) throw new InvalidOperationException("A scripted tap is already under way.");
        _position = screenPosition;
        _due = TouchPhase.Began;
        _pending = true;
    }

    public void Poll(InputState state)
    {
        Inner?.Poll(state);
        if (!_pending) return;
        state.AddTouch(new Touch(FingerId, _position, Vector2.Zero, _due));
        if (_due == TouchPhase.Began) _due = TouchPhase.Ended;
        else _pending = false;
    }
}
