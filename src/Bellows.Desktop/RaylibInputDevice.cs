using System.Numerics;
using Bellows.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bellows.Desktop;

/// <summary>
/// The window's keyboard and mouse as the engine's input. raylib polls the system at the end of each
/// drawn frame; this reads what it saw. The pointer is flipped so its origin is the bottom left.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    private static readonly (Key Key, KeyboardKey Raylib)[] s_keys = BuildKeyMap();

    private static readonly MouseButton[] s_buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private readonly TouchTracker _touches = new();

    public void Poll(InputState state)
    {
        foreach (var (key, raylibKey) in s_keys)
        {
            // A tap shorter than a frame shows as pressed and released at once; the state keeps both.
            bool pressed = IsKeyPressed(raylibKey);
            bool down = IsKeyDown(raylibKey);
            if (pressed || down) state.PressKey(key);
            if (!down || IsKeyReleased(raylibKey)) state.ReleaseKey(key);
        }

        // The mouse reports the pixel under it from the top: row r is row height - 1 - r from the bottom,
        // which is where the UI draws (height - r would land one row above).
        var mouse = GetMousePosition();
        state.SetPointer(new Vector2(mouse.X, GetScreenHeight() - 1 - mouse.Y));

        for (int i = 0; i < s_buttons.Length; i++)
        {
            var b = s_buttons[i];
            bool pressed = IsMouseButtonPressed(b);
            bool down = IsMouseButtonDown(b);
            if (pressed || down) state.PressButton(i);
            if (!down || IsMouseButtonReleased(b)) state.ReleaseButton(i);
        }

        var wheel = GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) state.Scroll(wheel);

        PollTouches(state);
    }

    /// <summary>
    /// Every touch point raylib reports. On a plain desktop the only one is the mouse as point 0, which
    /// the engine already makes into touch 0 from the button (and that path keeps a click shorter than
    /// a frame), so the device hands on points only once a real touch screen shows more than that.
    /// </summary>
    private void PollTouches(InputState state)
    {
        int count = GetTouchPointCount();
        bool onlyMouse = count == 0 || (count == 1 && GetTouchPointId(0) == 0);
        if (onlyMouse && !_touches.Busy) return;
        int height = GetScreenHeight();
        for (int i = 0; i < count; i++)
        {
            var p = GetTouchPosition(i);
            _touches.Report(GetTouchPointId(i), new Vector2(p.X, height - 1 - p.Y));
        }
        _touches.Flush(state);
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++) map.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++) map.Add((k, KeyboardKey.Zero + (k - Key.Alpha0)));
        for (var k = Key.F1; k <= Key.F12; k++) map.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        map.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Return, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down),
            (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash),
        ]);
        return map.ToArray();
    }
}
