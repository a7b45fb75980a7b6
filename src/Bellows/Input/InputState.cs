/*
 * Collects what a device reports during Poll and serves it to readers until the next frame. World
 * calls BeginFrame once per frame: it clears the one-frame flags, polls the device, then lets
 * BuildTouches derive the touch list from real touches or from the left mouse button. Held flags
 * carry over between frames, so a device reports changes and need not repeat them.
 */
using System.Numerics;

namespace Bellows.Input;

/// <summary>
/// The input of the current frame. A device reports presses, releases and the pointer while polling;
/// the down/up flags last exactly one frame. Positions are pixels with the origin at the bottom left.
/// </summary>
public sealed class InputState
{
    private const int Buttons = 3;

    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _up = new bool[(int)Key.Count];
    private readonly bool[] _buttonHeld = new bool[Buttons];
    private readonly bool[] _buttonDown = new bool[Buttons];
    private readonly bool[] _buttonUp = new bool[Buttons];
    private readonly List<Touch> _touches = new(4);
    private readonly List<Touch> _deviceTouches = new(4);
    private Vector2 _lastPointer;
    private bool _deviceGaveTouches;
    /// <summary>
    /// True from a simulated Began to its Ended, so a release without a Began makes no touch.
    /// </summary>
    private bool _mouseTouchActive;

    public Vector2 PointerPosition { get; private set; }

    public Vector2 ScrollDelta { get; private set; }

    /// <summary>Whether the mouse's left button also counts as touch 0 (as on a phone).</summary>
    public bool SimulateTouchWithMouse { get; set; } = true;

    public bool AnyKey { get; private set; }

    public bool AnyKeyDown { get; private set; }

    // ---- what devices call while polling ---------------------------------------------------

    public void PressKey(Key key)
    {
        if (key is <= Key.None or >= Key.Count) return;
        // Down is raised just on the change from released to held, so key repeat reports nothing
        // new. A press and release in one poll leave both flags set and held false.
        if (!_held[(int)key]) _down[(int)key] = true;
        _held[(int)key] = true;
    }

    public void ReleaseKey(Key key)
    {
        if (key is <= Key.None or >= Key.Count) return;
        // A release without a press before it raises no up flag.
        if (_held[(int)key]) _up[(int)key] = true;
        _held[(int)key] = false;
    }

    public void SetPointer(Vector2 position) => PointerPosition = position;

    public void PressButton(int button)
    {
        // The cast turns negative numbers into huge ones, so one comparison rejects both -1 and 3.
        if ((uint)button >= Buttons) return;
        if (!_buttonHeld[button]) _buttonDown[button] = true;
        _buttonHeld[button] = true;
    }

    public void ReleaseButton(int button)
    {
        if ((uint)button >= Buttons) return;
        if (_buttonHeld[button]) _buttonUp[button] = true;
        _buttonHeld[button] = false;
    }

    /// <summary>
    /// Adds up, since one poll may report several wheel steps; BeginFrame resets it.
    /// </summary>
    public void Scroll(Vector2 delta) => ScrollDelta += delta;

    /// <summary>A real touch from a touch screen; when any are given the mouse does not make one.</summary>
    public void AddTouch(Touch touch)
    {
        _deviceGaveTouches = true;
        _deviceTouches.Add(touch);
    }

    // ---- engine side -------------------------------------------------------------------------

    internal void BeginFrame(IInputDevice? device)
    {
        Array.Clear(_down);
        Array.Clear(_up);
        Array.Clear(_buttonDown);
        Array.Clear(_buttonUp);
        ScrollDelta = Vector2.Zero;
        _deviceTouches.Clear();
        _deviceGaveTouches = false;
        // Taken before polling, so that the touch delta spans this frame's movement.
        _lastPointer = PointerPosition;
        device?.Poll(this);
        // Must precede the lines below: it may hold or release button 0, which AnyKey then reads.
        BuildTouches();
        AnyKeyDown = Array.IndexOf(_down, true) >= 0 || Array.IndexOf(_buttonDown, true) >= 0;
        AnyKey = Array.IndexOf(_held, true) >= 0 || Array.IndexOf(_buttonHeld, true) >= 0;
    }

    private void BuildTouches()
    {
        _touches.Clear();
        if (_deviceGaveTouches)
        {
            _touches.AddRange(_deviceTouches);
            return;
        }
        if (!SimulateTouchWithMouse) return;
        var delta = PointerPosition - _lastPointer;
        if (_buttonDown[0])
        {
            _mouseTouchActive = true;
            _touches.Add(new Touch(0, PointerPosition, Vector2.Zero, TouchPhase.Began));
            // A click within one poll spans two frames: the first gives Began with the button
            // held, the second gives Ended with the up flag raised.
            if (_buttonUp[0])
            {
                // Pressed and released inside one frame: the release shows next frame, and only then.
                _buttonHeld[0] = true;
                _buttonUp[0] = false;
                _pendingMouseRelease = true;
            }
        }
        else if (_mouseTouchActive && (_buttonUp[0] || _pendingMouseRelease))
        {
            _mouseTouchActive = false;
            if (_pendingMouseRelease)
            {
                // Restores the flags put off last frame, so button and touch end together.
                _pendingMouseRelease = false;
                _buttonHeld[0] = false;
                _buttonUp[0] = true;
            }
            _touches.Add(new Touch(0, PointerPosition, delta, TouchPhase.Ended));
        }
        else if (_mouseTouchActive && _buttonHeld[0])
        {
            // Any movement, however small, counts as Moved.
            _touches.Add(new Touch(0, PointerPosition, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
        }
    }

    private bool _pendingMouseRelease;

    /// <summary>
    /// Out-of-range keys, Key.None included, read as not pressed instead of throwing.
    /// </summary>
    public bool GetKey(Key key) => key is > Key.None and < Key.Count && _held[(int)key];

    public bool GetKeyDown(Key key) => key is > Key.None and < Key.Count && _down[(int)key];

    public bool GetKeyUp(Key key) => key is > Key.None and < Key.Count && _up[(int)key];

    public bool GetMouseButton(int button) => (uint)button < Buttons && _buttonHeld[button];

    public bool GetMouseButtonDown(int button) => (uint)button < Buttons && _buttonDown[button];

    public bool GetMouseButtonUp(int button) => (uint)button < Buttons && _buttonUp[button];

    public int TouchCount => _touches.Count;

    /// <summary>
    /// Valid for 0 up to TouchCount - 1; other values throw.
    /// </summary>
    public Touch GetTouch(int index) => _touches[index];
}
