/*
 * Gives game code static access to the InputState of the running world, and throws through
 * World.Require when none runs. The values are refreshed at the start of each frame, when World
 * calls BeginFrame.
 */
using System.Numerics;

namespace Bellows.Input;

/// <summary>The running world's input this frame.</summary>
public static class Input
{
    private static InputState State => World.Require().InputState;

    public static bool GetKey(Key key) => State.GetKey(key);

    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);

    public static bool GetMouseButton(int button) => State.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    /// <summary>
    /// Pixels from the bottom left; z is always 0.
    /// </summary>
    public static Vector3 mousePosition => new(State.PointerPosition, 0f);

    public static Vector2 mouseScrollDelta => State.ScrollDelta;

    public static int touchCount => State.TouchCount;

    /// <summary>
    /// The index must lie between 0 and touchCount - 1, or the list throws.
    /// </summary>
    public static Touch GetTouch(int index) => State.GetTouch(index);

    public static bool anyKey => State.AnyKey;

    public static bool anyKeyDown => State.AnyKeyDown;

    public static bool touchSupported => true;

    public static bool multiTouchEnabled { get; set; } = true;
}
